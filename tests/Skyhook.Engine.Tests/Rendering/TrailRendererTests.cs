/*
 * Checks how a trail records points behind a moving object, fades them and drops them. Scene hangs
 * the trail on a child of a wheel, and Drive moves the wheel and then steps a frame, so the trail
 * records the new position. Point ages follow from the frame count at 0.02 s each. Tests not about
 * fading use long fade times, so that expiry cannot change their counts.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (HeadlessWorld World, TrailRenderer Trail, SceneObject Wheel) Scene(float fadeTime = 1f)
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 5f, -10f));
        var wheel = world.Runtime.CreateObject("Wheel");
        var trail = world.Runtime.CreateObject("Skid", wheel.Node).AddComponent<TrailRenderer>();
        trail.FadeTime = fadeTime;
        // The spacing is below Drive's default 0.2 per frame, so each driven frame adds one point.
        trail.MinVertexDistance = 0.05f;
        return (world, trail, wheel);
    }

    private static void Drive(HeadlessWorld world, SceneObject wheel, int frames, float metresPerFrame = 0.2f)
    {
        for (int i = 0; i < frames; i++)
        {
            wheel.Node.Position += new Vector3(0f, 0f, metresPerFrame);
            world.Step();
        }
    }

    [Fact]
    public void PointsAreRecordedAsTheObjectMovesAndFadeOverTheFadeTime()
    {
        var (world, trail, wheel) = Scene(fadeTime: 1f);
        Drive(world, wheel, 10);
        Assert.Equal(10, trail.PointCount);
        var first = trail.GetPoint(0);
        // The first point was recorded in the first of ten frames, so it has aged nine: 1 - 0.18 =
        // 0.82.
        Assert.Equal(0.82f, trail.AlphaOf(first), 2); // 0.18 s old
        Assert.Equal(1f, trail.AlphaOf(trail.GetPoint(9)), 3);

        world.Step(25); // standing still: no new points, the old ones fade
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(0.32f, trail.AlphaOf(first), 2);
        // Even the newest point is now 55 frames old, or 1.1 s, past the fade time.
        world.Step(30);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, world.Backend.LastTrailPoints);
    }

    [Fact]
    public void AReparentedTrailKeepsItsPointsInTheWorldAndKeepsFading()
    {
        var (world, trail, wheel) = Scene(fadeTime: 2f);
        Drive(world, wheel, 10);
        var before = Enumerable.Range(0, trail.PointCount).Select(i => trail.GetPoint(i).Position).ToArray();

        var leftBehind = world.Runtime.CreateObject("Skid Marks");
        // Keeping the world pose means the change of parent does not itself move the trail.
        trail.Node.SetParent(leftBehind.Node, keepWorldPose: true);
        Drive(world, wheel, 10); // the wheel drives on without it

        var after = Enumerable.Range(0, trail.PointCount).Select(i => trail.GetPoint(i).Position).ToArray();
        Assert.Equal(before, after);
        // The newest point reaches 110 frames, or 2.2 s, beyond the 2 s fade.
        world.Step(100);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ClearEmptiesAndADeactivatedTrailRecordsNothingAndRestartsWithANewSegment()
    {
        var (world, trail, wheel) = Scene(fadeTime: 10f);
        Drive(world, wheel, 5);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        Drive(world, wheel, 5);
        trail.Object.SetActive(false);
        Drive(world, wheel, 5);
        // The five points are those recorded after Clear; the five frames driven while inactive
        // added none.
        Assert.Equal(5, trail.PointCount);
        trail.Object.SetActive(true);
        Drive(world, wheel, 3);
        Assert.Equal(8, trail.PointCount);
        Assert.True(trail.GetPoint(0).StartsSegment);
        // Index 5 is the first point after reactivation, and starting a segment there keeps the
        // gap from being bridged.
        Assert.True(trail.GetPoint(5).StartsSegment);
        Assert.False(trail.GetPoint(6).StartsSegment);
    }

    [Fact]
    public void TheOldestPointsGoFirstWhenTheTrailIsFull()
    {
        var (world, trail, wheel) = Scene(fadeTime: 100f);
        trail.MaxPoints = 20;
        Drive(world, wheel, 30);
        Assert.Equal(20, trail.PointCount);
        Assert.Equal(wheel.Node.Position, trail.GetPoint(19).Position);
        // Of 30 points the first ten are gone, so the oldest left is 19 steps behind the wheel: 6
        // - 3.8 = 2.2.
        Assert.Equal(wheel.Node.Position.Z - 19 * 0.2f, trail.GetPoint(0).Position.Z, 3);
    }

    [Fact]
    public void ACopyOfATemplateTrailHasItsSettingsButNoneOfItsPoints()
    {
        var (world, trail, wheel) = Scene(fadeTime: 3f);
        trail.Width = 0.4f;
        trail.Color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        Drive(world, wheel, 5);

        var copy = world.Runtime.Instantiate(trail);

        Assert.NotSame(trail, copy);
        Assert.Equal(3f, copy.FadeTime);
        Assert.Equal(0.4f, copy.Width);
        Assert.Equal(trail.Color, copy.Color);
        // No frame has run since the copy was made, so any points here would have come from the
        // template.
        Assert.Equal(0, copy.PointCount);
        Assert.Equal(5, trail.PointCount);
    }
}
