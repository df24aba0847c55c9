/*
 * Checks simulated motion over many steps against textbook mechanics: free fall, rest, sliding
 * friction, stacking and a ballistic flight. Each test builds its own PhysicsTestWorld, lets
 * bodies settle where contact matters, and then compares position or speed with a formula or a
 * tight bound. A step lasts 0.02 s, so 50 steps make one second, and step counts and expected
 * values have to be changed together.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class RigidBodyMotionTests
{
    [Fact]
    public void FreeFallFollowsHalfGTSquared()
    {
        var w = new PhysicsTestWorld();
        var rb = w.DynamicBox("Box", new Vector3(0, 100, 0), Vector3.One, 10f);
        // The formulas hold for a vacuum: after 2 s both the distance fallen (m) and the speed
        // (m/s) come to 19.62.
        rb.Drag = 0f;
        w.Steps(100); // 2 s
        float fallen = 100f - rb.Position.Y;
        float expected = 0.5f * 9.81f * 2f * 2f;
        Assert.InRange(fallen, expected * 0.99f, expected * 1.01f);
        Assert.InRange(rb.Velocity.Y, -9.81f * 2f * 1.01f, -9.81f * 2f * 0.99f);
    }

    [Fact]
    public void RestingBoxDriftsLessThanOneMillimetreAndReportsStayEveryStep()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var rb = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        var rec = rb.Object.AddComponent<ReportRecorder>();
        // Half a second to settle, so that the first contact does not count as drift.
        w.Steps(25);
        var start = rb.Position;
        int staysBefore = rec.CollisionStays;
        w.Steps(500); // 10 s, the box falls asleep on the way
        Assert.True(Vector3.Distance(start, rb.Position) < 1e-3f, $"drift {Vector3.Distance(start, rb.Position)}");
        // One stay report a step is required even for the steps in which the box sleeps.
        Assert.Equal(500, rec.CollisionStays - staysBefore);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void SlidingBoxDeceleratesAtFrictionTimesG()
    {
        var w = new PhysicsTestWorld();
        w.Ground(friction: 0.5f);
        var rb = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), 100f, friction: 0.5f);
        // Settles the box first, so that friction acts under its full weight from the start of the
        // slide.
        w.Steps(10);
        rb.Velocity = new Vector3(0, 0, 10f);
        w.Steps(1);
        float v0 = rb.Velocity.Z;
        w.Steps(50); // 1 s
        float decel = (v0 - rb.Velocity.Z) / 1f;
        // About 4.9 m/s is lost in the second measured, so the box is still sliding at the end; a
        // slower start could let it stop early and spoil the average.
        Assert.InRange(decel, 0.5f * 9.81f * 0.95f, 0.5f * 9.81f * 1.05f);
    }

    [Fact]
    public void FrictionChangedDuringASlideActsAtOnce()
    {
        var w = new PhysicsTestWorld();
        var ground = w.Ground(friction: 0.5f);
        var rb = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One, 100f, friction: 0.5f);
        w.Steps(10);
        rb.Velocity = new Vector3(0, 0, 10f);
        w.Steps(10);
        // The contact already exists when both surfaces lose their friction. Had it kept the old
        // value, the 25 steps measured would take about 2.45 m/s off the speed.
        ground.Friction = 0f;
        rb.Object.GetComponent<BoxCollider>()!.Friction = 0f;
        w.Steps(1);
        float v0 = rb.Velocity.Z;
        w.Steps(25);
        Assert.True(v0 - rb.Velocity.Z < 0.01f, $"slowed from {v0} to {rb.Velocity.Z} on ice");
    }

    [Fact]
    public void StackOfTenBoxesStandsForTenSeconds()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 10; i++)
            boxes.Add(w.DynamicBox($"Box{i}", new Vector3(0, 0.5f + i, 0), Vector3.One, 10f));
        w.Steps(500);
        var top = boxes[^1];
        Assert.True(new Vector2(top.Position.X, top.Position.Z).Length() < 0.05f, $"top box at {top.Position}");
        // The top box starts at y = 9.5, so the whole stack may sink by at most 0.15 m.
        Assert.InRange(top.Position.Y, 9.35f, 9.55f);
        Assert.True(Vector3.Transform(Vector3.UnitY, top.Rotation).Y > 0.999f, "top box tilted");
    }

    // A frictionless sphere reaches the lip of a 30 degree ramp at 20 m/s; its flight from there
    // to the ground is compared with the vacuum trajectory.
    [Fact]
    public void SphereLeavingARampLandsAtTheBallisticRange()
    {
        var w = new PhysicsTestWorld();
        w.Ground(friction: 0f);
        float angle = 30f * MathF.PI / 180f;
        var up = new Vector3(0, MathF.Sin(angle), MathF.Cos(angle));   // along the ramp
        var normal = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
        var lip = new Vector3(0, 3f, 0);
        // Turning by -angle about x lays the box's z axis along up and its y axis along normal.
        // Going back half the length (3 m) and down half the thickness (0.1 m) puts the upper end
        // of the top face at the lip.
        var ramp = w.StaticBox("Ramp", lip - up * 3f - normal * 0.1f, new Vector3(4, 0.2f, 6),
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        ramp.Friction = 0f;
        const float r = 0.25f;
        const float g = 9.81f;
        var ball = w.DynamicSphere("Ball", lip - up * 1f + normal * r, r, 20f, friction: 0f);
        // The last metre of ramp climbs 0.5 m, so the ball starts at about 20.24 m/s to have 20
        // m/s left at the lip.
        ball.Velocity = up * MathF.Sqrt(20f * 20f + 2f * g * MathF.Sin(angle) * 1f);

        var takeOff = lip + normal * r;
        float vy = 20f * MathF.Sin(angle), vz = 20f * MathF.Cos(angle);
        // Heights are those of the ball's centre, which is at y = r on landing. The drop is about
        // 2.97 m, the flight 2.30 s and the range 39.9 m.
        float drop = takeOff.Y - r;
        float t = (vy + MathF.Sqrt(vy * vy + 2f * g * drop)) / g;
        float expected = vz * t;

        // The landing point is interpolated between the last two steps, because the ball covers
        // about 0.35 m along z in one. A fall from y = 0.40 to 0.20 passes r = 0.25 at three
        // quarters of the way. If it never lands, landedZ stays NaN and the final comparison
        // fails.
        var last = ball.Position;
        float landedZ = float.NaN;
        for (int i = 0; i < 300 && float.IsNaN(landedZ); i++)
        {
            w.Steps(1);
            var p = ball.Position;
            // A fast ball is swept: it meets the ground within a centimetre instead of sinking into it.
            if (p.Z > takeOff.Z && p.Y <= r + 0.01f)
                landedZ = last.Z + (p.Z - last.Z) * (last.Y - r) / MathF.Max(last.Y - p.Y, 1e-6f);
            last = p;
        }
        float range = landedZ - takeOff.Z;
        Assert.True(MathF.Abs(range - expected) < 0.02f * expected, $"range {range} m, ballistic {expected} m");
    }
}
