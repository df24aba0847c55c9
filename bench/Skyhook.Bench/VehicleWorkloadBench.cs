using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>
/// The cost of simulating N driven cars: the shared vehicle workload (flat ground, N identical
/// 1500 kg cars on four wheel colliders, full throttle and a slow sinusoidal steer), timed over
/// 1000 fixed steps after 50 warm-up steps, with sanity figures printed after the timing.
///
/// Variants: bare (chassis and wheel colliders with a constant drive torque), car (the game's car
/// component with its engine, gearbox, steering and driver aids on the same body and wheels) and
/// both (the default: each N runs bare, then car, and the car's cost is printed as a ratio).
///
/// Arguments: --variant bare|car|both, --cars N (or a list "1,10,50,100"), --runs R (each run in its own
/// process, pinned to --core C with taskset when it is there; median and range are printed),
/// --breakdown (where a timed step's wall time went, by physics stage, printed with the first run),
/// --plain-pairs (the physics library's own pair table, untrimmed, for comparison).
/// </summary>
public static partial class VehicleWorkloadBench
{
    private const float Dt = 0.02f;
    private const int WarmupSteps = 50;
    private const int TimedSteps = 1000;
    private const int ThrowawaySteps = 300;
    private const double ThrowawaySeconds = 2.0;

    // The car of the workload, SI units, chassis frame with the box centre as origin.
    private static readonly Vector3 ChassisSize = new(1.8f, 1.2f, 4.4f);
    private const float ChassisMass = 1500f;
    private static readonly Vector3 CentreOfMass = new(0f, -0.3f, 0f);
    private static readonly Vector3 Inertia = new(2600f, 2825f, 585f);
    private const float Damping = 0.05f;                 // 1/s, linear and angular
    private const float WheelRadius = 0.35f;
    private const float Travel = 0.3f;                   // m from the attachment point to full extension
    private const float ShortestLength = 0.05f;          // m, the bump stop
    private const float Spring = 35000f;                 // N/m
    private const float Damper = 3000f;                  // N s/m
    private const float DriveTorque = 1050f;             // N m per rear wheel at full throttle
    private const float SteerLimit = 0.5f;               // rad at full steer
    private const float SpawnHeight = 0.95f;             // m, box centre
    // The workload's cars touch the ground only: their own layers are set apart from each other.
    private const int CarLayer = 8;                      // chassis of every car
    private const int CarSenseLayer = 9;                 // the car variant's AI-detection boxes
    private static readonly Vector3[] Attachments =
    [
        new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f),
    ];

    // The physics settings of every world the workload builds.
    private static PhysicsSettings _physics = new();

    public static void Run(string[] args)
    {
        var options = Options.Parse(args);
        _physics = new PhysicsSettings { TrimPairTable = !options.PlainPairs };
        string[] variants = options.Variant switch
        {
            "both" => ["bare", "car"],
            "bare" or "car" => [options.Variant],
            _ => [],
        };
        if (variants.Length == 0)
        {
            Console.Error.WriteLine($"Unknown variant '{options.Variant}'. Known: bare, car, both.");
            return;
        }
        if (!args.Contains("--quiet"))
            PrintModels(variants);
        foreach (int cars in options.Cars)
        {
            var rates = new List<double>();
            foreach (string variant in variants)
            {
                double? rate;
                if (options.Runs > 1)
                {
                    rate = RunInProcesses(cars, options, variant);
                }
                else
                {
                    var result = MeasureOnce(cars, variant, options.Breakdown);
                    PrintRun(result, cars, variants.Length > 1 ? variant : null);
                    rate = result.VehicleStepsPerSecond;
                }
                if (rate is not null)
                    rates.Add(rate.Value);
            }
            if (rates.Count == 2)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"cars {cars}: car costs {rates[0] / rates[1]:0.00} x bare per vehicle-step"));
        }
    }

    private static void PrintModels(string[] variants)
    {
        Console.WriteLine(_physics.TrimPairTable
            ? "physics: the broad phase's pair table trimmed between steps (where the library build allows it)"
            : "physics: the broad phase's pair table as the library sizes it (at least 16 384 slots scanned each step)");
        if (variants.Contains("car"))
            PrintCarModel();
        if (!variants.Contains("bare"))
            return;
        Console.WriteLine("variant bare: chassis body + 4 wheel colliders; tyre model: slip-ratio / lateral-slip friction curves at their defaults,");
        Console.WriteLine("  one combined grip budget, sub-stepped (40 m/s threshold, 100 sub-steps below, 20 above: curves and body response in stages");
        Console.WriteLine("  of 2 ms, wheel spin integrated over every sub-step); drivetrain: 1050 N m on each rear wheel; cars touch the ground only.");
    }

    private static void PrintRun(Result r, int cars, string? variant = null)
    {
        string label = variant is null ? "" : variant + " ";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}cars {cars}: {r.MsPerStep:0.0000} ms/step, {r.VehicleStepsPerSecond:0} vehicle-steps/s, allocated {r.BytesPerStep:0} B/step"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  sanity: speed {r.Sanity.MeanSpeed:0.00} m/s, displacement {r.Sanity.MeanDisplacement:0.0} m, height {r.Sanity.MeanHeight:0.000} m, heading {r.Sanity.Heading:0.0} deg, wheels in contact {r.Sanity.ContactFraction:P0}, upright {r.Sanity.Upright}/{cars} (lowest up.y {r.Sanity.LowestUp:0.000}), chassis inertia {r.Sanity.Inertia.X:0}/{r.Sanity.Inertia.Y:0}/{r.Sanity.Inertia.Z:0} kg m^2"));
        if (r.Breakdown is not null)
            Console.WriteLine(r.Breakdown.Describe(r.MsPerStep));
    }

    // ---- one measured run ----

    private readonly record struct Result(double MsPerStep, double VehicleStepsPerSecond, double BytesPerStep, Sanity Sanity, Breakdown? Breakdown);

    private readonly record struct Sanity(float MeanSpeed, float MeanDisplacement, float MeanHeight, float Heading,
        float ContactFraction, int Upright, float LowestUp, Vector3 Inertia);

    private interface IWorkload : IDisposable
    {
        Runtime Runtime { get; }
        void Step(int step);
        Sanity Sanity();
    }

    private static IWorkload Create(string variant, int cars) => variant == "car" ? new CarWorkload(cars) : new Workload(cars);

    private static Result MeasureOnce(int cars, string variant, bool breakdown)
    {
        // Tiered compilation: a throwaway world first, long enough in steps and in time for the
        // hot methods to reach their optimised tier before the timed world starts.
        using (var throwaway = Create(variant, Math.Min(cars, 10)))
        {
            var warming = Stopwatch.StartNew();
            for (int s = 0; s < ThrowawaySteps || warming.Elapsed.TotalSeconds < ThrowawaySeconds; s++)
                throwaway.Step(s);
        }

        using var workload = Create(variant, cars);
        for (int s = 0; s < WarmupSteps; s++)
            workload.Step(s);
        GC.Collect();
        var stages = breakdown ? new Breakdown() : null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int s = WarmupSteps; s < WarmupSteps + TimedSteps; s++)
        {
            workload.Step(s);
            stages?.Add(workload.Runtime.Physics.LastStepTimings);
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double seconds = watch.Elapsed.TotalSeconds;
        return new Result(1000.0 * seconds / TimedSteps, cars * TimedSteps / seconds, allocated / (double)TimedSteps, workload.Sanity(), stages);
    }

    /// <summary>The physics stages summed over the timed steps; what is left of the wall time is the game's components and the frame.</summary>
    private sealed class Breakdown
    {
        private PhysicsStepTimings _sum;

        public void Add(in PhysicsStepTimings t) => _sum = new PhysicsStepTimings(
            _sum.Sync + t.Sync, _sum.StepHooks + t.StepHooks, _sum.NarrowPhase + t.NarrowPhase, _sum.Solve + t.Solve,
            _sum.BroadPhase + t.BroadPhase, _sum.LibraryOther + t.LibraryOther, _sum.WriteBack + t.WriteBack, _sum.Reports + t.Reports);

        public string Describe(double msPerStep)
        {
            double Us(double ms) => 1000.0 * ms / TimedSteps;
            double rest = 1000.0 * msPerStep - Us(_sum.Total);
            return string.Create(CultureInfo.InvariantCulture,
                $"  us/step: step hooks {Us(_sum.StepHooks):0.0}, library narrow phase {Us(_sum.NarrowPhase):0.0}, solve {Us(_sum.Solve):0.0}, broad phase {Us(_sum.BroadPhase):0.0}, other {Us(_sum.LibraryOther):0.0}, sync {Us(_sum.Sync):0.0}, write-back {Us(_sum.WriteBack):0.0}, reports {Us(_sum.Reports):0.0}; components and frame {rest:0.0}");
        }
    }

    // Cars collide with the ground only: chassis and AI-detection boxes pass through each other,
    // and the wheels stand on nothing of another car.
    private static void KeepCarsApart(Runtime runtime)
    {
        runtime.Physics.IgnoreLayerCollision(CarLayer, CarLayer);
        runtime.Physics.IgnoreLayerCollision(CarLayer, CarSenseLayer);
        runtime.Physics.IgnoreLayerCollision(CarSenseLayer, CarSenseLayer);
    }

    // The cars stand 10 m apart on a square-ish grid centred on the origin, box centres at spawn height.
    private static Vector3[] GridStarts(int cars)
    {
        var starts = new Vector3[cars];
        int cols = (int)MathF.Ceiling(MathF.Sqrt(cars));
        int rows = (cars + cols - 1) / cols;
        for (int i = 0; i < cars; i++)
        {
            float x = (i % cols - (cols - 1) / 2f) * 10f;
            float z = i / cols * 10f - (rows - 1) / 2f * 10f;
            starts[i] = new Vector3(x, SpawnHeight, z);
        }
        return starts;
    }

    private static void SetChassisInertia(RigidBody[] bodies)
    {
        foreach (var body in bodies)
            if (!RigidBodyInertia.TrySetPrincipal(body, Inertia))
                throw new InvalidOperationException("The chassis inertia could not be set.");
    }

    private sealed class Workload : IWorkload
    {
        private readonly Runtime _runtime = new();
        private readonly RigidBody[] _bodies;
        private readonly WheelCollider[] _wheels;
        private readonly Vector3[] _starts;

        public Runtime Runtime => _runtime;

        public Workload(int cars)
        {
            _runtime.AddPhysics(_physics);
            var ground = _runtime.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity).AddComponent<BoxCollider>();
            ground.Size = new Vector3(4000f, 1f, 4000f);
            ground.Friction = 1f;

            _bodies = new RigidBody[cars];
            _wheels = new WheelCollider[cars * 4];
            _starts = GridStarts(cars);
            KeepCarsApart(_runtime);
            for (int i = 0; i < cars; i++)
                BuildCar(i, _starts[i]);
            SetChassisInertia(_bodies);
        }

        private void BuildCar(int index, Vector3 position)
        {
            var car = _runtime.CreateObject("Car " + index, position, Quaternion.Identity);
            car.Layer = CarLayer;
            car.AddComponent<BoxCollider>().Size = ChassisSize;
            var body = car.AddComponent<RigidBody>();
            body.Mass = ChassisMass;
            body.CenterOfMass = CentreOfMass;
            body.Drag = Damping;
            body.AngularDrag = Damping;
            _bodies[index] = body;
            for (int w = 0; w < 4; w++)
            {
                // The node sits at the attachment point; the wheel centre is fully compressed at the
                // bump stop and fully extended at the whole travel, the spring relaxed there.
                var node = _runtime.CreateObject("Wheel " + w, car.Node);
                node.Node.LocalPosition = Attachments[w];
                var wheel = node.AddComponent<WheelCollider>();
                wheel.Radius = WheelRadius;
                wheel.Center = new Vector3(0f, -ShortestLength, 0f);
                wheel.SuspensionDistance = Travel - ShortestLength;
                wheel.SuspensionSpring = new SuspensionSpring(Spring, Damper, 0f);
                wheel.ConfigureVehicleSubsteps(40f, 100, 20);
                _wheels[index * 4 + w] = wheel;
            }
        }

        public void Step(int step)
        {
            float t = step * Dt;
            float steerDegrees = 0.5f * MathF.Sin(0.5f * t) * SteerLimit * (180f / MathF.PI);
            for (int i = 0; i < _bodies.Length; i++)
            {
                int w = i * 4;
                _wheels[w].SteerAngle = steerDegrees;
                _wheels[w + 1].SteerAngle = steerDegrees;
                _wheels[w + 2].MotorTorque = DriveTorque;
                _wheels[w + 3].MotorTorque = DriveTorque;
            }
            _runtime.RunFrame(Dt);
        }

        public Sanity Sanity() => MeasureSanity(_bodies, _starts, _wheels);

        public void Dispose()
        {
        }
    }

    private static Sanity MeasureSanity(RigidBody[] bodies, Vector3[] starts, WheelCollider[] wheels)
    {
        float speed = 0f, displacement = 0f, height = 0f, sinSum = 0f, cosSum = 0f, lowestUp = float.MaxValue;
        int upright = 0, contacts = 0;
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            var node = body.Node;
            speed += body.Velocity.Length();
            var moved = node.Position - starts[i];
            displacement += new Vector2(moved.X, moved.Z).Length();
            height += node.Position.Y;
            var forward = node.Forward;
            float heading = MathF.Atan2(forward.X, forward.Z);
            sinSum += MathF.Sin(heading);
            cosSum += MathF.Cos(heading);
            float up = node.Up.Y;
            if (up > 0.7f)
            {
                upright++;
                lowestUp = MathF.Min(lowestUp, up);
            }
        }
        foreach (var wheel in wheels)
            if (wheel.IsGrounded)
                contacts++;
        int n = bodies.Length;
        return new Sanity(speed / n, displacement / n, height / n, MathF.Atan2(sinSum, cosSum) * (180f / MathF.PI),
            contacts / (float)wheels.Length, upright, upright > 0 ? lowestUp : float.NaN, RigidBodyInertia.Principal(bodies[0]));
    }

    // ---- several runs, one process each ----

    private static double? RunInProcesses(int cars, Options options, string variant)
    {
        var rates = new List<double>();
        var times = new List<double>();
        for (int run = 0; run < options.Runs; run++)
        {
            var (rate, ms, output) = RunChild(cars, options, variant);
            if (run == 0 || rate is null)
                Console.Write(output);
            if (rate is null)
                return null;
            rates.Add(rate.Value);
            times.Add(ms!.Value);
        }
        rates.Sort();
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{variant} cars {cars}, {options.Runs} runs: median {times[times.Count / 2]:0.0000} ms/step ({times[0]:0.0000}..{times[^1]:0.0000}), median {rates[rates.Count / 2]:0} vehicle-steps/s ({rates[0]:0}..{rates[^1]:0})"));
        return rates[rates.Count / 2];
    }

    private static (double? Rate, double? Ms, string Output) RunChild(int cars, Options options, string variant)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        string entry = typeof(VehicleWorkloadBench).Assembly.Location;
        var arguments = new List<string>();
        bool pinned = File.Exists("/usr/bin/taskset");
        string file = pinned ? "/usr/bin/taskset" : self;
        if (pinned)
            arguments.AddRange(["-c", options.Core.ToString(CultureInfo.InvariantCulture), self]);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            arguments.Add(entry);
        arguments.AddRange(["vehicles", "--variant", variant, "--cars", cars.ToString(CultureInfo.InvariantCulture), "--runs", "1", "--quiet"]);
        if (options.Breakdown)
            arguments.Add("--breakdown");
        if (options.PlainPairs)
            arguments.Add("--plain-pairs");
        // The child reads the same runtime configuration as this process (call counting without
        // delay, see the project file), so a child run and an in-process run time the same code.
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start a benchmark run.");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("cars ", StringComparison.Ordinal))
                continue;
            var parts = line.Split(' ');
            double ms = double.Parse(parts[2], CultureInfo.InvariantCulture);
            double rate = double.Parse(parts[4], CultureInfo.InvariantCulture);
            return (rate, ms, output);
        }
        return (null, null, output);
    }

    private sealed record Options(string Variant, int[] Cars, int Runs, int Core, bool Breakdown, bool PlainPairs)
    {
        public static Options Parse(string[] args)
        {
            string variant = "both";
            int[] cars = [1, 10, 50, 100];
            int runs = 5, core = 2;
            for (int i = 0; i + 1 < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--variant": variant = args[++i]; break;
                    case "--cars": cars = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).Where(n => n > 0).ToArray(); break;
                    case "--runs": runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                    case "--core": core = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                }
            }
            return new Options(variant, cars, runs, core, args.Contains("--breakdown"), args.Contains("--plain-pairs"));
        }
    }
}
