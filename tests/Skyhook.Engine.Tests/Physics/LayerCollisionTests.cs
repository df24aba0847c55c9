/*
 * Checks that ignoring a pair of layers removes contacts, trigger reports and wheel support
 * between them, and leaves other pairs alone. The tests put objects on the Cars and Crates layers,
 * set the rule on the physics world, run steps, and then judge by resting heights, recorded
 * reports or the collider a wheel found. The rule is held per pair of layers, in either order, and
 * can be lifted while the world runs.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class LayerCollisionTests
{
    private const int Cars = 8;
    private const int Crates = 9;

    [Fact]
    public void IgnoredLayersPassThroughEachOtherWhileOtherLayersStillCollide()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        // Set before any object is on the layer, so the layers assigned below must be picked up by
        // bodies that already exist.
        w.Physics.IgnoreLayerCollision(Cars, Cars);
        var lower = w.DynamicBox("Lower car", new Vector3(0, 0.5f, 0), Vector3.One, 100f);
        var upper = w.DynamicBox("Upper car", new Vector3(0, 2.5f, 0), Vector3.One, 100f);
        var crate = w.DynamicBox("Crate", new Vector3(3, 0.5f, 0), Vector3.One, 100f);
        var crateOnTop = w.DynamicBox("Crate on top", new Vector3(3, 2.5f, 0), Vector3.One, 100f);
        lower.Object.Layer = Cars;
        upper.Object.Layer = Cars;
        crate.Object.Layer = Crates;
        // Despite its name this box is on the Cars layer, so it tests the Cars and Crates pair,
        // which is not ignored and must still stack.
        crateOnTop.Object.Layer = Cars;
        var upperReports = upper.Object.AddComponent<ReportRecorder>();

        w.Steps(150);

        // The upper car fell through the lower one onto the ground; the crate on top of a crate stands.
        Assert.InRange(upper.Node.Position.Y, 0.45f, 0.55f);
        // Standing on a 1 m crate puts the centre at 1 + 0.5 = 1.5; falling through would leave it
        // near 0.5.
        Assert.InRange(crateOnTop.Node.Position.Y, 1.45f, 1.55f);
        Assert.All(upperReports.Collisions, c => Assert.NotSame(lower.Object, c.Other.Object));
        Assert.True(w.Physics.GetIgnoreLayerCollision(Cars, Cars));
        Assert.False(w.Physics.GetIgnoreLayerCollision(Cars, Crates));
    }

    [Fact]
    public void AnIgnoredTriggerReportsNothingUntilTheLayersAreRestored()
    {
        var w = new PhysicsTestWorld();
        // The trigger fills z 4.5 to 5.5, across the car's path from z 0.
        var zone = w.StaticBox("Zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
        zone.Object.Layer = Crates;
        var car = w.DynamicBox("Car", new Vector3(0, 0, 0), Vector3.One, 100f);
        car.UseGravity = false;
        car.Object.Layer = Cars;
        var reports = car.Object.AddComponent<ReportRecorder>();
        w.Physics.IgnoreLayerCollision(Crates, Cars);

        car.Velocity = new Vector3(0, 0, 10f);
        w.Steps(50); // through the zone and out
        Assert.Equal(0, reports.TriggerEnters);

        // The layers are named in the opposite order from the call that ignored them, so this also
        // checks that the order does not matter.
        w.Physics.IgnoreLayerCollision(Cars, Crates, ignore: false);
        car.Velocity = new Vector3(0, 0, -10f);
        w.Steps(50); // back through it
        Assert.Equal(1, reports.TriggerEnters);
        Assert.Equal(1, reports.TriggerExits);
    }

    [Fact]
    public void WheelsDoNotStandOnALayerTheirCarIgnores()
    {
        var car = new WheelTestCar();
        car.Body.Object.Layer = Cars;
        var plank = car.Runtime.CreateObject("Plank");
        // The plank fills y 0 to 0.2 under the car. Wheels that ignored the rule would report it
        // as their hit instead of the ground.
        plank.Node.Position = new Vector3(0, 0.1f, 0);
        plank.Layer = Crates;
        plank.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.2f, 10f);
        car.Runtime.Physics.IgnoreLayerCollision(Cars, Crates);

        car.Settle();

        Assert.All(car.Wheels, wheel =>
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Same(car.Ground, hit.Collider);
        });
    }

    /// <summary>
    /// The values lie just outside each end of the range, one in the first argument and one in the
    /// second, so both arguments must be checked.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void LayersOutsideTheRangeAreRefused(int a, int b)
    {
        var w = new PhysicsTestWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.IgnoreLayerCollision(a, b));
    }
}
