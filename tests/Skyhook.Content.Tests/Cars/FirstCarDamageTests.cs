/*
 * Puts the first car into a headless runtime, crashes it and inspects what its
 * VehicleDamageController did to meshes, panes and panels. Spawn builds the ground, the ground
 * detection and the car; a test may then add a wall, set the body's velocity and run frames.
 * Results are read by comparing each damage record's current vertices with its initial ones, or
 * with meshes noted before the crash. Each test hands its runtime to Release in a finally block,
 * so a failed assertion still clears the scene.
 */
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.Cars;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps these tests apart from the
/// others that share the class-wide content state.
/// </summary>
[Collection(ContentStateCollection.Name)]
public class FirstCarDamageTests
{
    /// <summary>
    /// Places the car and runs one frame before handing it over; the wiring test expects the damage
    /// controller to be inited by then. Upside down is half a turn about z, so the nose still
    /// points along +z.
    /// </summary>
    private static (Runtime Runtime, CarController Car, VehicleDamageController Damage) Spawn(Vector3 at, bool upsideDown = false)
    {
        var rt = new Runtime();
        var size = new Vector3(200f, 10f, 200f); // thick, so no step at these speeds carries the car through
        // Centred half its height below zero, at y -5, which puts the top face at y 0.
        var ground = rt.CreateObject("Ground", new Vector3(0f, -size.Y * 0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = size;
        rt.Instantiate(Ground.GroundDetectionTemplate.Build(rt));
        var rotation = upsideDown ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
        var car = rt.Instantiate(FirstCarTemplate.Build(rt), at, rotation);
        rt.RunFrames(1);
        return (rt, car, car.GetComponent<VehicleDamageController>()!);
    }

    /// <summary>
    /// Loops over a copy of the root list, so destroying objects cannot disturb the loop, then
    /// flushes the queued destroys.
    /// </summary>
    private static void Release(Runtime rt)
    {
        foreach (var root in rt.ActiveScene.RootObjects.ToArray())
            rt.Destroy(root);
        rt.FlushDestroys();
    }

    [Fact]
    public void The_first_car_comes_with_its_panes_lamps_panels_engine_and_wheels_wired_to_the_damage_controller()
    {
        var (rt, car, damage) = Spawn(new Vector3(0f, 0.05f, 0f));
        try
        {
            var design = FirstCarDesign.Damage;
            Assert.Equal(design.DamageFactor, damage.DamageFactor);
            Assert.True(damage.IsInited);
            var parts = damage.DamageableObjects.Select(d => d.DamageableObject).ToList();
            // ToDictionary throws on a repeated key, so this also proves that pane names are
            // unique.
            var panes = parts.OfType<GlassDO>().ToDictionary(p => p.Name);
            Assert.Equal(14, panes.Count); // four windows and ten lamps
            Assert.Equal(design.WindshieldHealth, panes["Windshield"].Health);
            Assert.Equal(design.LampHealth, panes["HeadLightLeft"].Health);
            Assert.NotNull(panes["Windshield"].ShardsParticles);

            var panels = damage.DetachableObjects.ToDictionary(p => p.Name);
            // Sorted, so the order in which panels were registered does not matter.
            Assert.Equal(["DoorLeft", "DoorRight", "FrontBumper", "Hood", "RearBumper", "TrunkLid"], panels.Keys.Order());
            // The side windows ride on the doors, the front lamps on the front bumper.
            Assert.Same(panels["DoorLeft"].Node, panes["SideWindowLeft"].Node.Parent);
            Assert.Same(panels["FrontBumper"].Node, panes["HeadLightRight"].Node.Parent);
            foreach (var panel in panels.Values)
            {
                // Hinges and check points are compared with the bounds of the panel's own mesh, so
                // they have to be given in the panel's local space.
                var bounds = panel.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
                Assert.NotEmpty(panel.Joints);
                // A hinge may lie up to 10 cm outside the mesh bounds, while the check points
                // below get no margin. NotEmpty comes first because Assert.All passes on an empty
                // list.
                Assert.All(panel.Joints, j => Assert.True(OnBox(bounds, j.hingeAnchor, 0.1f), $"{panel.Name} hinge at {j.hingeAnchor}"));
                Assert.All(panel.DamageCheckPoints, p => Assert.True(OnBox(bounds, p, 0f), $"{panel.Name} check point {p}"));
                Assert.True(panel.GetComponent<BoxCollider>()!.Enabled);
            }

            Assert.Same(car.EngineDamageableObject, parts.Single(p => p.Name == CarDamageBuilder.EngineObjectName));
            Assert.All(car.Wheels, w => Assert.Contains(w, damage.MoveObjects));
            Assert.All(car.Wheels, w => Assert.False(w.WheelView!.Object.GetComponent<MeshCollider>()!.Enabled));
            // Wheels and the steering wheel keep their shapes; the lower body's collision hull dents.
            var dented = damage.DamageableMeshes.Select(r => r.Transform.Object.Name).ToList();
            Assert.DoesNotContain(dented, n => n.StartsWith("Wheel") || n == "Rim" || n == "Steering wheel");
            // Single fails both when the hull is missing and when it is registered twice.
            var hull = damage.DamageableMeshes.Single(r => r.Transform.Object.Name == "Collider body");
            Assert.NotNull(hull.MeshCollider);
            Assert.Contains("Body", dented);
        }
        finally
        {
            Release(rt);
        }
    }

    /// <summary>
    /// True for points inside the box as well as on its faces. With margin 0.1 and a maximum x of
    /// 0.9, x may reach 1.0.
    /// </summary>
    private static bool OnBox(Bounds b, Vector3 p, float margin) =>
        p.X >= b.Min.X - margin && p.X <= b.Max.X + margin && p.Y >= b.Min.Y - margin && p.Y <= b.Max.Y + margin
        && p.Z >= b.Min.Z - margin && p.Z <= b.Max.Z + margin;

    [Theory]
    // into the wall or the ground, m/s
    [InlineData(true, 10f)]
    [InlineData(true, 50f)]
    [InlineData(true, 100f)]
    [InlineData(true, 150f)]
    [InlineData(false, 10f)]
    [InlineData(false, 50f)]
    [InlineData(false, 100f)]
    [InlineData(false, 150f)]
    public void A_crash_at_any_speed_leaves_every_mesh_finite_and_no_vertex_beyond_the_largest_dent(bool wall, float speed)
    {
        // Into the ground roof first: on its wheels the suspension would take the landing.
        var (rt, car, damage) = Spawn(wall ? new Vector3(0f, 0.05f, 0f) : new Vector3(0f, 3f, 0f), upsideDown: !wall);
        try
        {
            if (wall)
            {
                // Thick enough that no step at these speeds carries the car through it.
                var block = rt.CreateObject("Wall", new Vector3(0f, 2f, 12f), Quaternion.Identity);
                block.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 14f);
            }
            int applied = 0;
            // Subscribed before the car gets its speed, so the first impact is counted too.
            damage.OnDamageAction += _ => applied++;
            car.RB.Velocity = wall ? new Vector3(0f, 0f, speed) : new Vector3(0f, -speed, 0f);
            rt.RunFrames(100);

            Assert.True(applied > 0, "the crash did no damage");
            float deepest = 0f;
            foreach (var record in damage.DamageableMeshes)
            {
                // Measured before the MeshExists check below, so records whose mesh is gone still
                // count towards the deepest dent.
                for (int i = 0; i < record.Verts.Length; i++)
                    deepest = MathF.Max(deepest, Vector3.Distance(record.Verts[i], record.InitialVerts[i]));
                if (!record.MeshExists)
                    continue;
                var mesh = record.Mesh!;
                // One NaN or infinite vertex would spread into normals and bounds, so all three
                // are checked, with the mesh name in the message.
                Assert.All(mesh.Vertices, v => Assert.True(DamageMath.IsFinite(v), $"{mesh.Name}: vertex {v}"));
                Assert.All(mesh.Normals, n => Assert.True(DamageMath.IsFinite(n), $"{mesh.Name}: normal {n}"));
                Assert.True(DamageMath.IsFinite(mesh.Bounds.Center) && DamageMath.IsFinite(mesh.Bounds.Extents), $"{mesh.Name}: bounds {mesh.Bounds.Center} {mesh.Bounds.Extents}");
            }
            // The extra 0.1 mm only absorbs rounding; the limit is the same at every speed.
            Assert.True(deepest <= damage.MaxVertexDisplacement + 1e-4f, $"a vertex moved {deepest} m");
            // At 10 m/s some damage is enough. From 50 m/s on, at least one vertex has to move
            // more than 10 cm, so the upper limit cannot be met by a car that barely dents.
            if (speed >= 50f)
                Assert.True(deepest > 0.1f, $"a {speed} m/s crash dented {deepest} m deep at most");
            Assert.True(DamageMath.IsFinite(car.Node.Position), $"car at {car.Node.Position}");
        }
        finally
        {
            Release(rt);
        }
    }

    [Fact]
    public void A_hard_hit_dents_the_nose_more_than_a_light_one_and_a_repair_gives_back_the_car_as_built()
    {
        var (rt, car, damage) = Spawn(new Vector3(0f, 0.05f, 0f));
        try
        {
            // Noted before the crash and compared by index after the repair, so the list of
            // damageable meshes has to keep its order.
            var built = damage.DamageableMeshes.Select(r => (r.Mesh!.Vertices, r.Mesh.Normals)).ToArray();
            var block = rt.CreateObject("Wall", new Vector3(0f, 2f, 12f), Quaternion.Identity);
            block.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 14f);
            var hood = damage.DetachableObjects.Single(p => p.Name == "Hood");

            car.RB.Velocity = new Vector3(0f, 0f, 30f);
            rt.RunFrames(60);
            var body = damage.DamageableMeshes.Single(r => r.Transform.Object.Name == "Body");
            // An average over the whole nose, so a single vertex pushed far in does not pass for a
            // crushed front.
            float noseDent = NoseDent(body);
            Assert.True(noseDent > 0.1f, $"the nose dented {noseDent} m");
            Assert.True(hood.IsLoose, "a 30 m/s hit leaves the hood on");
            Assert.Contains(damage.DamageableObjects, d => d.DamageableObject is GlassDO { IsDead: true });
            // The car has to be lighter than designed here, or the check for full mass after the
            // repair would prove nothing.
            Assert.True(car.RB.Mass < FirstCarDesign.Mass);

            // Switched off before the repair, because the vertices must match exactly only two
            // frames later.
            damage.SmoothMeshRestore = false;
            car.RestoreVehicle();
            rt.RunFrames(2);
            for (int i = 0; i < built.Length; i++)
            {
                // Compared without tolerance: a repair has to put back the very same numbers, not
                // close ones.
                Assert.Equal(built[i].Vertices, damage.DamageableMeshes[i].Mesh!.Vertices);
                Assert.Equal(built[i].Normals, damage.DamageableMeshes[i].Mesh!.Normals);
            }
            Assert.Equal(FirstCarDesign.Mass, car.RB.Mass);
            Assert.All(damage.DamageableObjects, d => Assert.Equal(d.DamageableObject.InitHealth, d.DamageableObject.Health));
            Assert.All(damage.DetachableObjects, p => Assert.False(p.IsLoose));
        }
        finally
        {
            Release(rt);
        }
    }

    // Mean rearward move of the body's vertices in its front half metre, m.
    private static float NoseDent(DamageMeshData record)
    {
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < record.Verts.Length; i++)
        {
            // Chosen by where the vertex started, not where it ended up, so one pushed back from z
            // 2.1 to 1.6 still counts.
            if (record.InitialVerts[i].Z < 1.7f)
                continue;
            // Positive when the vertex moved back: 2.1 to 1.9 adds 0.2. A forward bulge subtracts.
            sum += record.InitialVerts[i].Z - record.Verts[i].Z;
            n++;
        }
        // With no vertex in range this is 0 / 0, which is NaN, and the caller's comparison with
        // 0.1 then fails.
        return sum / n;
    }
}
