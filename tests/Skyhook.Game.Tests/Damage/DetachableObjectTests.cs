/*
 * Follows a car door from firmly mounted, through loose on a hinge, to fallen off, and back again
 * by repair. DoorRig hangs the door on the car of a DamageRig; tests push it with SetDamageForce,
 * which loosens it within the call, and then run frames, in which mounted glass dies and the door
 * may detach. Detaching comes from a broken hinge, a missing hinge, too much distance from the
 * mount, or driving fast for long enough. DoorRig's event list lets tests check the order of these
 * steps.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Damage;

/// <summary>
/// DamageRig gets its runtime through a static call on GameStatics. xUnit runs the tests of one
/// collection one after another, which keeps them from replacing that runtime under each other.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class DetachableObjectTests
{
    private static readonly Vector3 DoorPlace = new(0.95f, 0f, 0f); // on the car's right side
    private const float DoorMass = 10f;

    /// <summary>The damage rig with a door on its right side: a box panel with a glass pane and a lamp mounted on it and a collider authored switched off.</summary>
    private sealed class DoorRig
    {
        public DamageRig Rig { get; }
        public DetachableObject Door { get; }
        public GlassDO Window { get; }
        public GlassDO Lamp { get; }
        public BoxCollider Shell { get; }
        public SphereCollider Spare { get; }
        public List<string> Events { get; } = new();

        /// <summary>
        /// Passing no layouts gives a door without a hinge. The tune callback runs last in the
        /// setup, so it overrides the values set here. The event handlers are attached only after
        /// DamageRig has run its first frame, so a door that is loose from the start leaves no
        /// "lose" entry.
        /// </summary>
        public DoorRig(Action<DetachableObject>? tune = null, params PartJoint[] layouts)
        {
            Rig = new DamageRig(car =>
            {
                var o = car.Runtime.CreateObject("Door", car.Node);
                o.Node.LocalPosition = DoorPlace;
                o.AddMeshRenderer(MeshPrimitives.Box(new Vector3(0.1f, 0.8f, 1.2f), name: "Door"), new Material("Paint"));
                o.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 1.2f);
                var door = o.AddComponent<DetachableObject>();
                door.Mass = DoorMass;
                door.LooseForce = 10f;
                door.Joints = layouts;
                door.BreakForce = 1e6f;
                var spare = car.Runtime.CreateObject("Spare collider", o.Node).AddComponent<SphereCollider>();
                spare.Radius = 0.2f;
                // Switched off on purpose: this collider shows whether detaching turns on
                // colliders that were authored off, and whether a repair turns them off again.
                spare.Enabled = false;
                var window = car.Runtime.CreateObject("Window", o.Node);
                window.Node.LocalPosition = new Vector3(0f, 0.5f, 0f);
                window.AddComponent<GlassDO>();
                car.Runtime.CreateObject("Lamp", o.Node).AddComponent<GlassDO>();
                tune?.Invoke(door);
            });
            var doorObject = Rig.Car.Node.Find("Door")!.Object;
            Door = doorObject.GetComponent<DetachableObject>()!;
            Window = doorObject.Node.Find("Window")!.Object.GetComponent<GlassDO>()!;
            Lamp = doorObject.Node.Find("Lamp")!.Object.GetComponent<GlassDO>()!;
            Shell = doorObject.GetComponent<BoxCollider>()!;
            Spare = doorObject.Node.Find("Spare collider")!.Object.GetComponent<SphereCollider>()!;
            Door.OnLoseAction += () => Events.Add("lose");
            Door.OnDetachAction += () => Events.Add("detach");
            Window.OnDeathAction += () => Events.Add("window dies");
            Lamp.OnDeathAction += () => Events.Add("lamp dies");
        }

        public Runtime Runtime => Rig.Runtime;

        public RigidBody Car => Rig.Car.RB;

        /// <summary>Steps while holding the car's velocity (m/s, the car's frame).</summary>
        public void DriveAt(float forward, int frames)
        {
            // The velocity is set again before each frame, so that the pull of the door or other
            // forces cannot let the speed drift away from the value under test. Spin is cleared to
            // keep the car's forward direction steady.
            for (int i = 0; i < frames; i++)
            {
                Car.Velocity = Rig.Car.Node.TransformDirection(new Vector3(0f, 0f, forward));
                Car.AngularVelocity = Vector3.Zero;
                Runtime.RunFrames(1);
            }
        }
    }

    /// <summary>Hinged at the door's front edge about the car's up axis; swings out 0..80 degrees.</summary>
    private static PartJoint FrontHinge(float spring = 0f, float target = 0f) => new()
    {
        hingeAnchor = new Vector3(0f, 0f, 0.6f),
        hingeAxis = Vector3.UnitY,
        useLimits = true,
        minLimit = -80f,
        maxLimit = 0f,
        useSpring = spring > 0f,
        springForce = spring,
        springDamper = 2f,
        springTargetPosition = target,
    };

    /// <summary>
    /// Above 20 m/s forward the door tears off after 2 s. The spring force runs from 20 at rest to
    /// 220 at that speed, and the target angle is -5 when driving forward and -40 otherwise.
    /// </summary>
    private static PartJoint SpeedHinge() => FrontHinge(spring: 20f, target: -40f) with
    {
        UseDetachSpeed = true,
        maxDetachSpeed = 20f,
        carDirection = 1,
        DetachTime = 2f,
        springTargetPositionMaxSpeed = -5f,
        springForceMaxSpeed = 220f,
    };

    /// <summary>
    /// Adding up, 4 + 4 = 8 stays under 10 and the next 3 brings 11, so the third call loosens.
    /// Without adding up each force stands alone, and exactly 10 is enough. A negative threshold
    /// means the part cannot be loosened, even by 1000.
    /// </summary>
    [Theory]
    // adds up, loose force, forces handed in, the call that loosens it (0: none)
    [InlineData(true, 10f, new[] { 4f, 4f, 3f }, 3)]
    [InlineData(false, 10f, new[] { 4f, 4f, 3f }, 0)]
    [InlineData(false, 10f, new[] { 4f, 10f }, 2)]
    [InlineData(true, -1f, new[] { 1000f }, 0)]
    public void Forces_loosen_a_part_at_its_threshold(bool addsUp, float looseForce, float[] forces, int loosensAt)
    {
        var door = new DoorRig(d => { d.UseLoseHealth = addsUp; d.LooseForce = looseForce; }, FrontHinge());
        int at = 0;
        for (int i = 0; i < forces.Length; i++)
        {
            door.Door.SetDamageForce(forces[i]);
            // The part stays loose after the first time, so the check on zero keeps the number of
            // the call that did it.
            if (door.Door.IsLoose && at == 0)
                at = i + 1;
        }
        Assert.Equal(loosensAt, at);
    }

    [Fact]
    public void Coming_loose_gives_the_part_its_own_body_on_a_hinge_and_kills_what_is_mounted_on_it_once()
    {
        var door = new DoorRig(layouts: FrontHinge());
        // Read before the door comes loose, because its 10 kg is then taken off the car and given
        // to the door's own body.
        float carMass = door.Car.Mass;
        door.Door.SetDamageForce(10f);

        Assert.Equal(["lose"], door.Events);
        var body = door.Door.GetComponent<RigidBody>()!;
        Assert.Equal(DoorMass, body.Mass);
        Assert.Equal(carMass - DoorMass, door.Car.Mass);
        Assert.NotNull(door.Door.Hinge);
        Assert.Same(door.Car, door.Door.Hinge!.ConnectedBody);
        Assert.Equal(FrontHinge().hingeAnchor, door.Door.Hinge.Anchor);

        // The glass dies during the following frames and not in the call itself. Three frames also
        // show that no death is reported twice.
        door.Runtime.RunFrames(3);
        Assert.Equal(["lose", "window dies", "lamp dies"], door.Events);
        Assert.False(door.Door.IsDetached);
        // Still on the car, hanging at its hinge.
        Assert.True(Vector3.Distance(door.Door.Hinge.WorldAnchor, door.Door.Hinge.WorldConnectedAnchor) < 0.02f);
    }

    [Fact]
    public void A_part_loose_from_the_start_hangs_again_after_each_repair_on_the_same_body()
    {
        // A threshold of zero means loose from the start, unlike a negative one. Repair therefore
        // brings the door back to hanging, and the body must be kept: the two frames would expose
        // a destroy that was only pending.
        var door = new DoorRig(d => d.LooseForce = 0f, FrontHinge());
        Assert.True(door.Door.IsLoose);
        var body = door.Door.GetComponent<RigidBody>();
        Assert.NotNull(body);

        door.Door.RestoreObject();
        door.Runtime.RunFrames(2);
        Assert.True(door.Door.IsLoose);
        Assert.Same(body, door.Door.GetComponent<RigidBody>());
        Assert.True(body!.IsAlive);
    }

    [Fact]
    public void A_hinge_that_breaks_under_the_hanging_weight_lets_the_part_fall_with_every_collider_on()
    {
        // Ten kilograms weigh about 98 N under Earth gravity, far above a break force of 20, so
        // hanging is enough to break the hinge.
        var door = new DoorRig(d => d.BreakForce = 20f, FrontHinge());
        door.Door.SetDamageForce(10f);
        door.Runtime.RunFrames(5);

        Assert.True(door.Door.IsDetached);
        Assert.Equal(["lose", "window dies", "lamp dies", "detach"], door.Events);
        Assert.Null(door.Door.Node.Parent);
        Assert.True(door.Shell.Enabled && door.Spare.Enabled);
        Assert.False(door.Door.Enabled);
    }

    [Fact]
    public void A_part_without_a_hinge_falls_off_at_the_next_frame_and_one_dragged_from_its_mount_as_well()
    {
        // No layout is passed, so there is nothing to hang from and one frame is enough to detach.
        var free = new DoorRig();
        free.Door.SetDamageForce(10f);
        free.Runtime.RunFrames(1);
        Assert.True(free.Door.IsDetached);

        var dragged = new DoorRig(layouts: FrontHinge());
        dragged.Door.SetDamageForce(10f);
        dragged.Runtime.RunFrames(2);
        Assert.False(dragged.Door.IsDetached);
        // The hinge gives way without breaking: the part ends up more than half a metre from where it hung.
        dragged.Door.Hinge!.Enabled = false;
        // A shift of 0.6 m is just past the half-metre limit. The hinge is disabled first so that
        // it cannot pull the door back during the frame.
        dragged.Door.Node.Position += new Vector3(0.6f, 0f, 0f);
        dragged.Runtime.RunFrames(1);
        Assert.True(dragged.Door.IsDetached);
    }

    [Fact]
    public void Driving_fast_the_way_that_pushes_the_part_tears_it_off_after_its_time_and_slowing_down_starts_over()
    {
        var door = new DoorRig(layouts: SpeedHinge());
        door.Door.SetDamageForce(10f);

        door.DriveAt(25f, 60); // 1.2 s
        Assert.True(door.Door.DetachTimerSeconds > 1f);
        // Five frames below 20 m/s must set the timer back to zero, not just pause it.
        door.DriveAt(15f, 5);
        Assert.Equal(0f, door.Door.DetachTimerSeconds);
        Assert.False(door.Door.IsDetached);

        // 99 frames are 1.98 s, just short of the 2 s limit, and three more reach 2.04 s. Had the
        // earlier 1.2 s been kept, the door would already be off here.
        door.DriveAt(25f, 99);
        Assert.False(door.Door.IsDetached);
        door.DriveAt(25f, 3);
        Assert.True(door.Door.IsDetached);
    }

    [Fact]
    public void Backward_the_timer_never_starts_and_the_spring_aims_at_its_own_target_with_its_force_blended_by_speed()
    {
        var door = new DoorRig(layouts: SpeedHinge());
        door.Door.SetDamageForce(10f);

        // 150 frames are 3 s, longer than the detach time, so only the direction can be what holds
        // the timer at zero. The spring force still follows the speed in reverse and stops at 220,
        // although 25 m/s is above the detach speed.
        door.DriveAt(-25f, 150);
        Assert.False(door.Door.IsDetached);
        Assert.Equal(0f, door.Door.DetachTimerSeconds);
        Assert.Equal(-40f, door.Door.Hinge!.Spring.TargetPosition);
        Assert.Equal(220f, door.Door.Hinge.Spring.Spring);

        door.DriveAt(10f, 10); // half the detach speed, forward
        // 10 of 20 m/s is a blend of one half: 20 + (220 - 20) * 0.5 = 120. The target switches to
        // -5 at once and is not blended.
        Assert.Equal(-5f, door.Door.Hinge.Spring.TargetPosition);
        Assert.Equal(120f, door.Door.Hinge.Spring.Spring, 2);
    }

    [Fact]
    public void A_repair_puts_the_part_back_where_it_was_made_with_its_colliders_as_authored()
    {
        var door = new DoorRig(d => d.BreakForce = 20f, FrontHinge());
        door.Door.SetDamageForce(10f);
        // Thirty frames give the door time to break off and fall, so finding it at its exact mount
        // later can only come from the repair.
        door.Runtime.RunFrames(30);
        Assert.True(door.Door.IsDetached);

        door.Door.RestoreObject();
        // One frame after the repair, the hinge and the door's own body must be gone. This door is
        // not loose by default, so unlike the one with threshold zero it keeps neither.
        door.Runtime.RunFrames(1);

        Assert.False(door.Door.IsLoose || door.Door.IsDetached);
        Assert.True(door.Door.Enabled);
        Assert.Same(door.Rig.Car.Node, door.Door.Node.Parent);
        Assert.Equal(DoorPlace, door.Door.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, door.Door.Node.LocalRotation);
        Assert.True(door.Shell.Enabled);
        Assert.False(door.Spare.Enabled);
        Assert.Null(door.Door.Hinge);
        Assert.Null(door.Door.GetComponent<RigidBody>());
        // The force left before loosening is back at the full 10, so earlier hits do not count
        // towards the next time.
        Assert.Equal(10f, door.Door.RemainingLooseForce);
    }
}
