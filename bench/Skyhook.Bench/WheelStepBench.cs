/*
 * Measures the cost per step of the vehicle and wheel components, in time and in allocated bytes,
 * and prints it to the console. Run builds the world, clones the cars from CarTemplate and lets
 * them drive before any timing starts. It then times equal blocks of frames with the components on
 * and off, using SetEnabled on one shared list to switch them. The cars are never reset between
 * blocks, so each block carries on from the state the last one left. Allocation is counted in a
 * separate pass at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// What the game's vehicle body and wheels add to a physics step: 20 cars driving in circles on
/// a sand-and-asphalt floor, timed with their <see cref="VehicleController"/> and
/// <see cref="Wheel"/> components running and with them switched off (the wheel colliders keep
/// their settings and go on simulating), alternating in the same world. Headless, so the wheel
/// models are not posed.
/// </summary>
public static class WheelStepBench
{
    private const int CarCount = 20;

    public static void Run(string[] args)
    {
        var runtime = new Runtime();
        runtime.AddPhysics();
        var floor = runtime.CreateObject("Floor");
        floor.Node.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        // The floor's top face is at y = 0 and this slab reaches 1 cm above it, covering z from
        // -20 to 20. Of the four rows of cars, the one at z = -24 starts beside the sand and the
        // other three on it.
        var pad = runtime.CreateObject("Sand");
        pad.Node.Position = new Vector3(0f, 0.005f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(1000f, 0.01f, 40f);
        pad.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        var registry = runtime.CreateObject("Ground registry");
        // Kept inactive while the list is filled, so the component first becomes active with both
        // ground entries in place.
        registry.SetActive(false);
        var ground = registry.AddComponent<GroundDetection>();
        ground.Configs.Add(new GroundConfig { Caption = "Asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f });
        ground.Configs.Add(new GroundConfig { Caption = "Sand", GroundType = GroundType.Sand, WheelStiffness = 0.6f });
        registry.SetActive(true);

        var template = CarTemplate(runtime);
        var game = new List<Component>();
        for (int i = 0; i < CarCount; i++)
        {
            // Five cars to a row, 12 m apart both ways: car 7 gets x = (2 - 2) * 12 = 0 and z = (1
            // - 2) * 12 = -12.
            var car = runtime.Instantiate(template, new Vector3((i % 5 - 2) * 12f, 0.3f, (i / 5 - 2) * 12f), Quaternion.Identity);
            var vehicle = car.GetComponent<VehicleController>()!;
            game.Add(vehicle);
            foreach (var wheel in vehicle.Wheels)
            {
                game.Add(wheel);
                // Torque and steering are set once here and not again, so every block runs on the
                // same inputs.
                wheel.SetMotorTorque(250f, false);
                wheel.SetSteerAngle(20f);
            }
        }

        // Six simulated seconds left untimed, which keeps the drop from the spawn height and
        // first-call JIT work out of the figures.
        for (int i = 0; i < 300; i++)
            runtime.RunFrame(0.02f);

        const int stepsPerRound = 250;
        double withMs = 0, withoutMs = 0;
        // Alternating the two modes spreads slow drift, such as a change in processor clock, over
        // both sums.
        for (int round = 0; round < 4; round++)
        {
            SetEnabled(game, true);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < stepsPerRound; i++)
                runtime.RunFrame(0.02f);
            withMs += sw.Elapsed.TotalMilliseconds;

            // Switched after the elapsed time is read and before the restart, so the switching
            // itself is not timed.
            SetEnabled(game, false);
            sw.Restart();
            for (int i = 0; i < stepsPerRound; i++)
                runtime.RunFrame(0.02f);
            withoutMs += sw.Elapsed.TotalMilliseconds;
        }

        // Allocation in the steady state, away from the switching (enabling components costs a little once).
        SetEnabled(game, true);
        for (int i = 0; i < 50; i++)
            runtime.RunFrame(0.02f);
        // This counter covers the calling thread only; allocations made on other threads are not
        // in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < stepsPerRound; i++)
            runtime.RunFrame(0.02f);
        double allocatedPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)stepsPerRound;

        // The 4 must match the number of rounds above, or both averages come out wrong.
        int steps = stepsPerRound * 4;
        double with = withMs / steps, without = withoutMs / steps;
        Console.WriteLine($"cars {CarCount}, wheels {CarCount * 4}, wheel collider sub-steps as the wheels set them (100 below 40 m/s)");
        Console.WriteLine($"step with colliders only:       {without:0.000} ms");
        Console.WriteLine($"step with body and wheels:      {with:0.000} ms");
        // The two runs drive differently (grip per surface, brakes, anti-roll), so a difference
        // within a few per cent is noise rather than cost.
        Console.WriteLine($"difference per wheel per step:  {(with - without) * 1000.0 / (CarCount * 4):0.00} us ({with / without:0.000} x the collider-only step)");
        Console.WriteLine($"allocated per step:             {allocatedPerStep:0} bytes (steady state, game layer on)");
    }

    private static void SetEnabled(List<Component> components, bool enabled)
    {
        foreach (var c in components)
            c.Enabled = enabled;
    }

    private static SceneObject CarTemplate(Runtime runtime) => runtime.CreateTemplate("Car", root =>
    {
        root.AddComponent<RigidBody>().Mass = 1200f;
        var shell = runtime.CreateObject("Shell", root.Node);
        shell.Node.LocalPosition = new Vector3(0f, 0.75f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 4.2f);
        var com = runtime.CreateObject("COM", root.Node);
        com.Node.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var body = runtime.CreateObject("Body", root.Node);
        body.Node.LocalPosition = new Vector3(0f, 0.8f, 0f);
        body.AddMeshRenderer(MeshPrimitives.Box(new Vector3(1.8f, 0.8f, 4.4f)), new Material("paint"));
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.COM = com.Node;
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            // Wheels 0 and 1 are front left and right, 2 and 3 rear left and right; the pairing
            // below relies on this order.
            bool front = i < 2, left = i % 2 == 0;
            var node = runtime.CreateObject("Wheel " + i, root.Node);
            node.Node.LocalPosition = new Vector3(left ? -0.8f : 0.8f, 0.5f, front ? 1.35f : -1.35f);
            node.AddComponent<WheelCollider>();
            var view = runtime.CreateObject("View " + i, node.Node);
            var wheel = node.AddComponent<Wheel>();
            wheel.WheelView = view.Node;
            wheel.SteerPercent = front ? 1f : 0f;
            wheel.DriveWheel = !front;
            wheel.AntiRollBar = 0.5f;
            wheels[i] = wheel;
        }
        // Each wheel is linked to the one across its own axle, in both directions.
        wheels[0].AntiRollWheel = wheels[1];
        wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3];
        wheels[3].AntiRollWheel = wheels[2];
        vehicle.Wheels = wheels;
    });
}
