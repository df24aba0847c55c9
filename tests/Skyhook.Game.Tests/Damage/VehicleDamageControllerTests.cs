/*
 * Checks the path from a physics contact to dents in the plate and damage to parts. OnCollision
 * turns a contact report into damage records: those of a starting contact are applied at once,
 * those of a pressing contact wait in DamageQueue until a later step. Other tests skip the contact
 * and hand a record to DoSetDamage, then call FinalizeDamage, which ends the batch; meshes and
 * part health are read only after that. Every test of the controller builds its own DamageRig, so
 * dents and health do not carry over from one test to the next.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Damage;

[Collection(SharedStateCollection.Name)]
public class VehicleDamageControllerTests
{
    private static readonly Vector3 IntoFront = new(0f, 0f, -1f); // the car faces +z: this points into its nose

    // ---- contacts into damage records ----

    [Theory]
    // stay, relative speed, impulse (N s), contacts, records made
    [InlineData(false, 0.9f, 0f, 1, 0)]       // a start must beat the threshold of 1 with its speed
    [InlineData(false, 1.1f, 0f, 1, 1)]
    [InlineData(true, 0.9f, 0f, 1, 0)]
    [InlineData(true, 0f, 2500f, 2, 2)]       // pressing at rest: the impulse (2.5) carries it
    [InlineData(false, 0f, 2500f, 2, 0)]      // a start does not count its impulse
    [InlineData(false, 20f, 0f, 5, 3)]        // only the first three contacts
    public void A_collision_becomes_records_only_past_the_threshold_and_for_its_first_contacts(bool stay, float speed, float impulse, int contacts, int expected)
    {
        var rig = new DamageRig();
        rig.Damage.OnCollision(rig.Report(IntoFront * speed, -IntoFront * impulse, contacts), stay);
        // Records of a pressing contact are counted in the queue, since no step has run yet;
        // records of a start have already been applied.
        int made = stay ? rig.Damage.DamageQueue.Count : rig.Applied.Count;
        Assert.Equal(expected, made);
        var records = stay ? rig.Damage.DamageQueue.ToList() : rig.Applied;
        // The records of one collision share its damage equally: two contacts give 0.5 each, five
        // give 1/3 each because three are kept. With no records the check passes on an empty list.
        Assert.All(records, r => Assert.Equal(1f / Math.Min(contacts, 3), r.DamageMultiplier, 6));
    }

    [Fact]
    public void A_pressing_contact_uses_the_scaled_impulse_turned_to_push_into_the_car()
    {
        var rig = new DamageRig();
        // The impulse points out of the car's nose: a contact can only push in, so it is turned round.
        var outward = new Vector3(0f, 0f, 2500f);
        rig.Damage.OnCollision(rig.Report(Vector3.Zero, outward, 1), true);

        var record = Assert.Single(rig.Damage.DamageQueue);
        // The impulse of 2500 is scaled by a thousandth to 2.5, and its sign is turned so that
        // force and normal both point along -z, into the nose.
        Assert.Equal(new Vector3(0f, 0f, -2.5f), record.DamageForce);
        Assert.Equal(-Vector3.UnitZ, record.SurfaceNormal);
    }

    [Theory]
    // other body's mass share of the car's, mass factor
    [InlineData(0.05f, 0.2236f)]
    [InlineData(0.1f, 0.3162f)]
    [InlineData(0.2f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    public void Light_bodies_do_reduced_damage(float share, float factor)
    {
        // The reduced factors are the square root of the mass share: √0.05 = 0.2236 and √0.1 =
        // 0.3162. From a share of 0.2 upwards there is no reduction, so the factor jumps to 1
        // instead of running on smoothly from √0.2 = 0.447.
        Assert.Equal(factor, DamageMath.MassFactor(share * 1500f, 1500f), 4);
    }

    [Fact]
    public void A_light_body_hitting_the_car_marks_its_records_with_the_mass_factor_and_a_kinematic_one_does_not()
    {
        var rig = new DamageRig();
        // The crate is placed 40 m below the origin to keep it clear of the car; the contact
        // exists only in the report.
        var crate = rig.Runtime.CreateObject("Crate", new Vector3(0f, -40f, 0f), Quaternion.Identity);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 0.05f * rig.Car.RB.Mass;

        rig.Damage.OnCollision(rig.Report(IntoFront * 20f, Vector3.Zero, 1, body), false);
        // The same body is reported twice and only this flag changes between the reports, so the
        // step from 0.2236 to 1 comes from it alone.
        body.IsKinematic = true;
        rig.Damage.OnCollision(rig.Report(IntoFront * 20f, Vector3.Zero, 1, body), false);

        Assert.Equal([0.2236f, 1f], rig.Applied.Select(r => MathF.Round(r.MassFactor, 4)));
    }

    [Fact]
    public void Collisions_of_a_vehicle_simulated_elsewhere_and_corrupt_reports_make_no_damage()
    {
        var rig = new DamageRig();
        rig.Car.IsLocalVehicle = false;
        rig.Damage.OnCollision(rig.Report(IntoFront * 30f, Vector3.Zero, 1), false);
        // The car is made local again first, so that the two reports below can be refused only for
        // their numbers: a NaN speed on a start and an infinite impulse on a pressing contact.
        rig.Car.IsLocalVehicle = true;
        rig.Damage.OnCollision(rig.Report(new Vector3(float.NaN, 0f, -30f), Vector3.Zero, 1), false);
        rig.Damage.OnCollision(rig.Report(IntoFront * 30f, new Vector3(0f, float.PositiveInfinity, 0f), 1), true);

        Assert.Empty(rig.Applied);
        Assert.Empty(rig.Damage.DamageQueue);
        Assert.Equal(0f, rig.LargestDent());
    }

    [Fact]
    public void A_burst_of_contacts_stays_within_the_queue_bound_and_drains_three_records_a_step()
    {
        var rig = new DamageRig(car => car.GetComponent<VehicleDamageController>()!.MaxDamageQueueCount = 10);
        for (int i = 0; i < 20; i++)
            rig.Damage.OnCollision(rig.Report(IntoFront * 5f, Vector3.Zero, 4), true);
        // Whole collisions are dropped once more than ten wait: at most one more collision's worth.
        Assert.Equal(12, rig.Damage.DamageQueue.Count);

        // One frame takes three records, 12 to 9, and three more frames take the remaining nine.
        // All twelve must reach Applied, so a record that was queued is not lost.
        rig.Runtime.RunFrames(1);
        Assert.Equal(9, rig.Damage.DamageQueue.Count);
        rig.Runtime.RunFrames(3);
        Assert.Empty(rig.Damage.DamageQueue);
        Assert.Equal(12, rig.Applied.Count);
    }

    // ---- one record: quality, strength, radius ----

    [Theory]
    // force direction in the car's frame, normal in the car's frame, applied
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f, true)]    // head-on
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, false)]    // across the normal: quality 0
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, false)]    // away from the surface
    public void A_blow_that_does_not_land_squarely_deforms_nothing_and_fires_no_event(float fx, float fy, float fz, float nx, float ny, float nz, bool applied)
    {
        var rig = new DamageRig();
        var data = rig.HeadOn(20f);
        data.DamageForce = new Vector3(fx, fy, fz) * 20f;
        data.SurfaceNormal = new Vector3(nx, ny, nz);
        rig.Damage.DoSetDamage(data);
        rig.Damage.FinalizeDamage();

        Assert.Equal(applied ? 1 : 0, rig.Applied.Count);
        Assert.Equal(applied, rig.LargestDent() > 0f);
        // This holds for every row alike: a blow with force, normal and direction to the centre
        // all in line has a quality of 0.6, not 1.
        Assert.Equal(0.6f, DamageMath.HitQuality(-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ), 6);
    }

    [Fact]
    public void Dents_fall_off_with_distance_as_the_curve_says_and_points_equally_far_move_alike()
    {
        var rig = new DamageRig();
        var data = rig.HeadOn(20f);
        rig.Damage.DoSetDamage(data);
        rig.Damage.FinalizeDamage();

        // 20 m/s at damage factor 1: strength 20, radius 3 m × 20 / 50.
        const float radius = 1.2f;
        var record = rig.PlateRecord;
        // Hit quality also depends on how well the blow points at the car's centre, so the
        // expected value is worked out from the real hit point and not taken as the 0.6 of a
        // perfect hit.
        var direction = Vector3.Normalize(rig.Damage.CenterPoint - data.DamagePoint);
        float quality = DamageMath.HitQuality(data.SurfaceNormal, -Vector3.UnitZ, direction);
        // A quality of 0.6 with a multiplier of 1 would give 20 × 0.6 × 0.01 = 0.12 m at the point
        // of impact.
        float atHit = 20f * quality * 0.01f * rig.Damage.DeformMultiplier; // m along the blow
        int c = DamageRig.PlateColumns / 2, r = DamageRig.PlateRows / 2;
        // The first four points are the hit itself, two at equal distance on either side of it,
        // and one off along the other axis. The rest lie farther out, where the curve has fallen
        // lower.
        foreach (var (i, j) in new[] { (c, r), (c + 2, r), (c - 2, r), (c, r + 3), (c + 5, r), (c - 8, r + 4), (c + 8, r - 4) })
        {
            // Vertices are stored row by row, so the row is multiplied by the number of columns.
            int k = j * DamageRig.PlateColumns + i;
            var moved = record.Verts[k] - record.InitialVerts[k];
            float d2 = Vector3.DistanceSquared(DamageRig.PlateVertex(i, j), DamageRig.PlateVertex(c, r));
            // The curve is read at the squared share of the radius: a point at half the radius
            // reads it at 0.25, not at 0.5.
            float expected = atHit * DamageRig.SmoothFalloff().Evaluate(d2 / (radius * radius));
            Assert.Equal(expected, -moved.Z, 1e-6f);
            Assert.Equal(0f, moved.X, 1e-6f);
        }
        // The mesh shows the working positions after the batch.
        Assert.Equal(record.Verts, rig.Plate.Mesh!.Vertices);
    }

    [Fact]
    public void A_force_beyond_the_largest_magnitude_acts_as_that_magnitude_with_the_full_radius()
    {
        // The two probes stand just inside and just outside the 3 m radius, so a radius that grew
        // with the force of 80 would reach the outer one.
        var capped = new DamageRig(car => AddProbes(car, 2.9f, 3.1f));
        var atMax = new DamageRig(car => AddProbes(car, 2.9f, 3.1f));
        capped.Damage.DoSetDamage(capped.HeadOn(80f));
        atMax.Damage.DoSetDamage(atMax.HeadOn(50f));
        capped.Damage.FinalizeDamage();
        atMax.Damage.FinalizeDamage();

        Assert.Equal(atMax.PlateRecord.Verts, capped.PlateRecord.Verts);
        // The radius at the largest force is 3 m.
        Assert.True(Probe(capped, "Probe 2.9").Health < 100f);
        Assert.Equal(100f, Probe(capped, "Probe 3.1").Health);
    }

    private static void AddProbes(Skyhook.Game.Vehicle.CarController car, params float[] behindHit)
    {
        foreach (float d in behindHit)
        {
            // The invariant culture keeps the decimal point in the name on any machine; with a
            // comma, looking up "Probe 2.9" would find nothing.
            var o = car.Runtime.CreateObject("Probe " + d.ToString(System.Globalization.CultureInfo.InvariantCulture), car.Node);
            o.Node.LocalPosition = new Vector3(0f, 0f, DamageRig.PlateZ - d);
            o.AddComponent<DamageableObject>();
        }
    }

    private static DamageableObject Probe(DamageRig rig, string name) =>
        rig.Damage.DamageableObjects.Select(d => d.DamageableObject).Single(p => p.Name == name);

    [Fact]
    public void A_part_takes_only_its_largest_damage_of_a_batch_once()
    {
        // Each loss is measured on a fresh car with one probe, so the four results can be compared
        // directly.
        float Loss(Action<DamageRig> hits)
        {
            var rig = new DamageRig(car => AddProbes(car, 0.5f));
            hits(rig);
            return 100f - Probe(rig, "Probe 0.5").Health;
        }
        float light = Loss(rig => { rig.Damage.DoSetDamage(rig.HeadOn(10f)); rig.Damage.FinalizeDamage(); });
        float heavy = Loss(rig => { rig.Damage.DoSetDamage(rig.HeadOn(16f)); rig.Damage.FinalizeDamage(); });
        float oneBatch = Loss(rig =>
        {
            // The heavier blow comes first, so a part that simply kept the last damage of the
            // batch would lose too little and fail the comparison with heavy.
            rig.Damage.DoSetDamage(rig.HeadOn(16f));
            rig.Damage.DoSetDamage(rig.HeadOn(10f));
            rig.Damage.FinalizeDamage();
        });
        float twoBatches = Loss(rig =>
        {
            rig.Damage.DoSetDamage(rig.HeadOn(10f));
            rig.Damage.FinalizeDamage();
            rig.Damage.DoSetDamage(rig.HeadOn(16f));
            rig.Damage.FinalizeDamage();
        });

        Assert.True(heavy > light && light > 0f);
        Assert.Equal(heavy, oneBatch, 4);
        Assert.Equal(light + heavy, twoBatches, 4);
    }

    [Fact]
    public void Dead_and_destroyed_parts_are_skipped()
    {
        var rig = new DamageRig(car => AddProbes(car, 0.3f, 0.4f));
        var dead = Probe(rig, "Probe 0.3");
        dead.Kill();
        rig.Runtime.Destroy(Probe(rig, "Probe 0.4"));
        // The destroyed part must really be gone before the blow lands. At a force of 30 the
        // radius is 3 × 30 / 50 = 1.8 m, so both probes would be in reach.
        rig.Runtime.FlushDestroys();
        rig.Damage.DoSetDamage(rig.HeadOn(30f));
        rig.Damage.FinalizeDamage();
        Assert.Equal(0f, dead.Health);
        Assert.Empty(rig.Runtime.Log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_detachable_part_gets_one_force_for_each_check_point_in_reach()
    {
        float Taken(int checkPoints)
        {
            var rig = new DamageRig(car =>
            {
                var o = car.Runtime.CreateObject("Bumper", car.Node);
                var part = o.AddComponent<DetachableObject>();
                part.LooseForce = 1000f;
                // The added point at z = -9 is out of reach and must count for nothing. If it took
                // a force as well, going from one near point to two would no longer double the
                // total.
                part.DamageCheckPoints = Enumerable.Repeat(new Vector3(0f, 0f, DamageRig.PlateZ - 0.3f), checkPoints).Append(new Vector3(0f, 0f, -9f)).ToArray();
            });
            rig.Damage.DoSetDamage(rig.HeadOn(20f));
            // The force comes off the part as soon as DoSetDamage runs, so no FinalizeDamage is
            // needed before this reading.
            return 1000f - rig.Damage.DetachableObjects[0].RemainingLooseForce;
        }
        float one = Taken(1);
        Assert.True(one > 0f);
        Assert.Equal(2f * one, Taken(2), 4);
    }

    [Fact]
    public void However_many_hits_land_no_vertex_goes_farther_than_the_largest_displacement_allowed()
    {
        var rig = new DamageRig(car => car.GetComponent<VehicleDamageController>()!.UseNoise = true);
        for (int i = 0; i < 40; i++)
        {
            rig.Damage.DoSetDamage(rig.HeadOn(50f));
            rig.Damage.FinalizeDamage();
        }
        float deepest = rig.LargestDent();
        // The lower bound shows that the blows really pushed the plate to its limit; without it,
        // shallow dents would pass the upper bound and prove nothing.
        Assert.True(deepest > 0.9f * rig.Damage.MaxVertexDisplacement, $"deepest dent {deepest} m");
        Assert.True(deepest <= rig.Damage.MaxVertexDisplacement + 1e-5f, $"deepest dent {deepest} m");
        AssertFinite(rig.Plate.Mesh!);
    }

    [Fact]
    public void A_mesh_with_a_collision_mesh_on_its_node_shares_its_instance_and_the_shape_is_refreshed_after_a_batch()
    {
        var rig = new DamageRig(car =>
        {
            var plate = car.Node.Find("Plate")!.Object;
            plate.AddComponent<MeshCollider>().SharedMesh = plate.GetComponent<MeshFilter>()!.SharedMesh;
        });
        var collider = rig.Plate.GetComponent<MeshCollider>()!;
        // The collider was given the filter's shared mesh during the build, yet must now hold the
        // controller's own instance, or it would keep the undented shape.
        Assert.Same(rig.PlateRecord.Mesh, collider.SharedMesh);
        rig.Damage.DoSetDamage(rig.HeadOn(20f));
        rig.Damage.FinalizeDamage();
        Assert.Same(rig.PlateRecord.Mesh, collider.SharedMesh);
        Assert.Equal(rig.PlateRecord.Verts, collider.SharedMesh!.Vertices);
    }

    internal static void AssertFinite(Mesh mesh)
    {
        Assert.All(mesh.Vertices, v => Assert.True(DamageMath.IsFinite(v)));
        Assert.All(mesh.Normals, n => Assert.True(DamageMath.IsFinite(n)));
        Assert.True(DamageMath.IsFinite(mesh.Bounds.Center) && DamageMath.IsFinite(mesh.Bounds.Extents));
    }
}
