/*
 * Checks hinge and fixed joints by running small scenes and comparing angles, loads and positions
 * with values worked out by hand. Each test builds its own PhysicsTestWorld, adds a joint to a
 * body, sets its anchors and then advances the runtime with Steps before reading results. A joint
 * without a ConnectedBody is anchored to a world point; with one, ConnectedAnchor is in that
 * body's own space. The limit, spring, bounce and motor tests share FreeDoor, while the break
 * tests read the joint-break hook through a ReportRecorder on the jointed object.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class JointTests
{
    // A 1 kg part hangs from a static hinge with break force 25 N; a downward pull grows by 1 N per
    // step, so the hinge carries m g + pull and is overloaded from the step the pull passes 15.19 N.
    [Fact]
    public void HingeBreaksWithinOneStepOfOverloadCallsTheHookOnceAndIsGone()
    {
        var w = new PhysicsTestWorld();
        var part = w.DynamicBox("Door", new Vector3(0, 5, 0), new Vector3(0.1f, 1, 1), 1f);
        var rec = part.Object.AddComponent<ReportRecorder>();
        var hinge = part.Object.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0, 0.5f, 0);
        // With no connected body this is a world point: the part's centre at y 5 plus the local
        // 0.5 gives 5.5, so both anchors coincide at the start.
        hinge.ConnectedAnchor = new Vector3(0, 5.5f, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.BreakForce = 25f;
        // Lets the load settle at m g = 9.81 N, well under the limit, before any pull is added.
        w.Steps(20);
        Assert.Equal(0, rec.JointBreaks);
        Assert.InRange(hinge.CurrentForce, 9.81f * 0.95f, 9.81f * 1.05f);

        int overloadStep = -1, breakStep = -1;
        for (int step = 0; step < 40 && breakStep < 0; step++)
        {
            float pull = step;
            part.AddForce(new Vector3(0, -pull, 0));
            // Records the first step whose load passes the limit: 9.81 + 15 = 24.81 N still holds,
            // 9.81 + 16 = 25.81 N does not, so this becomes 16.
            if (overloadStep < 0 && 9.81f + pull > 25f)
                overloadStep = step;
            w.Steps(1);
            if (rec.JointBreaks > 0)
                breakStep = step;
        }

        // A hinge that never breaks leaves breakStep at -1, which also fails this range.
        Assert.InRange(breakStep, overloadStep, overloadStep + 1);
        // Further steps would expose a hook that is called again after the break.
        w.Steps(5);
        Assert.Equal(1, rec.JointBreaks);
        // The hook is given the configured limit of 25 N, not the larger load that broke the
        // hinge.
        Assert.Equal(25f, rec.LastBreakForce);
        Assert.False(hinge.Exists());
        Assert.Null(part.Object.GetComponent<HingeJoint>());
        Assert.True(part.Velocity.Y < -0.5f, "the part falls once free");
    }

    [Fact]
    public void HingeKeepsBothAnchorsTogetherAndTurnsOnlyAboutItsAxis()
    {
        var w = new PhysicsTestWorld();
        var post = w.DynamicBox("Post", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 0.2f), 200f);
        post.UseGravity = false;
        // Frozen on every axis, the post is a dynamic body that stays put, so the hinge is tested
        // between two bodies rather than against the world.
        post.Constraints = RigidBodyConstraints.FreezeAll;
        var door = w.DynamicBox("Door", new Vector3(0.6f, 1, 0), new Vector3(1, 1.8f, 0.05f), 20f);
        door.UseGravity = false;
        var hinge = door.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = post;
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        // The post's right face is at x 0.1 and the door's left edge at 0.6 - 0.5 = 0.1, so the
        // anchors start together.
        hinge.ConnectedAnchor = new Vector3(0.1f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        w.Steps(2);
        // Only the 1 rad/s about Y is free; the X and Z parts must be taken out by the hinge, or
        // the door would tilt.
        door.AngularVelocity = new Vector3(0.5f, 1f, 0.3f);
        w.Steps(25);

        Assert.True(Vector3.Distance(hinge.WorldAnchor, hinge.WorldConnectedAnchor) < 0.01f,
            $"anchors {hinge.WorldAnchor} {hinge.WorldConnectedAnchor}");
        // A dot product above 0.999 allows a tilt of about 2.6 degrees at most.
        var doorUp = Vector3.Transform(Vector3.UnitY, door.Rotation);
        Assert.True(Vector3.Dot(doorUp, Vector3.UnitY) > 0.999f, $"door up {doorUp}");
        Assert.True(MathF.Abs(hinge.Angle) > 5f, $"angle {hinge.Angle}");
    }

    [Theory]
    [InlineData(-30f, 45f, 1f)]
    [InlineData(-30f, 45f, -1f)]
    [InlineData(0f, 10f, 1f)]
    public void HingeLimitsStopTheTurn(float min, float max, float direction)
    {
        var w = new PhysicsTestWorld();
        var (door, hinge) = FreeDoor(w);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(min, max);
        // Both extremes start from the hinge's initial angle of 0 and follow it at each step, so a
        // swing past a limit that later settles back is still caught.
        float lo = 0f, hi = 0f;
        for (int i = 0; i < 150; i++)
        {
            // A steady push about the axis (torque through a force pair at the door's edges).
            door.AddTorque(new Vector3(0, 30f * direction, 0));
            w.Steps(1);
            lo = MathF.Min(lo, hinge.Angle);
            hi = MathF.Max(hi, hinge.Angle);
        }
        // A positive push must end at the upper limit and a negative one at the lower: for -30, 45
        // and direction -1 the final angle must lie within 4 degrees of -30.
        float end = direction > 0 ? max : min;
        Assert.True(MathF.Abs(hinge.Angle - end) < 4f, $"angle {hinge.Angle} lo {lo} hi {hi}");
        Assert.InRange(lo, min - 5f, max + 5f);
        Assert.InRange(hi, min - 5f, max + 5f);
    }

    [Fact]
    public void HingeSpringFollowsAMovingTargetAngle()
    {
        var w = new PhysicsTestWorld();
        var (_, hinge) = FreeDoor(w);
        hinge.UseSpring = true;
        // The third number is the target angle in degrees, which the first assertion expects the
        // hinge to reach.
        hinge.Spring = new JointSpring(400f, 60f, 30f);
        w.Steps(150);
        Assert.True(MathF.Abs(hinge.Angle - 30f) < 2f, $"angle {hinge.Angle}");

        // Changes only the target and keeps the other spring values, so the same spring must now
        // pull the door 50 degrees back.
        hinge.Spring = hinge.Spring with { TargetPosition = -20f };
        w.Steps(150);
        Assert.True(MathF.Abs(hinge.Angle + 20f) < 2f, $"angle {hinge.Angle}");
    }

    /// <summary>
    /// Builds a door hinged to the world along its left edge: centre x 0.5 and local anchor -0.5
    /// meet at the world point (0, 1, 0). With gravity off, only the caller's torque, velocity,
    /// spring or motor turns it, and its angle starts at 0.
    /// </summary>
    private static (RigidBody Door, HingeJoint Hinge) FreeDoor(PhysicsTestWorld w)
    {
        var door = w.DynamicBox("Door", new Vector3(0.5f, 1, 0), new Vector3(1, 1.8f, 0.05f), 20f);
        door.UseGravity = false;
        var hinge = door.Object.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.ConnectedAnchor = new Vector3(0, 1, 0);
        hinge.Axis = Vector3.UnitY;
        return (door, hinge);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void HingeLimitBouncesBackByItsBounciness(float bounciness)
    {
        var w = new PhysicsTestWorld();
        var (door, hinge) = FreeDoor(w);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f, bounciness);
        w.Steps(1);
        door.AngularVelocity = new Vector3(0, 3f, 0); // 172 deg/s about the hinge, toward the upper limit
        // The centre must move as the spin demands, v = w x r: 3 rad/s at 0.5 m gives 1.5 m/s
        // along -Z. With spin alone the hinge would have to set the centre moving and would slow
        // the turn before the limit is reached.
        door.Velocity = Vector3.Cross(door.AngularVelocity, door.Position - hinge.WorldAnchor);
        float reverse = 0f;
        for (int i = 0; i < 25; i++)
        {
            w.Steps(1);
            // Keeps the fastest backward speed; it stays 0 when the door does not rebound, as
            // bounciness 0 expects.
            reverse = MathF.Min(reverse, hinge.Velocity);
        }
        // The rebound is the approach speed times the bounciness, turned round: 0.5 gives about
        // -86 deg/s, with a tolerance of about 26.
        float expected = -bounciness * 3f * 180f / MathF.PI;
        Assert.True(MathF.Abs(reverse - expected) < 0.15f * 172f, $"rebound {reverse} deg/s, expected {expected}");
        Assert.InRange(hinge.Angle, -34f, 34f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void HingeMotorTurnsAtItsTargetSpeed(float degreesPerSecond)
    {
        var w = new PhysicsTestWorld();
        var (_, hinge) = FreeDoor(w);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(degreesPerSecond, 500f);
        w.Steps(30);
        Assert.True(MathF.Abs(hinge.Velocity - degreesPerSecond) < 2f, $"speed {hinge.Velocity}");
        Assert.True(MathF.Sign(hinge.Angle) == MathF.Sign(degreesPerSecond), $"angle {hinge.Angle}");

        // Without motor, gravity or angular drag, little is left to change the speed, so it must
        // stay within 1 deg/s over ten steps.
        hinge.UseMotor = false;
        float before = hinge.Velocity;
        w.Steps(10);
        Assert.True(MathF.Abs(hinge.Velocity - before) < 1f, "a switched-off motor lets the hinge coast");
    }

    [Fact]
    public void JointedBodiesDoNotCollideWithEachOther()
    {
        var w = new PhysicsTestWorld();
        var a = w.DynamicBox("A", new Vector3(0, 5, 0), Vector3.One, 10f);
        a.UseGravity = false;
        // The unit boxes overlap by 0.2 m, since A ends at x 0.5 and B begins at 0.3. Contacts
        // between them would be reported and would push against the hinge, which holds the centres
        // 0.8 m apart.
        var b = w.DynamicBox("B", new Vector3(0.8f, 5, 0), Vector3.One, 10f);
        b.UseGravity = false;
        var rec = a.Object.AddComponent<ReportRecorder>();
        var hinge = b.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a;
        hinge.Anchor = Vector3.Zero;
        hinge.ConnectedAnchor = new Vector3(0.8f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        w.Steps(50);
        Assert.Equal(0, rec.CollisionEnters + rec.CollisionStays);
        Assert.InRange(Vector3.Distance(a.Position, b.Position), 0.78f, 0.82f);
    }

    [Fact]
    public void FixedJointCarriesAHangingLoadAndBreaksAboveItsTorque()
    {
        var w = new PhysicsTestWorld();
        // A 2 m beam of 10 kg held at one end: the weld carries m g = 98 N and m g L/2 = 98 N m.
        var beam = w.DynamicBox("Beam", new Vector3(1, 5, 0), new Vector3(2, 0.1f, 0.1f), 10f);
        var rec = beam.Object.AddComponent<ReportRecorder>();
        var weld = beam.Object.AddComponent<FixedJoint>();
        // The beam's left end, 1 m from its centre, is held at the world point (0, 5, 0); that
        // metre is the lever arm of the load.
        weld.Anchor = new Vector3(-1, 0, 0);
        weld.ConnectedAnchor = new Vector3(0, 5, 0);
        weld.BreakTorque = 150f;
        w.Steps(50);
        Assert.True(Vector3.Distance(beam.Position, new Vector3(1, 5, 0)) < 0.01f, $"beam at {beam.Position}");
        Assert.InRange(weld.CurrentForce, 98.1f * 0.95f, 98.1f * 1.05f);
        Assert.InRange(weld.CurrentTorque, 98.1f * 0.9f, 98.1f * 1.1f);
        Assert.Equal(0, rec.JointBreaks);

        // Doubling the mass on a live body must reach the weld's load without rebuilding the
        // joint.
        beam.Mass = 20f; // 196 N m > 150
        w.Steps(3);
        Assert.Equal(1, rec.JointBreaks);
        Assert.False(weld.Exists());
    }
}
