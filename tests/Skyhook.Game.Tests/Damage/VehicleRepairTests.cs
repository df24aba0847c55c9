/*
 * Checks that a wrecked car is put back exactly as it was built, by an immediate or a smooth
 * repair. Rig builds a car with three added panels, and the test reads its vertices, normals and
 * mass before Wreck damages it, since AssertAsBuilt compares with those values at the end. A
 * smooth repair runs over many frames while IsRestoring is true, so those tests step the runtime
 * and watch the car on the way. An immediate one is checked after a single frame.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Damage;

[Collection(SharedStateCollection.Name)]
public class VehicleRepairTests
{
    /// <summary>The damage rig with three panels: a hood and a bumper that fall off at once when loosened (no hinge) and a door that hangs on one.</summary>
    private static DamageRig Rig(bool smooth) => new(car =>
    {
        car.GetComponent<VehicleDamageController>()!.SmoothMeshRestore = smooth;
        AddPanel(car, "Hood", new Vector3(0f, 0.7f, 1.6f));
        AddPanel(car, "Bumper", new Vector3(0f, -0.4f, 2.3f));
        var door = AddPanel(car, "Door", new Vector3(0.95f, 0f, 0f));
        // The high break force keeps the door on its hinge when it is loosened, so one panel hangs
        // while the other two fall off.
        door.BreakForce = 1e6f;
        door.Joints = [new PartJoint { hingeAnchor = new Vector3(0f, 0f, 0.5f), hingeAxis = Vector3.UnitY, useLimits = true, minLimit = -60f, maxLimit = 0f }];
    });

    private static DetachableObject AddPanel(CarController car, string name, Vector3 at)
    {
        var o = car.Runtime.CreateObject(name, car.Node);
        // The panels are placed in the car's own frame, and the order in which they are added is
        // the order in which the repair brings them back.
        o.Node.LocalPosition = at;
        o.AddMeshRenderer(MeshPrimitives.Box(new Vector3(0.3f, 0.3f, 0.3f), name: name), new Material("Paint"));
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var part = o.AddComponent<DetachableObject>();
        part.Mass = 12f;
        return part;
    }

    private static DetachableObject Panel(DamageRig rig, string name) => rig.Damage.DetachableObjects.Single(p => p.Name == name);

    /// <summary>Dents the plate, breaks the pane, takes a wheel off, and loosens every panel (the hood and bumper fall off).</summary>
    private static void Wreck(DamageRig rig)
    {
        for (int i = 0; i < 4; i++)
        {
            rig.Damage.DoSetDamage(rig.HeadOn(35f));
            rig.Damage.FinalizeDamage();
        }
        rig.Pane.Kill();
        rig.Car.Wheels[0].Kill();
        foreach (var panel in rig.Damage.DetachableObjects)
            panel.SetAsLoose();
        // Loosened panels come off while frames run, so the check below has to wait for them. It
        // guards the tests themselves: a repair proves little if nothing fell off.
        rig.Runtime.RunFrames(2);
        Assert.True(Panel(rig, "Hood").IsDetached && Panel(rig, "Bumper").IsDetached && !Panel(rig, "Door").IsDetached,
            string.Join(", ", rig.Damage.DetachableObjects.Select(p => $"{p.Name} {p.IsLoose} {p.IsDetached}")));
    }

    private static void AssertAsBuilt(DamageRig rig, Vector3[] vertices, Vector3[] normals, float mass)
    {
        var record = rig.PlateRecord;
        // The comparisons are exact, without tolerance, so a repair that blends back and stops a
        // hair short of the built shape fails.
        Assert.Equal(record.InitialVerts, record.Verts);
        Assert.Equal(vertices, rig.Plate.Mesh!.Vertices);
        Assert.Equal(normals, rig.Plate.Mesh.Normals);
        Assert.All(rig.Damage.DamageableObjects, d => Assert.Equal(d.DamageableObject.InitHealth, d.DamageableObject.Health));
        Assert.All(rig.Damage.DetachableObjects, p => Assert.False(p.IsLoose || p.IsDetached || p.Hinge is not null));
        // A fallen part has to hang under the car's node again, or it would look whole and yet
        // stay behind when the car moves.
        Assert.All(rig.Damage.DetachableObjects, p => Assert.Same(rig.Car.Node, p.Node.Parent));
        Assert.Equal(mass, rig.Car.RB.Mass);
        Assert.False(rig.Car.RB.IsKinematic);
        Assert.True(rig.Car.Wheels[0].Enabled);
    }

    [Theory]
    // time, value of the default repair curve: a small dip, past the middle at 0.58, overshooting to 1.08, then 1
    [InlineData(0.07f, -0.03f)]
    [InlineData(0.5f, 0.575f)]
    [InlineData(0.88f, 1.08f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void The_default_repair_curve_dips_overshoots_and_settles(float time, float value)
    {
        // A time of 2 lies past the end of the curve and must hold the last value of 1.
        Assert.Equal(value, VehicleDamageController.DefaultSmoothRestoreCurve().Evaluate(time), 2);
    }

    [Fact]
    public void An_immediate_repair_of_a_car_on_its_side_sets_it_upright_a_metre_up_with_its_heading_and_everything_as_built()
    {
        var rig = Rig(smooth: false);
        var vertices = rig.Plate.Mesh!.Vertices;
        var normals = rig.Plate.Mesh.Normals;
        float mass = rig.Car.RB.Mass;
        Wreck(rig);
        rig.Car.RB.Velocity = rig.Car.RB.AngularVelocity = Vector3.Zero;
        // System.Numerics applies the right-hand rotation first: the car is rolled 90° about its
        // own z axis and then turned to a heading of 70°, which the repair must keep while it
        // removes the roll.
        rig.Car.Node.Rotation = VehicleBodyMath.HeadingRotation(70f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rig.Runtime.RunFrames(1);
        // The position is read after the frame, so that any movement in it does not count against
        // the metre of lift.
        var lying = rig.Car.Node.Position;

        rig.Car.RestoreVehicle();
        rig.Runtime.RunFrames(1);

        Assert.True(rig.Car.Node.Up.Y > 0.9999f, $"up {rig.Car.Node.Up}");
        Assert.Equal(70f, VehicleBodyMath.Yaw(rig.Car.Node.Rotation), 2);
        Assert.True(Vector3.Distance(lying + new Vector3(0f, 1f, 0f), rig.Car.Node.Position) < 1e-3f, $"at {rig.Car.Node.Position}, lay at {lying}");
        AssertAsBuilt(rig, vertices, normals, mass);
    }

    [Fact]
    public void A_smooth_repair_holds_the_car_kinematic_lets_the_dents_overshoot_and_ends_exactly_as_built()
    {
        var rig = Rig(smooth: true);
        var vertices = rig.Plate.Mesh!.Vertices;
        var normals = rig.Plate.Mesh.Normals;
        float mass = rig.Car.RB.Mass;
        Wreck(rig);
        int restores = 0;
        rig.Damage.OnRestoreAction += () => restores++;
        int centre = (DamageRig.PlateRows / 2) * DamageRig.PlateColumns + DamageRig.PlateColumns / 2;
        float made = rig.PlateRecord.InitialVerts[centre].Z;
        // The dent must be more than 5 cm deep at the start. An overshoot to 1.08 then carries
        // this vertex about 0.05 × 0.08 = 4 mm past its built place, well above the 1 mm asked for
        // below.
        Assert.True(rig.PlateRecord.Verts[centre].Z < made - 0.05f);

        rig.Damage.RestoreCar();
        // The event fires within the call to RestoreCar, and the later check shows that the end of
        // the repair does not fire it again.
        Assert.Equal(1, restores);
        float farthestOut = float.NegativeInfinity;
        int frames = 0;
        while (rig.Damage.IsRestoring)
        {
            Assert.True(rig.Car.RB.IsKinematic, $"dynamic at frame {frames} of the repair");
            rig.Runtime.RunFrames(1);
            farthestOut = MathF.Max(farthestOut, rig.Plate.Mesh.Vertices[centre].Z - made);
            // The limit turns a repair that does not end into a failed test instead of an endless
            // loop.
            Assert.True(++frames < 200);
        }

        Assert.True(farthestOut > 0.001f, $"the dent came back at most {farthestOut} m past the surface");
        Assert.Equal(1, restores);
        AssertAsBuilt(rig, vertices, normals, mass);
    }

    [Fact]
    public void Fallen_off_parts_pop_back_a_tenth_of_a_second_apart_and_a_hanging_one_without_a_pause()
    {
        var rig = Rig(smooth: true);
        Wreck(rig);
        var back = new Dictionary<string, double>();
        rig.Damage.RestoreCar();
        while (rig.Damage.IsRestoring)
        {
            rig.Runtime.RunFrames(1);
            // The first frame in which a panel is no longer loose is kept as its return time. A
            // panel that did not come back would have no entry, and the lookup below would throw.
            foreach (var part in rig.Damage.DetachableObjects)
                if (!part.IsLoose && !back.ContainsKey(part.Name))
                    back[part.Name] = rig.Runtime.Time.FrameTime;
        }
        // Panels in the order collected: hood, bumper, door. A wait ends on the first frame at or
        // past its time, so the gap is a tenth of a second or one 0.02 s frame more.
        Assert.InRange(back["Bumper"] - back["Hood"], 0.099, 0.121);
        Assert.Equal(back["Bumper"], back["Door"], 3);
    }

    [Fact]
    public void A_repair_during_a_smooth_repair_starts_over_from_where_the_car_is_and_still_ends_whole()
    {
        var rig = Rig(smooth: true);
        var vertices = rig.Plate.Mesh!.Vertices;
        var normals = rig.Plate.Mesh.Normals;
        float mass = rig.Car.RB.Mass;
        Wreck(rig);

        rig.Damage.RestoreCar();
        // 25 frames of 0.02 s are half a second, and the assertion after them makes sure the
        // second repair really interrupts the first.
        rig.Runtime.RunFrames(25); // into the blend
        Assert.True(rig.Damage.IsRestoring);
        rig.Damage.RestoreCar();
        rig.Runtime.RunFrames(3);
        // An immediate repair cuts a smooth one short without leaving the body kinematic.
        rig.Damage.SmoothMeshRestore = false;
        rig.Damage.RestoreCar();
        rig.Runtime.RunFrames(1);

        Assert.False(rig.Damage.IsRestoring);
        AssertAsBuilt(rig, vertices, normals, mass);
    }
}
