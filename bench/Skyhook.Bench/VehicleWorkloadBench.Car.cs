/*
 * Supplies the "car" variant of the vehicle benchmark: the game's own car component under the same
 * load as the bare chassis. Create builds a CarWorkload, MeasureOnce steps it and reads its sanity
 * figures, then disposes it. Each step writes the inputs into one shared WorkloadDriver and runs
 * one frame, in which the cars read them.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Ground;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

public static partial class VehicleWorkloadBench
{
    /// <summary>
    /// Printed by PrintModels, which --quiet skips, so child runs leave it out. The text is fixed
    /// and must be kept in step with the code by hand.
    /// </summary>
    private static void PrintCarModel()
    {
        Console.WriteLine("variant car: the game's car component on the same body, wheels and suspension; the default car's engine (300 N m torque curve,");
        Console.WriteLine("  rev limiter), 5-speed automatic gearbox, speed-limited steering with drift help, ABS and traction control; accelerator and");
        Console.WriteLine("  steering through its command source; tyres as in bare (the wheel collider's default curves, surface grip from the ground registry);");
        Console.WriteLine("  each car also carries the vehicle body's trigger box by which AI drivers see it; as in bare, cars touch the ground only.");
    }

    /// <summary>The workload's inputs as a command source: full accelerator and the slow sinusoidal steer.</summary>
    private sealed class WorkloadDriver : ICarControl
    {
        public float Acceleration { get; set; }
        public float BrakeReverse => 0f;
        public float Horizontal { get; set; }
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;
    }

    /// <summary>N default cars on the workload's body and suspension, all driven by one command source.</summary>
    private sealed class CarWorkload : IWorkload
    {
        private readonly Runtime _runtime = new();
        private readonly WorkloadDriver _driver = new();
        private readonly GroundDetection _surfaces;
        private readonly RigidBody[] _bodies;
        private readonly WheelCollider[] _wheels;
        private readonly Vector3[] _starts;

        public Runtime Runtime => _runtime;

        public CarWorkload(int cars)
        {
            _runtime.AddPhysics(_physics);
            _surfaces = DefaultCar.BuildGround(_runtime);

            _bodies = new RigidBody[cars];
            _wheels = new WheelCollider[cars * 4];
            _starts = GridStarts(cars);
            KeepCarsApart(_runtime);
            for (int i = 0; i < cars; i++)
            {
                // The callback gives each car the layer and damping of the bare variant's chassis,
                // so that the cost ratio compares like with like.
                var car = DefaultCar.Build(_runtime, _starts[i], Quaternion.Identity, _driver, c =>
                {
                    c.Object.Layer = CarLayer;
                    var body = c.GetComponent<RigidBody>()!;
                    body.Drag = Damping;
                    body.AngularDrag = Damping;
                });
                // The detection box needs its own layer for KeepCarsApart's rules to cover it; a
                // car without that child would throw here.
                car.Node.Find(VehicleController.AiDetectionObjectName)!.Object.Layer = CarSenseLayer;
                _bodies[i] = car.RB;
                // Four slots per car, in car order: wheel 1 of car 2 is slot 9.
                for (int w = 0; w < 4; w++)
                    _wheels[i * 4 + w] = car.Wheels[w].WheelCollider;
            }
            // Runs once the array is full, and throws if a body refuses the inertia.
            SetChassisInertia(_bodies);
        }

        public void Step(int step)
        {
            // Time comes from the step number, so a run repeats the same steering. The command
            // peaks at 0.5 near step 157 (t = 3.14 s) and a full cycle takes about 628 steps.
            float t = step * Dt;
            _driver.Acceleration = 1f;
            _driver.Horizontal = 0.5f * MathF.Sin(0.5f * t);
            _runtime.RunFrame(Dt);
        }

        public Sanity Sanity() => MeasureSanity(_bodies, _starts, _wheels);

        // The surface registry is one per game: the next world brings its own.
        public void Dispose()
        {
            // MeasureOnce disposes the throwaway world before it builds the timed one. No later
            // frame of this runtime would carry out the destroy, so it is flushed at once.
            _runtime.Destroy(_surfaces.Object);
            _runtime.FlushDestroys();
        }
    }
}
