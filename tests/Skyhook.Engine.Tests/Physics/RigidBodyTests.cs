using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Gravity and both drags are off, so that a change in velocity comes from the test's own
    /// pushes alone and can be compared with a tight tolerance.
    /// </summary>
    private static RigidBody FloatingCube(PhysicsTestWorld w, string name, Vector3 position, float mass = 2f)
    {
        var rb = w.DynamicBox(name, position, Vector3.One, mass);
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    // A 2 kg unit cube (I = m/6 about its centre) pushed with 10 N, 1 m off its centre, for one
    // 0.02 s step: v = F dt / m = 0.1 m/s, w = r x F dt / I = 0.6 rad/s.
    [Fact]
    public void ForceAtAPointMovesAndTurnsTheBodyWithinTheStep()
    {
        var w = new PhysicsTestWorld();
        var rb = FloatingCube(w, "Cube", new Vector3(0, 5, 0));
        w.Steps(1);
        rb.AddForceAtPosition(new Vector3(0, 10, 0), rb.WorldCenterOfMass + new Vector3(1, 0, 0));
        w.Steps(1);
        Assert.True(Vector3.Distance(rb.Velocity, new Vector3(0, 0.1f, 0)) < 1e-4f, $"v {rb.Velocity}");
        Assert.True(Vector3.Distance(rb.AngularVelocity, new Vector3(0, 0, 0.6f)) < 1e-3f, $"w {rb.AngularVelocity}");
        // A force that was kept for this second step would bring the speed to 0.2 m/s.
        w.Steps(1);
        Assert.True(Vector3.Distance(rb.Velocity, new Vector3(0, 0.1f, 0)) < 1e-4f, "a force acts for one step only");
    }

    [Fact]
    public void CentreOfMassIsWhereForcesActAndPointVelocitiesTurn()
    {
        var w = new PhysicsTestWorld();
        var rb = FloatingCube(w, "Cube", new Vector3(0, 5, 0));
        // Given in the object's own space; it moves the point the body turns about, not the
        // object.
        rb.CenterOfMass = new Vector3(0.3f, 0, 0);
        w.Steps(1);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(0.3f, 5, 0)) < 1e-5f);
        Assert.True(Vector3.Distance(rb.Position, new Vector3(0, 5, 0)) < 1e-5f, "the object stays where it was");

        // Applied at the object's position instead, the same force would have a 0.3 m lever and
        // turn the cube.
        rb.AddForceAtPosition(new Vector3(0, 10, 0), rb.WorldCenterOfMass);
        w.Steps(1);
        Assert.True(rb.AngularVelocity.Length() < 1e-5f, $"a force through the centre of mass does not turn: {rb.AngularVelocity}");

        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        // The point's velocity is v + w x r with r measured from the centre of mass: (0, 2, 0) x
        // (1, 0, 0) = (0, 0, -2), added to (1, 0, 0). Measured from the object's position, r would
        // be 1.3 m and z would be -2.6.
        var v = rb.GetPointVelocity(rb.WorldCenterOfMass + new Vector3(1, 0, 0));
        Assert.True(Vector3.Distance(v, new Vector3(1, 0, -2)) < 1e-4f, $"point velocity {v}");
    }

    [Fact]
    public void LowCentreOfMassLeavesTheCollidersWhereTheyAre()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var rb = w.DynamicBox("Car", new Vector3(0, 0.8f, 0), new Vector3(2, 1.5f, 4.5f), 1500f);
        // The box is 1.5 m high, so it must come to rest at y = 0.75. Colliders that moved along
        // with the centre of mass would shift that height by 0.3 m, or z by 0.2 m.
        rb.CenterOfMass = new Vector3(0, -0.3f, 0.2f);
        w.Steps(100);
        Assert.InRange(rb.Position.Y, 0.73f, 0.76f);
        Assert.True(MathF.Abs(rb.Position.X) < 1e-3f && MathF.Abs(rb.Position.Z) < 1e-3f, $"at {rb.Position}");
    }

    [Fact]
    public void CentreOfMassWrittenEveryStepKeepsARestingBodyInContact()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var rb = w.DynamicBox("Bike", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 2), 200f);
        var rec = rb.Object.AddComponent<ReportRecorder>();
        w.Steps(25);
        var start = rb.Position;
        int stays = rec.CollisionStays;
        for (int i = 0; i < 100; i++)
        {
            // A different value in each step, so the write cannot be passed over as unchanged. The
            // contact has to survive it: a rebuilt one would show up as a second enter or a
            // missing stay.
            rb.CenterOfMass = new Vector3(0, -0.1f, (i % 2 == 0 ? 0.05f : -0.05f));
            w.Steps(1);
        }
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal(100, rec.CollisionStays - stays);
        Assert.True(Vector3.Distance(start, rb.Position) < 0.01f, $"moved {Vector3.Distance(start, rb.Position)}");
    }

    [Fact]
    public void InertiaComesFromSolidCollidersOnly()
    {
        var w = new PhysicsTestWorld();
        var plain = FloatingCube(w, "Plain", new Vector3(0, 5, 0));
        var withTrigger = FloatingCube(w, "WithTrigger", new Vector3(10, 5, 0));
        var zone = w.Runtime.CreateObject("Detector", withTrigger.Node);
        var box = zone.AddComponent<BoxCollider>();
        // Large enough to dominate the inertia if triggers were counted, which would leave this
        // body turning far more slowly than the plain one.
        box.Size = new Vector3(10, 10, 10);
        box.IsTrigger = true;
        w.Steps(1);
        plain.AddTorque(new Vector3(1, 2, 3));
        withTrigger.AddTorque(new Vector3(1, 2, 3));
        w.Steps(1);
        Assert.True(Vector3.Distance(plain.AngularVelocity, withTrigger.AngularVelocity) < 1e-5f,
            $"{plain.AngularVelocity} vs {withTrigger.AngularVelocity}");
        // I = m/6 = 1/3 for the 2 kg unit cube, so dividing by it is the factor 3; the result is
        // (0.06, 0.12, 0.18) rad/s.
        Assert.True(Vector3.Distance(plain.AngularVelocity, new Vector3(1, 2, 3) * 0.02f * 3f) < 1e-4f, $"w {plain.AngularVelocity}");
    }

    [Fact]
    public void KinematicMoveFollowsItsTargetsAndPushesWhatItMeets()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var lift = w.DynamicBox("Lift", new Vector3(0, 0.5f, 0), Vector3.One, 100f);
        lift.IsKinematic = true;
        var crate = w.DynamicBox("Crate", new Vector3(2, 0.5f, 0), Vector3.One, 10f, friction: 0.1f);
        w.Steps(5);
        float maxError = 0f;
        for (int i = 1; i <= 60; i++)
        {
            // A new target before each step, 0.05 m further on, makes the lift travel at 2.5 m/s.
            // The 1 m gap to the crate closes after about 20 steps, and the rest of the 3 m is
            // spent pushing.
            var target = new Vector3(i * 0.05f, 0.5f, 0);
            lift.MovePosition(target);
            lift.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.002f));
            w.Steps(1);
            maxError = MathF.Max(maxError, Vector3.Distance(lift.Position, target));
        }
        Assert.True(maxError < 1e-4f, $"error {maxError}");
        // 60 turns of 0.002 rad add up to 0.12 rad.
        Assert.True(MathF.Abs(Euler(lift.Rotation) - 0.12f) < 1e-3f, $"turned {Euler(lift.Rotation)}");
        Assert.True(crate.Position.X > 3.0f, $"crate at {crate.Position.X}");
        Assert.True(crate.Velocity.X > 1.5f, $"crate speed {crate.Velocity.X}");

        // No target is set for these steps, so the speed that came from the earlier moves must not
        // linger.
        w.Steps(5);
        Assert.True(lift.Velocity.Length() < 1e-6f, "a kinematic body stops when no longer moved");
    }

    /// <summary>
    /// Angle about y in radians, from q.Y = sin(a/2) and q.W = cos(a/2); it holds only for a
    /// rotation purely about y.
    /// </summary>
    private static float Euler(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W);

    [Fact]
    public void MoveOnADynamicBodyTeleportsAtTheNextStep()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), 1500f);
        w.Steps(20);
        var target = new Vector3(30, 0.5f, -7);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // On a dynamic body the target waits for the next step and is then taken as a jump, not as
        // a speed: 30.8 m in 0.02 s would otherwise be about 1540 m/s.
        car.MovePosition(target);
        car.MoveRotation(turned);
        Assert.True(car.Position.X < 0.01f, "nothing moves before the step");
        w.Steps(1);
        Assert.True(Vector3.Distance(car.Position, target) < 0.02f, $"at {car.Position}");
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(car.Rotation, turned)) > 0.9999f);
        Assert.True(car.Velocity.Length() < 0.5f, $"teleport carries no speed: {car.Velocity}");
    }

    [Fact]
    public void FrozenWorldZHoldsUntilTheConstraintsAreRemoved()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 3, 0), new Vector3(2, 1, 4), 1500f);
        // The velocity and the force below both push along z. Unconstrained, 5 m/s alone would
        // carry the car 5 m in this second, and 20000 N on 1500 kg adds 13.3 m/s² to that.
        car.Constraints = RigidBodyConstraints.FreezePositionZ;
        car.Velocity = new Vector3(1, 0, 5);
        for (int i = 0; i < 50; i++)
        {
            // Added again in each pass because a force lasts for one step only.
            car.AddForce(new Vector3(0, 0, 20000));
            w.Steps(1);
        }
        Assert.True(MathF.Abs(car.Position.Z) < 1e-4f, $"z {car.Position.Z}");
        Assert.True(car.Position.X > 0.3f, "x stays free");
        Assert.True(car.Position.Y < 1f, "it falls in y");

        car.Constraints = RigidBodyConstraints.None;
        for (int i = 0; i < 20; i++)
        {
            car.AddForce(new Vector3(0, 0, 20000));
            w.Steps(1);
        }
        Assert.True(car.Position.Z > 0.1f, $"z after release {car.Position.Z}");
    }

    [Fact]
    public void NestedBodyKeepsItsSimulatedPoseAndFollowsAParentTeleport()
    {
        var w = new PhysicsTestWorld();
        var car = FloatingCube(w, "Car", new Vector3(0, 5, 0), 1000f);
        // The door's node is a child of the car's, but the door has a body of its own, so its
        // world pose comes from the simulation and not from the parent.
        var door = w.DynamicBox("Door", new Vector3(1.5f, 5, 0), new Vector3(0.1f, 1, 1), 20f, parent: car.Node);
        door.UseGravity = false;
        car.Velocity = new Vector3(0, 0, 5);
        w.Steps(50);
        Assert.True(car.Position.Z > 4.9f);
        // The car has gone 5 m along z by simulation, and the door must not be carried along,
        // although it stays the car's child.
        Assert.True(Vector3.Distance(door.Position, new Vector3(1.5f, 5, 0)) < 1e-4f, $"door dragged to {door.Position}");
        Assert.Same(car.Node, door.Node.Parent);

        // Writing the position is a teleport, and that does carry the child: the car goes from x =
        // 0 to 100 and takes the door from 1.5 to 101.5.
        car.Position = new Vector3(100, 5, 0);
        w.Steps(1);
        Assert.True(MathF.Abs(door.Position.X - 101.5f) < 1e-3f, $"door at {door.Position} after the car's teleport");
    }

    [Fact]
    public void ABodyThatMayNotSleepStaysAwakeAtRest()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var awake = w.DynamicBox("Awake", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        awake.CanSleep = false;
        // Shows that 150 steps are enough for an ordinary box to fall asleep; it stands 5 m away
        // so that the two do not touch.
        var normal = w.DynamicBox("Normal", new Vector3(5, 0.5f, 0), Vector3.One, 10f);
        w.Steps(150);
        Assert.False(awake.IsSleeping);
        Assert.True(normal.IsSleeping);
        // Allowing sleep again must work on a body that has been at rest all along.
        awake.CanSleep = true;
        w.Steps(150);
        Assert.True(awake.IsSleeping);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesUntilMadeDynamicAgain()
    {
        var w = new PhysicsTestWorld();
        var lift = w.DynamicBox("Car", new Vector3(0, 20, 0), new Vector3(2, 1, 4), 1500f);
        lift.Drag = 0f;
        lift.IsKinematic = true;
        // Large enough to be noticed if it were stored: it would give 13.3 m/s along z in the
        // first dynamic step.
        lift.AddForce(new Vector3(0, 0, 1e6f));
        w.Steps(20);
        Assert.Equal(new Vector3(0, 20, 0), lift.Position);

        lift.IsKinematic = false;
        w.Steps(25); // 0.5 s
        Assert.InRange(lift.Velocity.Y, -9.81f * 0.5f * 1.02f, -9.81f * 0.5f * 0.98f);
        Assert.True(MathF.Abs(lift.Velocity.Z) < 1e-4f, "a force added while kinematic is dropped");

        // Its mass still decides how it answers a force.
        lift.AddForce(new Vector3(0, 0, 1500f * 2f / 0.02f));
        w.Steps(1);
        // 150000 N for 0.02 s on 1500 kg gives 2 m/s, so the mass has come through the kinematic
        // spell unchanged.
        Assert.InRange(lift.Velocity.Z, 1.98f, 2.02f);
    }

    [Fact]
    public void MassWrittenAtRunTimeTakesEffectAtTheNextStep()
    {
        var w = new PhysicsTestWorld();
        var rb = FloatingCube(w, "Car", new Vector3(0, 5, 0), 1500f);
        w.Steps(5);
        rb.Mass = 1000f; // a part came off
        // 50000 N for one step gives 1 m/s at the new mass; with the old 1500 kg still in use it
        // would be 0.67 m/s.
        rb.AddForce(new Vector3(0, 0, 1000f / 0.02f));
        w.Steps(1);
        Assert.InRange(rb.Velocity.Z, 0.999f, 1.001f);
        Assert.Equal(1000f, rb.Mass);
    }

    // Two 1 m cubes 3 m apart (centres at x = -1.5 and +1.5) on a 100 kg body: 50 kg each, so
    // about the middle Ixx = 2 * 50/6 and Iyy = Izz = 2 * (50/6 + 50 * 1.5^2); with the centre of
    // mass moved to x = 0.5 the cubes sit 2 m and 1 m from it: Iyy = 2 * 50/6 + 50 * (4 + 1).
    [Theory]
    [InlineData(0f, 16.667f, 241.667f)]
    [InlineData(0.5f, 16.667f, 266.667f)]
    public void InertiaOfOffsetCollidersFollowsTheParallelAxisRule(float comX, float ixx, float iyy)
    {
        var w = new PhysicsTestWorld();
        // The parent has no collider of its own; the body added to it below gets its inertia from
        // the two child cubes.
        var o = w.Runtime.CreateObject("Dumbbell");
        o.Node.Position = new Vector3(0, 5, 0);
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            var end = w.Runtime.CreateObject("End", o.Node);
            end.Node.LocalPosition = new Vector3(x, 0, 0);
            end.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); // a cube's inertia does not care
            end.AddComponent<BoxCollider>();
        }
        var rb = PhysicsTestWorld.AddBody(o, 100f);
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(comX, 0, 0);
        w.Steps(1);
        rb.AddTorque(new Vector3(10, 10, 10));
        w.Steps(1);
        var expected = new Vector3(10 * 0.02f / ixx, 10 * 0.02f / iyy, 10 * 0.02f / iyy);
        Assert.True(Vector3.Distance(rb.AngularVelocity, expected) < 0.01f * expected.Length(), $"w {rb.AngularVelocity}, expected {expected}");
    }
}
