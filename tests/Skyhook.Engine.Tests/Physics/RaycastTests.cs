/*
 * Checks ray queries against scenes small enough to work out by hand: what a ray hits, at what
 * distance, and what the filters leave out. Each test builds its own PhysicsTestWorld, places
 * colliders along the ray and compares the hit with the position of a box face. Only the
 * transform-write test runs a step, so the others also rely on a query seeing colliders that were
 * added since the world was made.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void RayFromInsideACapsuleSkipsItAndHitsTheCarAhead()
    {
        // The ray starts at y = 1.2, inside the capsule, which spans y = 0.1 to 1.9. The car is 1
        // m deep and centred at z = 2, so its near face is at z = 1.5.
        var w = new PhysicsTestWorld();
        var person = w.Runtime.CreateObject("Person");
        person.Node.Position = new Vector3(0, 1, 0);
        var capsule = person.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var car = w.DynamicBox("Car", new Vector3(0, 1, 1.5f + 0.5f), new Vector3(2, 1.5f, 1f), 1500f);
        car.UseGravity = false;

        bool hit = w.Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out var h, maxDistance: 3f);

        Assert.True(hit);
        Assert.Same(car, h.Body);
        Assert.Equal(1.5f, h.Distance, 3);
        Assert.Equal(new Vector3(0, 1.2f, 1.5f), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void MaskTriggersAndDistanceFilterHits()
    {
        var w = new PhysicsTestWorld();
        // The zone's near face is at z = 4 and the wall's at z = 9.5, so the zone is met first
        // unless a filter removes it.
        var trigger = w.StaticBox("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        trigger.Object.Layer = 3;
        var wall = w.StaticBox("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        wall.Object.Layer = 5;

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first));
        Assert.Same(trigger, first.Collider);
        Assert.Equal(4f, first.Distance, 3);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var solid, hitTriggers: false));
        Assert.Same(wall, solid.Collider);
        Assert.Null(solid.Body);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var masked, layerMask: LayerMask.Of(5)));
        Assert.Same(wall, masked.Collider);

        // Stops 0.1 m short of the zone's face at 4 m.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var none, maxDistance: 3.9f));
        Assert.False(none.IsHit);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void RaycastAllFillsTheBufferWithOneHitPerCollider()
    {
        var w = new PhysicsTestWorld();
        w.StaticBox("A", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        w.StaticBox("B", new Vector3(0, 0, 6), Vector3.One);
        w.StaticBox("C", new Vector3(0, 0, 9), Vector3.One);
        var buffer = new RaycastHit[4];

        int n = w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 20f);

        Assert.Equal(3, n);
        // Sorted here because the test does not count on the buffer being in order of distance.
        var names = buffer.Take(n).OrderBy(h => h.Distance).Select(h => h.Collider!.Name).ToArray();
        Assert.Equal(new[] { "A", "B", "C" }, names);
        Assert.Equal(8.5f, buffer.Take(n).Single(h => h.Collider!.Name == "C").Point.Z, 3);

        // Three colliders lie on the ray, but the count returned is capped at the buffer's length.
        var small = new RaycastHit[2];
        Assert.Equal(2, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, small, 20f));
    }

    [Fact]
    public void TransformWritesReachQueriesWithoutAStep()
    {
        var w = new PhysicsTestWorld();
        var box = w.StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        var car = w.DynamicBox("Car", new Vector3(50, 0, 0), Vector3.One, 10f);
        // Both bodies have been through a step before they are moved, so a query still using the
        // old poses would hit the box at 4.5 m instead of the car at 7.5 m.
        w.Steps(1);

        box.Node.Position = new Vector3(0, 0, 20);
        car.Node.Position = new Vector3(0, 0, 8);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(car, h.Body);
        Assert.Equal(7.5f, h.Distance, 3);
    }

    [Fact]
    public void IgnoreBodySkipsTheOwnCompound()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        // The bumper has no body of its own, so its collider counts as the car's. Its top is at y
        // = 0.5: were only the car's own box ignored, the second ray would stop there after 2.5 m
        // instead of reaching the ground at 3 m.
        var child = w.Runtime.CreateObject("Bumper", car.Node);
        child.Node.LocalPosition = new Vector3(0, -0.6f, 0);
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 0.5f);

        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var own));
        Assert.Same(car, own.Body);
        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var ground, ignoreBody: car));
        Assert.Null(ground.Body);
        Assert.Equal(3f, ground.Distance, 3);
    }
}
