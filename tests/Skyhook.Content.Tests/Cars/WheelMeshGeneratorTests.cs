/*
 * Checks the tyre, rim and steering wheel meshes built from a default WheelShape. Build maps a
 * test name to its generator call, MeshChecks tests the shells, and the other tests compare bounds
 * with the shape's sizes.
 */
using Skyhook.Content.Cars;

namespace Skyhook.Content.Tests.Cars;

public class WheelMeshGeneratorTests
{
    private static readonly WheelShape Shape = new();

    public static TheoryData<string> Meshes() => new() { "Tyre", "Rim", "SteeringWheel" };

    /// <summary>
    /// Any name other than Tyre or Rim gives the steering wheel, so a new entry in Meshes needs its
    /// own arm here.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "Tyre" => WheelMeshGenerator.Tyre(Shape),
        "Rim" => WheelMeshGenerator.Rim(Shape),
        _ => WheelMeshGenerator.SteeringWheel(Shape),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void MeshesAreClosedAndFaceOutwards(string name)
    {
        var m = Build(name);
        // Welding merges vertices that round to the same 0.01 mm. The tyre goes without it and
        // must share its vertex indices.
        Assert.Equal(0, MeshChecks.OpenEdges(m, weld: name != "Tyre")); // rim and steering wheel carry flat-faced boxes
        Assert.True(MeshChecks.SignedVolume(m) > 0f);
    }

    [Fact]
    public void TyreTurnsAboutXAndTheRimSitsInsideIt()
    {
        var tyre = WheelMeshGenerator.Tyre(Shape).Bounds;
        var rim = WheelMeshGenerator.Rim(Shape).Bounds;
        // Extents are half sizes, so in y and z they equal the radius, while Size.X below is the
        // full width.
        Assert.InRange(tyre.Extents.Y, Shape.TyreRadius - 0.01f, Shape.TyreRadius + 0.01f);
        Assert.InRange(tyre.Extents.Z, Shape.TyreRadius - 0.01f, Shape.TyreRadius + 0.01f);
        Assert.InRange(tyre.Size.X, Shape.TyreWidth - 0.01f, Shape.TyreWidth + 0.01f);
        Assert.True(rim.Extents.Y < tyre.Extents.Y && rim.Extents.X <= tyre.Extents.X);
    }

    [Fact]
    public void SteeringWheelFacesAlongZ()
    {
        var b = WheelMeshGenerator.SteeringWheel(Shape).Bounds;
        Assert.True(b.Size.Z < 0.08f);
        // The outer edge lies beyond the nominal radius by up to 3 cm.
        Assert.InRange(b.Extents.X, Shape.SteeringWheelRadius, Shape.SteeringWheelRadius + 0.03f);
    }
}
