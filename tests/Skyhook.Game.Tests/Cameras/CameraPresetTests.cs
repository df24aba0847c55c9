/*
 * Checks how a camera preset turns its two marker nodes into a pose that depends on car size.
 * WithMarkers builds a fresh runtime with a near and a far marker, hands them to a preset and
 * calls Init, which has to come before any pose is read. The tests then ask for local position and
 * rotation at chosen sizes, or flush the runtime's pending destroys to see which markers are gone.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Cameras;

namespace Skyhook.Game.Tests.Cameras;

public class CameraPresetTests
{
    private static readonly Vector3 Near = new(0f, 2f, -5f);
    private static readonly Vector3 Far = new(0f, 6f, -25f);

    /// <summary>
    /// The far object is created even when withMax is false; it is just not given to the preset, so
    /// a test can check that Init leaves it alone.
    /// </summary>
    private static (CameraPreset Preset, Runtime Runtime, SceneObject Min, SceneObject Max) WithMarkers(bool withMax = true)
    {
        var runtime = new Runtime();
        var min = runtime.CreateObject("Min", Near, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        var max = runtime.CreateObject("Max", Far, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        var preset = new CameraPreset { MinCameraLocalPosition = min.Node, MaxCameraLocalPosition = withMax ? max.Node : null };
        preset.Init();
        return (preset, runtime, min, max);
    }

    [Theory]
    [InlineData(4.4f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(22.5f, 0.5f)]   // a big car, or a 4.4 m car towing an 18.1 m trailer
    [InlineData(60f, 1f)]
    public void PoseBlendsBySizeOfTheCar(float size, float t)
    {
        // Size 22.5 must land halfway: position (0, 4, -15) and a tilt of 0.2 + 0.2 * 0.5 = 0.3
        // rad.
        var (preset, _, _, _) = WithMarkers();
        Assert.True(Vector3.Distance(Vector3.Lerp(Near, Far, t), preset.GetLocalPosition(size)) < 1e-4f);
        // W is the cosine of half the angle, and Abs makes q and -q, the same rotation, give one
        // result.
        float angle = 2f * MathF.Acos(MathF.Abs(preset.GetLocalRotation(size).W));
        Assert.Equal(0.2f + 0.2f * t, angle, 3);
    }

    [Fact]
    public void MarkersAreReadThenRemoved()
    {
        var (_, runtime, min, max) = WithMarkers();
        runtime.FlushDestroys();
        Assert.False(min.IsAlive);
        Assert.False(max.IsAlive);
    }

    [Fact]
    public void WithoutAMaximumMarkerEverySizeUsesTheMinimumPose()
    {
        var (preset, _, _, max) = WithMarkers(withMax: false);
        Assert.Equal(Near, preset.GetLocalPosition(40f));
        Assert.Equal(Near, preset.GetLocalPosition(4f));
        Assert.True(max.IsAlive);
    }

    [Fact]
    public void FirstPersonDropsItsMarkersAndSitsAtTheCameraPosition()
    {
        var runtime = new Runtime();
        var min = runtime.CreateObject("Min", Near, Quaternion.Identity);
        var preset = new CameraPreset { IsFirstPerson = true, MinCameraLocalPosition = min.Node };
        preset.Init();
        runtime.FlushDestroys();
        Assert.False(min.IsAlive);
        Assert.Equal(Vector3.Zero, preset.GetLocalPosition(10f));
        Assert.Equal(Quaternion.Identity, preset.GetLocalRotation(10f));
    }
}
