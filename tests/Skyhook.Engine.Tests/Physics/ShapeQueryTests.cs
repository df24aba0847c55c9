/*
 * Checks sphere casts, sphere overlaps and the memory that queries allocate, each in a small world
 * the test builds for itself. The caller owns the result arrays: a query fills one and returns how
 * many entries count. The first two tests query without running a step, so colliders have to be
 * found as soon as they are placed.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class ShapeQueryTests
{
    [Fact]
    public void SphereCastStopsOneRadiusShortOfTheSurface()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);

        // The distance is how far the sphere's centre travels: from y = 3 to ground at y = 0 with
        // radius 0.3 it is 2.7.
        Assert.True(w.Physics.SphereCast(new Vector3(5, 3, 0), 0.3f, -Vector3.UnitY, out var hit, 10f));
        Assert.Null(hit.Body);
        Assert.Equal(2.7f, hit.Distance, 2);
        Assert.True(Vector3.Distance(hit.Point, new Vector3(5, 0, 0)) < 0.02f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f, $"normal {hit.Normal}");

        // The car's top is at 1 + 0.5 = 1.5, so the centre travels 3 - 1.5 - 0.3 = 1.2. Ignoring
        // the car lets the cast reach the ground, which has no body, and a 1 m limit ends 0.2 m
        // too early.
        Assert.True(w.Physics.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, out var onCar, 10f));
        Assert.Same(car, onCar.Body);
        Assert.Equal(1.2f, onCar.Distance, 2);
        Assert.True(w.Physics.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, out var past, 10f, ignoreBody: car));
        Assert.Null(past.Body);
        Assert.False(w.Physics.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, out _, 1f));
    }

    [Fact]
    public void OverlapSphereFindsEachTouchedColliderOnceWithMaskAndTriggers()
    {
        var w = new PhysicsTestWorld();
        var zone = w.StaticBox("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        // Near starts at x = 0.9 and the car ends at x = -0.8, both inside the 1 m sphere; Far
        // starts at 4.5.
        var near = w.StaticBox("Near", new Vector3(1.4f, 0, 0), Vector3.One);
        near.Object.Layer = 4;
        w.StaticBox("Far", new Vector3(5, 0, 0), Vector3.One);
        var car = w.DynamicBox("Car", new Vector3(-1.3f, 0, 0), Vector3.One, 100f);
        car.UseGravity = false;
        var results = new Collider[8];

        int n = w.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        // The array is reused, so only the first n entries belong to this call. Sorting the names
        // keeps the test independent of result order.
        Assert.Equal(new[] { "Car", "Near", "Zone" }, results.Take(n).Select(c => c.Name).OrderBy(x => x).ToArray());

        n = w.Physics.OverlapSphere(Vector3.Zero, 1f, results, hitTriggers: false);
        Assert.Equal(new[] { "Car", "Near" }, results.Take(n).Select(c => c.Name).OrderBy(x => x).ToArray());

        n = w.Physics.OverlapSphere(Vector3.Zero, 1f, results, layerMask: LayerMask.Of(4));
        Assert.Same(near, Assert.Single(results.Take(n)));

        // Three colliders touch the sphere, but the count stops at the array's length.
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 1f, new Collider[1]));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 50, 0), 1f, results));
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        w.StaticBox("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        var hits = new RaycastHit[4];
        var found = new Collider[4];
        w.Steps(2);
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                w.Physics.Raycast(new Vector3(i * 0.01f, 3, 0), -Vector3.UnitY, out _, 10f, ignoreBody: car);
                w.Physics.RaycastAll(new Vector3(0, 1, -5), Vector3.UnitZ, hits, 20f);
                w.Physics.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, out _, 10f);
                w.Physics.OverlapSphere(new Vector3(0, 1, 0), 2f, found);
            }
        }
        // A warm-up round keeps first-call work, such as JIT compilation, out of the measurement.
        Run();
        // The least of a few rounds: a per-query allocation shows in every round, while the
        // runtime's own one-off work (tiering up hot methods) does not.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{least} bytes allocated per round of queries");
    }
}
