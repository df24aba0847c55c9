using System.Diagnostics;
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Content.Ground;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Damage;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The cost of crash damage on the first car: one damage batch for a hard frontal hit (a
/// starting collision of three contacts at 50 m/s: dents, part damage, loosening, write-back of
/// the changed meshes with their normals), the same for a light hit, and a burst of 20 contacts
/// in one step (seven starting collisions around the car, so seven batches), in ms with bytes
/// allocated per batch. Hits are replayed as contact reports on a car standing still, so every
/// run measures the same work. Also the physics step that follows a batch, in which the lower
/// body's collision hull is rebuilt.
/// </summary>
public static class DamageBench
{
    private const int Rounds = 200;

    public static void Run(string[] args)
    {
        var runtime = new Runtime();
        runtime.AddPhysics();
        var ground = runtime.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        runtime.Instantiate(GroundDetectionTemplate.Build(runtime));
        var template = FirstCarTemplate.Build(runtime);
        var car = runtime.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // A second car far off takes the first hits, so the code is compiled before anything is timed.
        var spare = runtime.Instantiate(template, new Vector3(60f, 0.05f, 0f), Quaternion.Identity);
        for (int i = 0; i < 50; i++)
            runtime.RunFrame(0.02f);
        var damage = car.GetComponent<VehicleDamageController>()!;
        var hull = car.Node.Find("Collider body")!.Object.GetComponent<MeshCollider>()!;
        var wall = runtime.CreateObject("Wall", new Vector3(0f, 2f, 40f), Quaternion.Identity).AddComponent<BoxCollider>();
        var report = new Collision();
        var spareDamage = spare.GetComponent<VehicleDamageController>()!;
        var spareHull = spare.Node.Find("Collider body")!.Object.GetComponent<MeshCollider>()!;
        Warm(runtime, spareDamage, report, spareHull, wall, Hit(spare, new Vector3(0f, 0.6f, 2.15f), -Vector3.UnitZ, 50f, 3, Vector3.UnitX * 0.5f), BurstAround(spare));
        spareDamage.SmoothMeshRestore = false;
        spare.RestoreVehicle();
        runtime.RunFrame(0.02f);

        int vertices = damage.DamageableMeshes.Sum(r => r.Verts.Length);
        Console.WriteLine($"first car: {damage.DamageableMeshes.Length} meshes, {vertices} vertices, {damage.DamageableObjects.Length} parts with health, {damage.DetachableObjects.Length} panels");
        Console.WriteLine($"kept per car for denting and repair: {PerCarBytes(damage) / 1024.0:0} KiB");

        var hard = Hit(car, new Vector3(0f, 0.6f, 2.15f), -Vector3.UnitZ, 50f, 3, spread: Vector3.UnitX * 0.5f);
        var light = Hit(car, new Vector3(0.7f, 0.55f, 2.0f), -Vector3.UnitZ, 8f, 3, spread: Vector3.UnitY * 0.1f);

        // The first hard hit on a new car: panels come loose, glass breaks (bodies, hinges and
        // particles are made), so it allocates; later batches do not.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Replay(damage, report, hull, wall, hard);
        double first = sw.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"first hard hit on a new car:   {first:0.000} ms, {bytes} bytes (panels coming loose, glass breaking)");

        var burst = BurstAround(car);
        Warm(runtime, damage, report, hull, wall, hard, light, burst);
        Measure("hard hit, 50 m/s, 3 contacts", damage, report, hull, wall, hard, runtime);
        Measure("light hit, 8 m/s, 3 contacts", damage, report, hull, wall, light, runtime);
        Measure("burst of 20 contacts", damage, report, hull, wall, burst, runtime);
        WriteBackShare(damage, hard);

        double scan = ScanEveryVertex(damage, light[0].Point, 1f, Rounds);
        Console.WriteLine($"scanning every vertex once (distance test only, no grid), per contact: {scan:0.000} ms");

        Step(runtime, damage, report, hull, wall, hard);
    }

    private readonly record struct Contact(Vector3 Point, Vector3 Normal, Vector3 Velocity, int Count, Vector3 Spread);

    // A contact report against the car, as the physics engine would make it, in world space.
    private static Contact[] Hit(CarController car, Vector3 localPoint, Vector3 localNormal, float speed, int contacts, Vector3 spread) =>
    [
        new(car.Node.TransformPoint(localPoint), car.Node.TransformDirection(localNormal),
            car.Node.TransformDirection(localNormal) * speed, contacts, car.Node.TransformDirection(spread)),
    ];

    // Seven starting collisions around the car in one step: 20 contacts, at 35 m/s.
    private static Contact[] BurstAround(CarController car)
    {
        (Vector3 Point, Vector3 Normal, int Count)[] places =
        [
            (new(0f, 0.6f, 2.15f), -Vector3.UnitZ, 3), (new(-0.8f, 0.6f, 1.6f), Vector3.UnitX, 3), (new(-0.88f, 0.7f, 0f), Vector3.UnitX, 3),
            (new(0.88f, 0.7f, -0.6f), -Vector3.UnitX, 3), (new(0f, 0.7f, -2.15f), Vector3.UnitZ, 3), (new(0f, 1.38f, -0.4f), -Vector3.UnitY, 3),
            (new(0.8f, 0.6f, 1.7f), -Vector3.UnitX, 2),
        ];
        return places.Select(p => Hit(car, p.Point, p.Normal, 35f, p.Count, spread: Vector3.UnitY * 0.05f + Vector3.UnitZ * 0.2f)[0]).ToArray();
    }

    private static void Replay(VehicleDamageController damage, Collision report, Collider own, Collider other, Contact[] collisions)
    {
        Span<ContactPoint> points = stackalloc ContactPoint[4];
        foreach (var c in collisions)
        {
            for (int k = 0; k < c.Count; k++)
                points[k] = new ContactPoint(c.Point + c.Spread * (k - (c.Count - 1) * 0.5f), c.Normal, 0f);
            report.Set(own, other, null, c.Velocity, Vector3.Zero, points[..c.Count]);
            damage.OnCollision(report, false);
        }
    }

    private static void Warm(Runtime runtime, VehicleDamageController damage, Collision report, Collider own, Collider other, params Contact[][] hits)
    {
        for (int i = 0; i < 30; i++)
            foreach (var hit in hits)
            {
                Replay(damage, report, own, other, hit);
                runtime.RunFrame(0.02f);
            }
    }

    private static void Measure(string name, VehicleDamageController damage, Collision report, Collider own, Collider other, Contact[] hit, Runtime runtime)
    {
        var times = new double[Rounds];
        long allocated = 0;
        for (int i = 0; i < Rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Replay(damage, report, own, other, hit);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            runtime.RunFrame(0.02f); // the hull is rebuilt here, outside the timing
        }
        Array.Sort(times);
        int batches = hit.Length;
        Console.WriteLine($"{name,-30} median {times[Rounds / 2]:0.000} ms, p99 {times[Rounds * 99 / 100]:0.000} ms" +
            (batches > 1 ? $" ({batches} batches, {times[Rounds / 2] / batches:0.000} ms each)" : "") +
            $", {allocated / (double)(Rounds * batches):0} bytes per batch");
    }

    // How much of a hard hit's batch is the write-back (meshes given their positions, normals and bounds).
    private static void WriteBackShare(VehicleDamageController damage, Contact[] hit)
    {
        var c = hit[0];
        double apply = 0, finalize = 0;
        for (int i = 0; i < Rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int k = 0; k < c.Count; k++)
                damage.DoSetDamage(new DamageData
                {
                    DamagePoint = c.Point + c.Spread * (k - (c.Count - 1) * 0.5f),
                    DamageForce = c.Velocity,
                    SurfaceNormal = c.Normal,
                    MassFactor = 1f,
                    DamageMultiplier = 1f / c.Count,
                });
            long applied = Stopwatch.GetTimestamp();
            damage.FinalizeDamage();
            damage.NeedFinalizeInThisFrame = false;
            apply += Stopwatch.GetElapsedTime(start, applied).TotalMilliseconds;
            finalize += Stopwatch.GetElapsedTime(applied).TotalMilliseconds;
        }
        Console.WriteLine($"hard hit split: applying 3 records {apply / Rounds:0.000} ms, write-back {finalize / Rounds:0.000} ms (means)");
    }

    // What a search without the grid would pay just to find the vertices in reach of one contact.
    private static double ScanEveryVertex(VehicleDamageController damage, Vector3 point, float radius, int rounds)
    {
        int inReach = 0;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var record in damage.DamageableMeshes)
            {
                var p = record.Transform.InverseTransformPoint(point);
                foreach (var q in record.Verts)
                    if (Vector3.DistanceSquared(q, p) < radius * radius)
                        inReach++;
            }
        GC.KeepAlive(inReach);
        return sw.Elapsed.TotalMilliseconds / rounds;
    }

    // The step after a batch rebuilds the lower body's hull from the dented collision mesh.
    private static void Step(Runtime runtime, VehicleDamageController damage, Collision report, Collider own, Collider other, Contact[] hit)
    {
        var plain = new double[Rounds];
        var after = new double[Rounds];
        long allocated = 0;
        for (int i = 0; i < Rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(0.02f);
            plain[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Replay(damage, report, own, other, hit);
            long before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            runtime.RunFrame(0.02f);
            after[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(plain);
        Array.Sort(after);
        Console.WriteLine($"frame with one fixed step:      median {plain[Rounds / 2]:0.000} ms; right after a batch (hull rebuilt) {after[Rounds / 2]:0.000} ms, {allocated / Rounds} bytes");
    }

    private static long PerCarBytes(VehicleDamageController damage)
    {
        long bytes = 0;
        foreach (var r in damage.DamageableMeshes)
            bytes += (r.Verts.Length + r.InitialVerts.Length + r.InitialNormals.Length + r.RestoreStart.Length) * 12L + r.Grid.VertexCount * 4L + (r.Grid.CellCount + 1) * 4L;
        return bytes;
    }
}
