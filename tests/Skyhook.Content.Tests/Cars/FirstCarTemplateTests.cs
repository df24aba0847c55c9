/*
 * Checks the first car as FirstCarTemplate builds it: its parts, its resting pose and its tuning
 * values. Two tests use Spawn to put the car on a flat floor and Release to empty the scene again
 * in a finally block. The tuning test reads the template directly and never puts it in a scene.
 */
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.Cars;

[Collection(ContentStateCollection.Name)]
public class FirstCarTemplateTests
{
    /// <summary>
    /// The floor is 1 m thick and centred at y -0.5, so its top is at y 0 and the car starts 5 cm
    /// above it. No frame has run yet on return; a test that needs the car settled runs its own.
    /// </summary>
    private static (Runtime Runtime, CarController Car) Spawn()
    {
        var rt = new Runtime();
        var floor = rt.CreateObject("Floor", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var registry = rt.Instantiate(Ground.GroundDetectionTemplate.Build(rt));
        var car = rt.Instantiate(FirstCarTemplate.Build(rt), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        return (rt, car);
    }

    private static void Release(Runtime rt)
    {
        foreach (var root in rt.ActiveScene.RootObjects.ToArray())
            rt.Destroy(root);
        rt.FlushDestroys();
    }

    [Fact]
    public void TheCarCarriesEveryPartTheDamageAndLightsWillNeed()
    {
        var (rt, car) = Spawn();
        try
        {
            var body = car.Node.Find("Body")!.Object;
            // Parts are looked up by their enum names, so an object's name must match its
            // CarBodyPart value exactly.
            foreach (var part in Enum.GetValues<CarBodyPart>())
            {
                // Panes and lamps ride on the panels they are mounted on.
                var o = part == CarBodyPart.Body ? body : body.SelfAndDescendants().FirstOrDefault(d => d.Name == part.ToString());
                // The null-conditional call makes a missing object and a missing renderer fail
                // with the same message.
                Assert.True(o?.GetComponent<MeshRenderer>() is not null, $"no renderer for {part}");
            }
            Assert.Equal(4, car.Wheels.Length);
            foreach (var wheel in car.Wheels)
            {
                var rim = wheel.WheelView!.Find("Rim");
                Assert.NotNull(rim?.Object.GetComponent<MeshRenderer>());
                Assert.NotNull(wheel.WheelView.Object.GetComponent<MeshRenderer>());
            }
            Assert.NotNull(car.SteerWheel?.Object.GetComponent<MeshRenderer>());
            Assert.InRange(car.COM!.LocalPosition.Y, 0.3f, 0.6f);
            var seat = car.FirstPersonCameraPos!.LocalPosition;
            // Negative x is the left side, the same side as the left-hand parts, so the driver
            // sits on the left.
            Assert.True(seat.X < 0f && seat.Y > 1f && seat.Y < 1.3f, $"driver's eyes at {seat}");
            Assert.InRange(car.Size, 4.3f, 4.5f);
        }
        finally
        {
            Release(rt);
        }
    }

    [Fact]
    public void AtRestTheCarSitsLevelWithItsWheelsUnderTheArches()
    {
        var (rt, car) = Spawn();
        try
        {
            // Gives the suspension time to take up the weight after the 5 cm drop before anything
            // is measured.
            rt.RunFrames(150);
            Assert.InRange(car.Node.Position.Y, -0.04f, 0.04f);
            // The y of the up vector is the cosine of the tilt, so 0.999 allows about 2.5 degrees.
            Assert.True(car.Node.Up.Y > 0.999f);
            Assert.True(car.VehicleIsGrounded);
            foreach (var wheel in car.Wheels)
            {
                wheel.WheelCollider.GetWorldPose(out var position, out _);
                // Turned into the car's own space, so the height is measured against the body and
                // its arches and not against the floor.
                var centre = car.Node.InverseTransformPoint(position);
                Assert.InRange(centre.Y, 0.3f, 0.38f);
            }
        }
        finally
        {
            Release(rt);
        }
    }

    [Fact]
    public void EveryTuningValueComesFromTheDesign()
    {
        var rt = new Runtime();
        var car = FirstCarTemplate.Build(rt);
        Assert.Equal(FirstCarDesign.Mass, car.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(FirstCarDesign.Engine().MaxMotorTorque, car.Engine.MaxMotorTorque);
        Assert.Equal(FirstCarDesign.Gearbox().GearsRatio, car.Gearbox.GearsRatio);
        Assert.Equal(FirstCarDesign.Steer().MaxSteerAngle, car.Steer.MaxSteerAngle);
        Assert.All(car.Wheels, w => Assert.Equal(FirstCarDesign.SuspensionTravel, w.GetComponent<WheelCollider>()!.SuspensionDistance));
        // Two of the four wheels drive and two steer; the counts leave open which ones.
        Assert.Equal(2, car.Wheels.Count(w => w.DriveWheel));
        Assert.Equal(2, car.Wheels.Count(w => w.IsSteeringWheel));
    }
}
