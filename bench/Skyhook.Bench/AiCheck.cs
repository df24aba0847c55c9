using System.Globalization;
using System.Numerics;
using Skyhook.Content;
using Skyhook.Content.Scenes.Showcase;
using Skyhook.Engine.Core;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The AI drivers checked headless, with their figures printed:
/// Race: five AI cars race three laps; per car the lap times, the longest time stuck (below
/// 1 m/s) and the longest time off the course (more than 1 m beyond the asphalt), the resets;
/// whether every lap is within 15 % of the best lap, and whether a second run of the same seed, in
/// a process of its own, came out the same, bit for bit.
/// Drift: two laps of the drift driver; per corner the peak slide angle and the share of the
/// corner driven at more than 20 degrees.
/// Pursuit: the player drives north through the town at about 15 m/s; when each pursuer starts
/// and how close it comes within 20 s.
/// Arguments: --laps N (race laps), race|drift|pursuit (one part only).
/// </summary>
public static class AiCheck
{
    public const double StuckLimit = 10.0;     // s
    public const double OffCourseLimit = 5.0;  // s
    public const double LapSpread = 0.15;      // of the best lap

    public sealed record CarReport(string Name, double[] Laps, double LongestStuck, double LongestOff, int Resets);

    public sealed record RaceReport(CarReport[] Cars, double Seconds, ulong Fingerprint);

    public static void Run(string[] args)
    {
        int laps = RaceScene.Laps;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--laps")
                laps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        if (args.Contains("--fingerprint"))
        {
            Console.WriteLine($"fingerprint {Race(laps).Fingerprint:x16}");
            return;
        }
        bool all = !args.Any(a => a is "race" or "drift" or "pursuit");
        if (all || args.Contains("race"))
        {
            var first = Race(laps);
            Print(first);
            // A replay is a new game: the second run gets a process of its own. (Within one
            // process the physics library's shape ids run on from the first world, and the order
            // in which contacts are reported follows them.)
            string second = SecondRun(laps);
            Console.WriteLine(second == first.Fingerprint.ToString("x16")
                ? $"  second run of the same seed, in a new process: identical (fingerprint {second})"
                : $"  second run of the same seed, in a new process: DIFFERENT ({first.Fingerprint:x16} vs {second})");
        }
        if (all || args.Contains("drift"))
            PrintDrift(Drift(laps: 2));
        if (all || args.Contains("pursuit"))
            PrintPursuit(Pursuit());
    }

    /// <summary>Races <paramref name="laps"/> laps with the player's car parked on the grid; stops when every AI car is through or after a time limit.</summary>
    public static RaceReport Race(int laps, int seed = 12345)
    {
        var runtime = new Runtime(seed);
        ContentCatalog.Install(runtime);
        runtime.LoadScene(RaceScene.Name);
        runtime.RunFrames(1);
        var standings = runtime.FindObjectOfType<RaceStandings>()!;
        var cars = standings.Cars;
        var ai = cars.Select(c => c.GetComponent<RaceAIControl>() is not null).ToArray();
        var stuck = new double[cars.Length];
        var off = new double[cars.Length];
        var longestStuck = new double[cars.Length];
        var longestOff = new double[cars.Length];
        var resets = new int[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            int k = i;
            cars[i].AfterResetVehicleAction += () => resets[k]++;
        }
        const float dt = 0.02f;
        double limit = 150.0 * laps;
        while (runtime.Time.FrameTime < limit)
        {
            runtime.RunFrame(dt);
            bool allDone = true;
            for (int i = 0; i < cars.Length; i++)
            {
                if (!ai[i])
                    continue;
                var progress = standings.Progress(i);
                if (progress.LapTimes.Count >= laps)
                    continue;
                allDone = false;
                stuck[i] = cars[i].CurrentSpeed < 1f ? stuck[i] + dt : 0.0;
                off[i] = progress.Offset > RaceTrackLayout.RoadHalfWidth + 1f ? off[i] + dt : 0.0;
                longestStuck[i] = Math.Max(longestStuck[i], stuck[i]);
                longestOff[i] = Math.Max(longestOff[i], off[i]);
            }
            if (allDone)
                break;
        }
        var reports = new List<CarReport>();
        for (int i = 0; i < cars.Length; i++)
            if (ai[i])
                reports.Add(new CarReport(cars[i].Object.Name, standings.Progress(i).LapTimes.Take(laps).ToArray(), longestStuck[i], longestOff[i], resets[i]));
        return new RaceReport(reports.ToArray(), runtime.Time.FrameTime, Fingerprint(cars));
    }

    public static void Print(RaceReport race)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Race, {race.Cars.Length} AI cars, {race.Seconds:0.0} s of game time"));
        double best = race.Cars.SelectMany(c => c.Laps).DefaultIfEmpty(double.NaN).Min();
        foreach (var c in race.Cars)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Name,-6} laps {string.Join("  ", c.Laps.Select(RaceStandings.LapTime)),-32} longest stuck {c.LongestStuck:0.0} s, longest off course {c.LongestOff:0.0} s, resets {c.Resets}"));
        bool allLaps = race.Cars.All(c => c.Laps.Length > 0 && c.Laps.All(l => l <= best * (1 + LapSpread)));
        bool noStuck = race.Cars.All(c => c.LongestStuck <= StuckLimit);
        bool onCourse = race.Cars.All(c => c.LongestOff <= OffCourseLimit);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  best lap {RaceStandings.LapTime(best)}; every lap within 15 %: {Yes(allLaps)}; none stuck over 10 s: {Yes(noStuck)}; none off the course over 5 s: {Yes(onCourse)}"));
    }

    private static string Yes(bool ok) => ok ? "yes" : "NO";

    private static string SecondRun(int laps)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(AiCheck).Assembly.Location);
        foreach (var a in new[] { "ai-check", "race", "--fingerprint", "--laps", laps.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("Could not start the second run.");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("fingerprint ", StringComparison.Ordinal));
        return line?["fingerprint ".Length..].Trim() ?? "(no fingerprint)";
    }

    // ---- drift ----

    public const float DriftCornerRadius = 45f; // m: tighter than this counts as a corner
    public const float DriftSlide = 20f;        // degrees

    public sealed record DriftCorner(Vector3 Exit, float PeakSlide, float MeanSlide, float ShareOver20, float ExitSpeed);

    /// <summary>The drift driver's corners over <paramref name="laps"/> laps of "Drift".</summary>
    public static (List<DriftCorner> Corners, int Resets, double LongestOff) Drift(int laps)
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        runtime.LoadScene(DriftScene.Name);
        runtime.RunFrames(1);
        var driver = runtime.FindObjectOfType<DriftAIControl>()!;
        var car = driver.Car;
        var line = DriftScene.CentreLine();
        var progress = new Content.AI.RaceProgress(line, 0f);
        int resets = 0;
        car.AfterResetVehicleAction += () => resets++;
        var corners = new List<DriftCorner>();
        float peak = 0f, sum = 0f;
        int steps = 0, over = 0;
        bool inCorner = false;
        double off = 0, longestOff = 0;
        while (progress.Distance < laps * line.Length && runtime.Time.FrameTime < 120.0 * laps)
        {
            runtime.RunFrame(0.02f);
            progress.Update(car.Node.Position, runtime.Time.FrameTime);
            off = progress.Offset > DriftScene.HalfWidth + 1f ? off + 0.02 : 0.0;
            longestOff = Math.Max(longestOff, off);
            int near = line.Nearest(car.Node.Position);
            bool corner = line.Radius(near) < DriftCornerRadius;
            if (corner)
            {
                float slide = MathF.Abs(car.VelocityAngle);
                peak = MathF.Max(peak, slide);
                sum += slide;
                steps++;
                if (slide > DriftSlide)
                    over++;
            }
            else if (inCorner)
            {
                corners.Add(new DriftCorner(line[near], peak, sum / steps, over / (float)steps, car.CurrentSpeed));
                peak = sum = 0f;
                steps = over = 0;
            }
            inCorner = corner;
        }
        return (corners, resets, longestOff);
    }

    private static void PrintDrift((List<DriftCorner> Corners, int Resets, double LongestOff) drift)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Drift, {drift.Corners.Count} corners in two laps"));
        foreach (var c in drift.Corners)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  corner ending at ({c.Exit.X:0}, {c.Exit.Z:0}): peak slide {c.PeakSlide:0} deg, mean {c.MeanSlide:0} deg, over 20 deg {c.ShareOver20:P0} of it"));
        int drifted = drift.Corners.Count(c => c.PeakSlide > DriftSlide);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  slide above 20 deg in {drifted} of {drift.Corners.Count} corners; mean slide in corners {drift.Corners.Select(c => c.MeanSlide).DefaultIfEmpty(0f).Average():0} deg; resets {drift.Resets}; longest off the course {drift.LongestOff:0.0} s"));
    }

    // ---- pursuit ----

    public sealed record PursuerReport(string Name, double StartedAt, float GapAtStart, float ClosestGap, double ClosestAt);

    /// <summary>The player's car driven north at about 15 m/s; when each pursuer starts and how close it gets within 20 s.</summary>
    public static List<PursuerReport> Pursuit(double seconds = 30.0)
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        runtime.LoadScene(PursuitScene.Name);
        runtime.RunFrames(1);
        var player = Game.Player.GameController.Instance!.PlayerCar1!;
        var script = new ScriptedDriver();
        player.CarControl = script;
        var pursuers = runtime.FindObjectsOfType<PursuitAIControl>();
        var started = pursuers.Select(_ => double.NaN).ToArray();
        var gapAtStart = new float[pursuers.Count];
        var closest = pursuers.Select(_ => float.MaxValue).ToArray();
        var closestAt = new double[pursuers.Count];
        while (runtime.Time.FrameTime < seconds)
        {
            script.Acceleration = player.CurrentSpeed < 15f ? 0.8f : 0f;
            runtime.RunFrame(0.02f);
            double now = runtime.Time.FrameTime;
            for (int i = 0; i < pursuers.Count; i++)
            {
                // Between the cars' bodies: bumper to bumper is about 4.3 m between their centres.
                float gap = Vector3.Distance(pursuers[i].Node.Position, player.Node.Position);
                if (pursuers[i].InPursuit && double.IsNaN(started[i]))
                {
                    started[i] = now;
                    gapAtStart[i] = gap;
                }
                if (!double.IsNaN(started[i]) && now <= started[i] + 20.0 && gap < closest[i])
                {
                    closest[i] = gap;
                    closestAt[i] = now - started[i];
                }
            }
        }
        return pursuers.Select((p, i) => new PursuerReport(p.Object.Name, started[i], gapAtStart[i], closest[i], closestAt[i])).ToList();
    }

    private static void PrintPursuit(List<PursuerReport> pursuers)
    {
        Console.WriteLine("Pursuit, the player driving north through the town at about 15 m/s for 30 s");
        foreach (var p in pursuers)
            Console.WriteLine(double.IsNaN(p.StartedAt)
                ? $"  {p.Name,-14} never saw the player (hidden or out of reach)"
                : string.Create(CultureInfo.InvariantCulture,
                    $"  {p.Name,-14} started at {p.StartedAt:0.0} s, {p.GapAtStart:0} m away; closed to {p.ClosestGap:0.0} m (centre to centre) {p.ClosestAt:0.0} s later"));
    }

    private sealed class ScriptedDriver : ICarControl
    {
        public float Acceleration { get; set; }
        public float BrakeReverse => 0f;
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;
    }

    // Every pose bit of every car at the end.
    private static ulong Fingerprint(CarController[] cars)
    {
        ulong h = 14695981039346656037UL;
        foreach (var car in cars)
        {
            var p = car.Node.Position;
            var q = car.Node.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }
}
