using System.Diagnostics;
using Skyhook.Content;
using Skyhook.Content.Levels;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.GameFlow;

namespace Skyhook.Bench;

/// <summary>
/// The gameplay scene: how long it takes to build (all levels, the cars, the screens, the sounds
/// already rendered), and the game's own cost of a frame and the bytes it allocates while the
/// level pilot drives the first level, from the end of the intro to the finish line, one fixed
/// step per frame with the headless renderer's culling. Medians of repeated runs.
/// </summary>
public static class GameplayBench
{
    // The intro (7 s) and the first jump, so one-off growth of buffers (the delayed calls a ramp
    // area schedules every step) is behind; the second jump and the finish line are measured.
    private const int WarmUpFrames = 800;

    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;
        var loads = new List<double>();
        var frames = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var runtime = new Runtime();
            ContentCatalog.Install(runtime);
            runtime.AddSystem(new RenderSystem(runtime, new HeadlessRenderBackend()));
            _ = Skyhook.Content.Sounds.Music.GameSounds.MenuMusic; // rendered once per process, in the loading scene
            _ = Skyhook.Content.Sounds.Music.GameSounds.GameplayMusic;
            var sw = Stopwatch.StartNew();
            runtime.LoadScene(GameManager.GameplayScene);
            loads.Add(sw.Elapsed.TotalMilliseconds);
            var game = GameManager.instance!;
            LevelPilot.TakeOver(game);
            runtime.RunFrames(WarmUpFrames);
            int count = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            while (game.Outcome == RunOutcome.Unfinished && count < 3000)
            {
                runtime.Input.BeginFrame(0.02f);
                runtime.RunFrame(0.02f);
                count++;
            }
            frames.Add(sw.Elapsed.TotalMilliseconds / count);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)count);
            foreach (var root in runtime.ActiveScene.RootObjects.ToArray())
                runtime.Destroy(root);
            runtime.FlushDestroys();
        }
        Console.WriteLine($"gameplay scene, level 1 driven by the level pilot to the finish line, {runs} runs (medians)");
        Console.WriteLine($"scene load, first (car templates built):   {loads[0]:0} ms");
        Console.WriteLine($"scene load (after the loading wait): {Median(loads):0} ms   (target under 2000 ms)");
        Console.WriteLine($"game frame (everything but drawing): {Median(frames):0.000} ms   (target under 2 ms)");
        Console.WriteLine($"allocated per frame while driving:   {Median(bytes):0} bytes");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
