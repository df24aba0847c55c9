using System.Globalization;
using System.Numerics;
using Skyhook.Content;
using Skyhook.Content.Scenes.Showcase;
using Skyhook.Engine.Core;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The AI race check: five AI cars race three laps of "Race" headless. Printed per car: the lap
/// times, the longest time stuck (below 1 m/s) and the longest time off the course (more than
/// 1 m beyond the asphalt), the resets; then whether every lap is within 15 % of the best car's
/// lap and whether a second run of the same seed came out the same, bit for bit.
/// </summary>
public static class AiRaceCheck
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
        var first = Race(laps);
        Print(first);
        var second = Race(laps);
        Console.WriteLine(first.Fingerprint == second.Fingerprint
            ? $"second run of the same seed: identical (fingerprint {first.Fingerprint:x16})"
            : $"second run of the same seed: DIFFERENT ({first.Fingerprint:x16} vs {second.Fingerprint:x16})");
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
