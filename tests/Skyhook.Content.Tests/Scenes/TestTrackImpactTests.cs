/*
 * Throws the car at a surface at 50, 100 and 150 m/s and checks after each frame that its centre
 * of mass has not come out beyond it. Crash supplies the start pose, the velocity and a predicate
 * telling when a point counts as through; the test loop is the same for the three targets. At 150
 * m/s the car covers 3 m per 0.02 s frame, far more than the barrier is thick.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Layout = Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>The first car, wheels and all, flung at the test track's concrete, a ramp's back wall and the ground.</summary>
[Collection(ContentStateCollection.Name)]
public class TestTrackImpactTests
{
    public enum Target { Barrier, RampWall, Ground }

    [Theory]
    [InlineData(Target.Barrier)]
    [InlineData(Target.RampWall)]
    [InlineData(Target.Ground)]
    public void AtFiftyToOneHundredAndFiftyMetresPerSecondTheCarStopsAtTheSurface(Target target)
    {
        using var s = new TestTrackSession();
        foreach (float speed in new[] { 50f, 100f, 150f })
        {
            var (start, heading, velocity, crossed) = Crash(target, speed);
            s.Place(start, heading);
            // Has to follow Place, which zeroes the velocity and runs 25 frames.
            s.Car.RB.Velocity = velocity;
            for (int i = 0; i < 100; i++)
            {
                s.Frames(1);
                var p = s.Car.RB.WorldCenterOfMass;
                var v = s.Car.RB.Velocity;
                // One NaN or infinite component makes the whole sum non-finite, so a single test
                // covers all six.
                Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z), $"NaN at {speed} m/s into the {target}");
                Assert.False(crossed(p), $"through the {target} at {speed} m/s: at {p}");
            }
        }
    }

    private static (Vector3 Start, float Heading, Vector3 Velocity, Func<Vector3, bool> Crossed) Crash(Target target, float speed)
    {
        switch (target)
        {
            case Target.Barrier:
            {
                // The middle block of the north curve, its 0.6 m side facing the infield.
                float x = (Layout.MainStraightX + Layout.BackStraightX) / 2f, z = Layout.LoopNorthZ + Layout.BarrierRadius;
                // One metre beyond the block's far face. The predicate also bounds X and Y, so a
                // car thrown over or around the block does not count as through it.
                float far = z + Layout.BarrierSize.X / 2f + 1f;
                return (new Vector3(x, 0.2f, z - 20f), 0f, new Vector3(0f, 0f, speed),
                    p => p.Z > far && MathF.Abs(p.X - x) < Layout.BarrierSize.Z / 2f && p.Y < Layout.BarrierSize.Y);
            }
            case Target.RampWall:
            {
                // The steepest ramp, from behind: its back wall is 2.9 m high.
                var (x, angle) = Layout.Ramps[^1];
                float back = Layout.RampStartZ + Layout.RampLength;
                // Rise is length times the tangent of the slope. The centre of mass must be 2 m
                // inside and 0.5 m below this top edge to count, which leaves out a car that
                // merely climbs over.
                float height = Layout.RampLength * MathF.Tan(angle * MathUtil.DegToRad);
                return (new Vector3(x, 0.2f, back + 20f), 180f, new Vector3(0f, 0f, -speed),
                    p => p.Z < back - 2f && MathF.Abs(p.X - x) < Layout.RampWidth / 2f && p.Y < height - 0.5f);
            }
            default:
                // Straight down on the main straight, tumbling.
                return (new Vector3(0f, 30f, 0f), 30f, new Vector3(0f, -speed, speed * 0.2f), p => p.Y < -0.5f);
        }
    }
}
