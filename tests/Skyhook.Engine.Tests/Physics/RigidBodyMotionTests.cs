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
        w.Steps(25);
        var start = rb.Position;
        int staysBefore = rec.CollisionStays;
        w.Steps(500); // 10 s, the box falls asleep on the way
        Assert.True(Vector3.Distance(start, rb.Position) < 1e-3f, $"drift {Vector3.Distance(start, rb.Position)}");
        Assert.Equal(500, rec.CollisionStays - staysBefore);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void SlidingBoxDeceleratesAtFrictionTimesG()
    {
        var w = new PhysicsTestWorld();
        w.Ground(friction: 0.5f);
        var rb = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), 100f, friction: 0.5f);
        w.Steps(10);
        rb.Velocity = new Vector3(0, 0, 10f);
        w.Steps(1);
        float v0 = rb.Velocity.Z;
        w.Steps(50); // 1 s
        float decel = (v0 - rb.Velocity.Z) / 1f;
        Assert.InRange(decel, 0.5f * 9.81f * 0.95f, 0.5f * 9.81f * 1.05f);
    }
}
