/*
 * Checks the body meshes that CarBodyGenerator makes from a default CarBodyShape. One static set
 * of parts is generated and shared by the tests, which only read it. The theories take parts one
 * at a time or in left and right pairs and pass them to MeshChecks for closed shells, facing and
 * symmetry. The remaining tests look at the assembled car: where the parts sit, the side profile,
 * the overall size and the room left for the wheels.
 */
using System.Numerics;
using Skyhook.Content.Cars;

namespace Skyhook.Content.Tests.Cars;

public class CarBodyGeneratorTests
{
    /// <summary>
    /// Must stay above Parts: static fields initialise in the order they are written, so Generate
    /// would otherwise be handed null.
    /// </summary>
    private static readonly CarBodyShape Shape = new();
    private static readonly IReadOnlyDictionary<CarBodyPart, MeshData> Parts = CarBodyGenerator.Generate(Shape);

    /// <summary>
    /// Reads the enum itself, so a newly added part is tested without editing this list, and one
    /// the generator leaves out fails at the Parts lookup.
    /// </summary>
    public static TheoryData<CarBodyPart> AllParts()
    {
        var data = new TheoryData<CarBodyPart>();
        foreach (var p in Enum.GetValues<CarBodyPart>())
            data.Add(p);
        return data;
    }

    [Fact]
    public void MainBodyHasEnoughVerticesForSmoothDents()
    {
        Assert.InRange(Parts[CarBodyPart.Body].VertexCount, 4000, 8000);
    }

    [Theory]
    [MemberData(nameof(AllParts))]
    public void EveryPartIsAClosedOutwardFacingShell(CarBodyPart part)
    {
        var m = Parts[part];
        Assert.True(m.TriangleCount > 0, $"{part} has no triangles");
        // No welding here, so neighbouring triangles must share vertex indices; two vertices at
        // the same place would count as open edges.
        Assert.Equal(0, MeshChecks.OpenEdges(m));
        // The sign of the volume only tells the facing once the shell is known to be closed, hence
        // the order of these checks.
        Assert.True(MeshChecks.SignedVolume(m) > 0f, $"{part} faces inwards");
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Theory]
    [InlineData(CarBodyPart.Body, CarBodyPart.Body)]
    [InlineData(CarBodyPart.Hood, CarBodyPart.Hood)]
    [InlineData(CarBodyPart.TrunkLid, CarBodyPart.TrunkLid)]
    [InlineData(CarBodyPart.FrontBumper, CarBodyPart.FrontBumper)]
    [InlineData(CarBodyPart.RearBumper, CarBodyPart.RearBumper)]
    [InlineData(CarBodyPart.Windshield, CarBodyPart.Windshield)]
    [InlineData(CarBodyPart.RearWindow, CarBodyPart.RearWindow)]
    [InlineData(CarBodyPart.DoorLeft, CarBodyPart.DoorRight)]
    [InlineData(CarBodyPart.SideWindowLeft, CarBodyPart.SideWindowRight)]
    [InlineData(CarBodyPart.HeadLightLeft, CarBodyPart.HeadLightRight)]
    [InlineData(CarBodyPart.BrakeLightLeft, CarBodyPart.BrakeLightRight)]
    [InlineData(CarBodyPart.ReverseLightLeft, CarBodyPart.ReverseLightRight)]
    [InlineData(CarBodyPart.TurnLightFrontLeft, CarBodyPart.TurnLightFrontRight)]
    [InlineData(CarBodyPart.TurnLightRearLeft, CarBodyPart.TurnLightRearRight)]
    public void PartsAreMirrorImagesAcrossTheCentreLine(CarBodyPart a, CarBodyPart b)
    {
        // Each vertex of a is flipped in x and matched to the nearest one in b, so a part paired
        // with itself is tested for its own symmetry.
        Assert.True(MeshChecks.MirrorError(Parts[a], Parts[b]) < 1e-4f);
        // MirrorError searches from a to b only; equal counts catch extra vertices in b.
        Assert.Equal(Parts[a].VertexCount, Parts[b].VertexCount);
    }

    // Where each part sits on a 4.4 m car: min and max of its bounds in x, y, z (metres).
    [Theory]
    [InlineData(CarBodyPart.Hood, -0.9, 0.75, 0.85, 0.9, 1.05, 2.05)]
    [InlineData(CarBodyPart.TrunkLid, -0.9, 0.85, -2.1, 0.9, 1.1, -1.45)]
    [InlineData(CarBodyPart.Windshield, -0.7, 0.9, 0.05, 0.7, 1.45, 0.9)]
    [InlineData(CarBodyPart.RearWindow, -0.7, 0.95, -1.45, 0.7, 1.45, -0.85)]
    [InlineData(CarBodyPart.DoorRight, 0.75, 0.3, -0.85, 0.92, 1.0, 0.9)]
    [InlineData(CarBodyPart.SideWindowLeft, -0.9, 0.9, -0.8, -0.6, 1.45, 0.7)]
    [InlineData(CarBodyPart.FrontBumper, -0.9, 0.25, 1.8, 0.9, 0.65, 2.21)]
    [InlineData(CarBodyPart.RearBumper, -0.9, 0.25, -2.21, 0.9, 0.7, -1.85)]
    [InlineData(CarBodyPart.HeadLightRight, 0.25, 0.55, 1.85, 0.92, 0.75, 2.21)]
    [InlineData(CarBodyPart.BrakeLightLeft, -0.92, 0.7, -2.21, -0.4, 0.92, -1.9)]
    [InlineData(CarBodyPart.ReverseLightRight, 0.2, 0.7, -2.21, 0.5, 0.92, -1.9)]
    public void PartsSitWhereACarHasThem(CarBodyPart part, double x0, double y0, double z0, double x1, double y1, double z1)
    {
        var b = Parts[part].Bounds;
        // Widens the box by 3 cm on each side, so the hood may start at z 0.82 instead of 0.85. A
        // part has to stay within the box, not fill it.
        const float slack = 0.03f;
        Assert.True(b.Min.X >= x0 - slack && b.Min.Y >= y0 - slack && b.Min.Z >= z0 - slack, $"{part} min {b.Min}");
        Assert.True(b.Max.X <= x1 + slack && b.Max.Y <= y1 + slack && b.Max.Z <= z1 + slack, $"{part} max {b.Max}");
    }

    [Fact]
    public void SideViewShowsHoodCabinAndTrunk()
    {
        // Highest vertex strictly between two z values. Max throws on an empty sequence, so a
        // stretch without vertices fails the test.
        float Top(float z0, float z1) => AllVertices().Where(p => p.Z > z0 && p.Z < z1).Max(p => p.Y);
        float hood = Top(1.2f, 1.8f), roof = Top(-0.6f, -0.1f), trunk = Top(-1.9f, -1.6f);
        Assert.InRange(roof, 1.3f, 1.5f);
        Assert.InRange(hood, 0.8f, 1.0f);
        Assert.InRange(trunk, 0.9f, 1.1f);
        // Only the bounds of this joined mesh are read; the normals and colours just match the
        // vertex count, and there are no triangles.
        var all = new MeshData("all", AllVertices().ToArray(), AllVertices().Select(_ => Vector3.UnitY).ToArray(),
            AllVertices().Select(_ => Shape.Paint).ToArray(), []);
        Assert.InRange(all.Bounds.Size.X, 1.75f, 1.85f);
        Assert.InRange(all.Bounds.Size.Z, 4.35f, 4.45f);
    }

    [Theory]
    [InlineData(1.35)]
    [InlineData(-1.35)]
    public void WheelsFitUnderTheirArches(double axleZ)
    {
        // A 0.34 m wheel, 0.22 m wide, centred 0.78 m out, with 4 cm of room for travel and steering.
        var wheel = new WheelShape();
        foreach (var p in AllVertices())
        {
            // Keeps vertices within half a tyre width of the wheel's centre plane, on either side
            // of the car: 0.67 to 0.89 m out for a 0.22 m tyre.
            if (MathF.Abs(MathF.Abs(p.X) - 0.78f) > wheel.TyreWidth * 0.5f)
                continue;
            // Distance from the axle line seen from the side, so x plays no part. With a 0.34 m
            // radius it has to exceed 0.38 m.
            float d = MathF.Sqrt((p.Y - Shape.WheelCenterHeight) * (p.Y - Shape.WheelCenterHeight) + (p.Z - (float)axleZ) * (p.Z - (float)axleZ));
            Assert.True(d > wheel.TyreRadius + 0.04f, $"body vertex {p} inside the wheel's room");
        }
    }

    private static IEnumerable<Vector3> AllVertices() => Parts.Values.SelectMany(m => m.Positions);
}
