/*
 * Checks which rigid body owns a collider as bodies, parents and the enabled flag change around
 * it. Rig builds a gravity-free car with a door collider on a child node; the tests alter that
 * door, then judge its owner by AttachedBody, a downward ray, a ball whose impact is looked up in
 * the car's recorder, or the car's response to torque. Contacts only arise while the world steps,
 * so the ball check runs its own steps.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class CompoundTests
{
    private sealed class Rig
    {
        public PhysicsTestWorld W = new();
        public RigidBody Car = null!;
        public BoxCollider Door = null!;
        public ReportRecorder CarReports = null!;

        public Rig()
        {
            Car = W.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1000f);
            Car.UseGravity = false;
            var door = W.Runtime.CreateObject("Door", Car.Node);
            // The car's box ends at x = 1 and the door spans 1 to 2, so a ball of radius 0.2
            // dropped at 1.5 meets the door but clears the car's own box.
            door.Node.LocalPosition = new Vector3(1.5f, 0, 0);
            Door = door.AddComponent<BoxCollider>();
            Door.Size = new Vector3(1, 1, 1);
            CarReports = Car.Object.AddComponent<ReportRecorder>();
        }

        // Drops a small ball onto the door and returns the collider of the car's compound that it hit, if any.
        public Collider? DropBallOnDoor()
        {
            var ball = W.DynamicSphere("Ball", Door.Node.Position + new Vector3(0, 1.2f, 0), 0.2f, 0.1f);
            // Earlier drops leave their reports in the list, so the scan starts at this count; the
            // name test skips contacts with other objects.
            int before = CarReports.Collisions.Count;
            W.Steps(30);
            W.Runtime.Destroy(ball.Object);
            W.Steps(1);
            for (int i = before; i < CarReports.Collisions.Count; i++)
                if (CarReports.Collisions[i].Other.Object.Name == "Ball")
                    return Door;
            return null;
        }
    }

    [Fact]
    public void ABodyOnAChildTakesItsCollidersOutOfTheParentsCompoundAndBack()
    {
        var rig = new Rig();
        rig.W.Steps(1);
        Assert.Same(rig.Car, rig.Door.AttachedBody);
        Assert.NotNull(rig.DropBallOnDoor());

        var loose = rig.Door.Object.AddComponent<RigidBody>();
        loose.Mass = 20f;
        loose.UseGravity = false;
        var doorReports = rig.Door.Object.AddComponent<ReportRecorder>();
        rig.W.Steps(1);
        Assert.Same(loose, rig.Door.AttachedBody);
        // The ball still lands on the door, but the hit is now reported to the door's own body, so
        // the car's recorder gets no Ball entry.
        Assert.Null(rig.DropBallOnDoor());
        Assert.True(doorReports.CollisionEnters > 0, "the loose door hears its own hits");

        // Only the body component goes; the object and its collider stay and must rejoin the car.
        rig.W.Runtime.Destroy(loose);
        rig.W.Steps(1);
        Assert.Same(rig.Car, rig.Door.AttachedBody);
        Assert.NotNull(rig.DropBallOnDoor());
    }

    [Fact]
    public void CollidersOfADeeperBodyAreNotPartOfTheRootsInertia()
    {
        var rig = new Rig();
        var plain = rig.W.DynamicBox("Plain", new Vector3(20, 5, 0), new Vector3(2, 1, 4), 1000f);
        plain.UseGravity = false;
        var loose = rig.Door.Object.AddComponent<RigidBody>();
        loose.UseGravity = false;
        rig.W.Steps(1);
        // Equal box, mass and torque must give equal spin; a door counted into the car would raise
        // its inertia about z and slow it.
        rig.Car.AddTorque(new Vector3(0, 0, 500));
        plain.AddTorque(new Vector3(0, 0, 500));
        rig.W.Steps(1);
        Assert.True(Vector3.Distance(rig.Car.AngularVelocity, plain.AngularVelocity) < 1e-5f,
            $"{rig.Car.AngularVelocity} vs {plain.AngularVelocity}");
    }

    [Fact]
    public void ReparentedCollidersFollowTheirNewAncestors()
    {
        var rig = new Rig();
        var other = rig.W.DynamicBox("Other", new Vector3(20, 5, 0), Vector3.One, 50f);
        other.UseGravity = false;
        rig.W.Steps(1);

        rig.Door.Node.SetParent(null);
        Assert.Null(rig.Door.AttachedBody);
        rig.W.Steps(1);
        Assert.True(rig.W.Physics.Raycast(rig.Door.Node.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(rig.Door, hit.Collider);
        Assert.Null(hit.Body);

        rig.Door.Node.SetParent(other.Node);
        Assert.Same(other, rig.Door.AttachedBody);
        other.Velocity = new Vector3(0, 0, 2);
        // At 0.02 s a step, 25 steps at 2 m/s carry the door 1 m along z from 0.
        rig.W.Steps(25);
        Assert.True(rig.W.Physics.Raycast(rig.Door.Node.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out var moved, 5f));
        Assert.Same(other, moved.Body);
        Assert.InRange(rig.Door.Node.Position.Z, 0.9f, 1.1f);
    }

    [Fact]
    public void DisabledCollidersLeaveTheCompoundAndComeBackWhenEnabled()
    {
        var rig = new Rig();
        rig.W.Steps(1);
        var above = rig.Door.Node.Position + new Vector3(0, 3, 0);
        Assert.True(rig.W.Physics.Raycast(above, -Vector3.UnitY, out var before, 5f));
        Assert.Same(rig.Door, before.Collider);

        rig.Door.Enabled = false;
        // No step runs between the switch and the ray, so queries must see the change at once.
        Assert.False(rig.W.Physics.Raycast(above, -Vector3.UnitY, out _, 5f));
        Assert.Null(rig.DropBallOnDoor());

        rig.Door.Enabled = true;
        Assert.True(rig.W.Physics.Raycast(above, -Vector3.UnitY, out var after, 5f));
        Assert.Same(rig.Car, after.Body);
        Assert.NotNull(rig.DropBallOnDoor());
    }
}
