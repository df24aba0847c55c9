using System.Diagnostics;
using System.Globalization;
using Skyhook.Content;
using Skyhook.Content.Scenes.Showcase;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>
/// The cost of AI cars racing: N race drivers (1, 10 and 20; the five tunings of the Race field
/// in turn) on the "Race" circuit without a player car (the scene's camera follows the first AI
/// car), headless, one fixed step per frame. Timed over 1000 steps after the field has spread
/// round the circuit; printed per fixed step: the whole frame (the AI
/// drivers, the cars and their wheels, physics, the standings and the cars' other components),
/// the physics library's share, and the bytes allocated per step (meant to be 0); each field once
/// as the game runs it and once with the cars' crash damage switched off, to tell its share apart.
/// Target: 20 AI cars under 4 ms a step on one core. --cars N,M picks the field sizes.
/// </summary>
public static class AiBench
{
    private const int WarmupSteps = 1500; // 30 s: the field has spread round the circuit and the broad phase has settled
    private const int TimedSteps = 1000;

    public static void Run(string[] args)
    {
        int[] fields = [1, 10, 20];
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--cars")
                fields = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).Where(n => n > 0).ToArray();

        // Tiered compilation: a throwaway race first, so the timed ones run optimised code.
        Measure(10, WarmupSteps, 300, damage: true);
        Console.WriteLine("Race circuit, AI race drivers only, one fixed step (0.02 s) per frame, headless");
        foreach (int n in fields)
            foreach (bool damage in new[] { true, false })
            {
                var r = Measure(n, WarmupSteps, TimedSteps, damage);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {n,2} AI cars{(damage ? "" : ", no crash damage")}: {r.MsPerStep:0.000} ms/step ({1000.0 * r.MsPerStep / n:0.0} us per car), physics library {r.LibraryMs:0.000} ms, allocated {r.BytesPerStep:0} B/step, pair table {r.PairSlots} slots; mean speed {r.MeanSpeed:0.0} m/s"));
            }
        Console.WriteLine("  target: 20 AI cars under 4 ms/step, 0 B/step");
    }

    private readonly record struct Result(double MsPerStep, double LibraryMs, double BytesPerStep, int PairSlots, float MeanSpeed);

    private static Result Measure(int cars, int warmup, int timed, bool damage)
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        var field = Enumerable.Range(0, cars).Select(i =>
        {
            var e = RaceEntrants.Field[i % RaceEntrants.Field.Length];
            return e with { Name = i < RaceEntrants.Field.Length ? e.Name : $"{e.Name} {i / RaceEntrants.Field.Length + 1}" };
        }).ToArray();
        runtime.Scenes.Register("AI bench race", rt => RaceScene.Build(rt, field, withPlayer: false));
        runtime.LoadScene("AI bench race");
        if (!damage)
            foreach (var d in runtime.FindObjectsOfType<Game.Damage.VehicleDamageController>())
                d.Enabled = false;
        runtime.RunFrames(warmup);
        var standings = runtime.FindObjectOfType<RaceStandings>()!;

        GC.Collect();
        double library = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int s = 0; s < timed; s++)
        {
            runtime.RunFrame(0.02f);
            var t = runtime.Physics.LastStepTimings;
            library += t.NarrowPhase + t.Solve + t.BroadPhase + t.LibraryOther;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        float speed = standings.Cars.Average(c => c.CurrentSpeed);
        int slots = runtime.Physics.PairTableSlots;
        runtime.Shutdown();
        return new Result(watch.Elapsed.TotalMilliseconds / timed, library / timed, allocated / (double)timed, slots, speed);
    }
}
