/*
 * Tests a configurable joint by loading a trailer and measuring how far it strays from its joint
 * pose. Hitch builds the usual scene, applies the test's joint settings before the first step, and
 * exposes the gap between the two anchors as Offset; the tests then push or twist the trailer step
 * by step and compare that gap, the rotation or the recorded reports with the limits. The last
 * test builds its own world, because there the order of posing and joining is what matters.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class ConfigurableJointTests
{
    // A 300 kg trailer hangs its tow bar (anchor at its front) on a car frozen in place, or on the world.
    private sealed class Hitch
    {
        public readonly PhysicsTestWorld W = new();
        public readonly RigidBody Car;
        public readonly RigidBody Trailer;
        public readonly ConfigurableJoint Joint;

        public Hitch(Action<ConfigurableJoint>? configure = null, bool toWorld = false)
        {
            Car = W.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1500f);
            Car.UseGravity = false;
            // A frozen car cannot give way, so a change in Offset comes from the trailer alone.
            Car.Constraints = RigidBodyConstraints.FreezeAll;
            Trailer = W.DynamicBox("Trailer", new Vector3(0, 5, -5), new Vector3(2, 1, 3), 300f);
            Trailer.UseGravity = false;
            Joint = Trailer.Object.AddComponent<ConfigurableJoint>();
            Joint.ConnectedBody = toWorld ? null : Car;
            // Both anchors start at world (0, 5, -2.5): the trailer's centre at z = -5 plus 2.5,
            // and the car's at 0 minus 2.5. Without a connected body the connected anchor is given
            // in world coordinates.
            Joint.Anchor = new Vector3(0, 0, 2.5f);
            Joint.ConnectedAnchor = Joint.ConnectedBody is null ? new Vector3(0, 5, -2.5f) : new Vector3(0, 0, -2.5f);
            // The joint's own X runs along world z and its Y points up, so angular X is twist
            // about the tow bar and YMotion is vertical travel.
            Joint.Axis = Vector3.UnitZ;
            Joint.SecondaryAxis = Vector3.UnitY;
            configure?.Invoke(Joint);
            W.Steps(1);
        }

        /// <summary>
        /// World-space vector from the connected anchor to the trailer's anchor; zero when the
        /// hitch is closed.
        /// </summary>
        public Vector3 Offset => Joint.WorldAnchor - Joint.WorldConnectedAnchor;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LimitedAxisGivesSlackUpToTheLimitAndLockedAxesHold(bool toWorld)
    {
        // The linear motions stay at their defaults, which must leave only the vertical one
        // limited; the sideways 2000 N tests a locked axis while 3000 N upward takes up the slack.
        var h = new Hitch(j => { j.LinearLimit = 0.3f; j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked; }, toWorld);
        for (int i = 0; i < 50; i++)
        {
            h.Trailer.AddForceAtPosition(new Vector3(2000, 3000, 0), h.Joint.WorldAnchor);
            h.W.Steps(1);
        }
        var off = h.Offset;
        Assert.InRange(off.Y, 0.25f, 0.34f);
        Assert.True(MathF.Abs(off.X) < 0.02f && MathF.Abs(off.Z) < 0.02f, $"offset {off}");

        // The slack shrinks step by step toward zero.
        for (int i = 0; i < 60; i++)
        {
            // The limit is changed on a live joint: 0.2 at i = 10, about 0 from i = 30, which
            // leaves the remaining steps for the trailer to settle under load.
            h.Joint.LinearLimit = MathF.Max(0f, 0.3f - i * 0.01f);
            h.Trailer.AddForceAtPosition(new Vector3(0, 3000, 0), h.Joint.WorldAnchor);
            h.W.Steps(1);
        }
        Assert.InRange(h.Offset.Y, -0.01f, 0.04f);
    }

    [Fact]
    public void LimitSpringLetsTheLimitGiveUnderLoad()
    {
        var hard = new Hitch(j => j.LinearLimit = 0.1f);
        var soft = new Hitch(j => { j.LinearLimit = 0.1f; j.LinearLimitSpring = 2e4f; j.LinearLimitDamper = 2e3f; });
        // 4000 N on 1e7 N/m gives only 0.0004 m, so this spring must behave like the hard limit
        // and also come to rest without shaking.
        var stiff = new Hitch(j => { j.LinearLimit = 0.1f; j.LinearLimitSpring = 1e7f; j.LinearLimitDamper = 1e6f; });
        foreach (var h in new[] { hard, soft, stiff })
            for (int i = 0; i < 100; i++)
            {
                h.Trailer.AddForceAtPosition(new Vector3(0, 4000, 0), h.Joint.WorldAnchor);
                h.W.Steps(1);
            }
        Assert.InRange(hard.Offset.Y, 0.08f, 0.13f);
        Assert.InRange(stiff.Offset.Y, 0.08f, 0.13f);
        Assert.True(stiff.Trailer.Velocity.Length() < 0.05f, $"stiff limit at rest: {stiff.Trailer.Velocity}");
        // 4000 N on 2e4 N/m stretches the spring 0.2 m beyond the limit.
        Assert.True(soft.Offset.Y is > 0.22f and < 0.38f, $"soft {soft.Offset} hard {hard.Offset}");
    }

    [Fact]
    public void AngularLimitsBoundTwistAndSwing()
    {
        var h = new Hitch(j =>
        {
            j.YMotion = JointMotion.Locked;
            // Unequal twist limits reveal a swapped or mirrored sign, which a symmetric pair would
            // hide.
            j.LowAngularXLimit = -10f;
            j.HighAngularXLimit = 25f;
            j.AngularYLimit = 20f;
            j.AngularZLimit = 13f;
        });
        float maxYaw = 0f, maxTwist = 0f, minTwist = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Yaw hard one way, then twist hard both ways.
            var torque = i < 70 ? new Vector3(0, 3000, 0) : i < 130 ? new Vector3(0, 0, 3000) : new Vector3(0, 0, -3000);
            h.Trailer.AddTorque(torque);
            h.W.Steps(1);
            var fwd = Vector3.Transform(Vector3.UnitZ, h.Trailer.Rotation);
            var up = Vector3.Transform(Vector3.UnitY, h.Trailer.Rotation);
            // Peaks are kept because the later phases of torque undo the earlier ones, so the
            // final pose would not show them.
            maxYaw = MathF.Max(maxYaw, MathF.Abs(MathF.Atan2(fwd.X, fwd.Z)) * 180f / MathF.PI);
            // A turn by t about z moves the up vector to (-sin t, cos t, 0), so this recovers t
            // with its sign.
            float twist = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
            maxTwist = MathF.Max(maxTwist, twist);
            minTwist = MathF.Min(minTwist, twist);
        }
        Assert.True(maxYaw is > 15f and < 24f && maxTwist is > 20f and < 29f && minTwist is > -14f and < -7f, $"yaw {maxYaw} twist {minTwist}..{maxTwist} offset {h.Offset}");
        Assert.InRange(maxTwist, 20f, 29f);
        Assert.InRange(minTwist, -14f, -7f);
        Assert.True(h.Offset.Length() < 0.05f, $"offset {h.Offset}");
    }

    [Fact]
    public void AllLockedHoldsTheRelativePose()
    {
        var h = new Hitch(j =>
        {
            j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        });
        var start = h.Trailer.Rotation;
        for (int i = 0; i < 50; i++)
        {
            // Pushing at a rear corner, off the centre of mass, loads the angular locks as well as
            // the linear ones.
            h.Trailer.AddForceAtPosition(new Vector3(500, 800, 0), h.Trailer.Position + new Vector3(1, 0, -1.5f));
            h.W.Steps(1);
        }
        Assert.True(h.Offset.Length() < 0.02f, $"offset {h.Offset}");
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9995
        // allows about 3.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(start, h.Trailer.Rotation)) > 0.9995f, $"rot {h.Trailer.Rotation}");
    }

    [Fact]
    public void BreaksUnderForceAboveItsLimitAndIsDestroyed()
    {
        var h = new Hitch(j => { j.BreakForce = 5000f; j.BreakTorque = float.PositiveInfinity; });
        var rec = h.Trailer.Object.AddComponent<ReportRecorder>();
        // 3000 N stays below the 5000 N limit, so the joint must survive; the 8000 N pushes below
        // exceed it.
        h.Trailer.AddForceAtPosition(new Vector3(0, 0, -3000), h.Joint.WorldAnchor);
        h.W.Steps(3);
        Assert.Equal(0, rec.JointBreaks);
        for (int i = 0; i < 3; i++)
        {
            h.Trailer.AddForceAtPosition(new Vector3(0, 0, -8000), h.Joint.WorldAnchor);
            h.W.Steps(1);
        }
        Assert.Equal(1, rec.JointBreaks);
        Assert.False(h.Joint.Exists());
        // Moving backwards shows that the trailer was really released, not just reported as
        // broken.
        Assert.True(h.Trailer.Velocity.Z < -0.05f);
    }

    [Fact]
    public void JoinedBodiesOverlappingDoNotCollide()
    {
        var h = new Hitch();
        var rec = h.Car.Object.AddComponent<ReportRecorder>();
        h.Trailer.Position = new Vector3(0, 5, -2.5f); // pushed into the car
        // The locked z axis pulls the trailer's centre to -3, which puts its front at -1.5, still
        // 0.5 m inside the car's rear at -2, so the overlap lasts through the steps.
        h.Joint.Anchor = new Vector3(0, 0, 0.5f);
        h.W.Steps(20);
        Assert.Equal(0, rec.CollisionEnters + rec.CollisionStays);
    }

    // The trailer is turned to the car's heading just for the call that joins it, then put back:
    // the joint's rest pose is the aligned one, so the locked joint swings the trailer into line.
    [Fact]
    public void RestPoseIsTakenWhenTheJointIsAddedNotWhenItIsFirstStepped()
    {
        var w = new PhysicsTestWorld();
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        var car = w.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1500f);
        car.Node.Rotation = heading;
        car.UseGravity = false;
        car.Constraints = RigidBodyConstraints.FreezeAll;
        var trailer = w.DynamicBox("Trailer", new Vector3(-5, 5, 0), new Vector3(2, 1, 3), 300f);
        trailer.UseGravity = false;
        w.Steps(1);

        var saved = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        trailer.Node.Rotation = heading;
        var joint = trailer.Object.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = car;
        joint.Anchor = new Vector3(0, 0, 2.5f);
        joint.ConnectedAnchor = new Vector3(0, 0, -2.5f);
        joint.YMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        trailer.Node.Rotation = saved;
        w.Steps(100);

        // The trailer starts 0.37 rad off, a dot of about 0.983, so passing 0.999 requires it to
        // swing into line; a rest pose taken at the first step would leave it there.
        float alignment = MathF.Abs(Quaternion.Dot(trailer.Rotation, heading));
        Assert.True(alignment > 0.999f, $"trailer {trailer.Rotation}, car {heading}");
        Assert.True((joint.WorldAnchor - joint.WorldConnectedAnchor).Length() < 0.03f);
    }
}
