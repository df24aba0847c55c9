using System.Diagnostics;
using Skyhook.Engine.Core;

namespace Skyhook.Bench;

/// <summary>
/// Per-frame engine overhead: an empty scene of 10,000 objects with 3 components each
/// (one with an update, one with a fixed update, one with neither).
/// </summary>
public static class FrameOverheadBench
{
    private const int ObjectCount = 10_000;

    public static void Run(string[] args)
    {
        var runtime = new Runtime();
        for (int i = 0; i < ObjectCount; i++)
        {
            var o = runtime.CreateObject($"Object {i}");
            o.AddComponent<Ticker>();
            o.AddComponent<FixedTicker>();
            o.AddComponent<Idle>();
        }

        // Warm up: starts, tiering (the fixed and paused paths both), first-touch allocations.
        for (int i = 0; i < 1500; i++)
        {
            runtime.Time.TimeScale = i % 2;
            runtime.RunFrame(0.02f);
        }

        const int frames = 1000;
        // Alternate the two kinds of frame so tiering and cache effects hit both alike.
        double withStepMs = 0, withoutStepMs = 0;
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            runtime.Time.TimeScale = 1f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames / 4; i++)
                runtime.RunFrame(0.02f); // one fixed step per frame
            withStepMs += sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            runtime.Time.TimeScale = 0f; // paused: frames without a fixed step
            sw.Restart();
            for (int i = 0; i < frames / 4; i++)
                runtime.RunFrame(0.02f);
            withoutStepMs += sw.Elapsed.TotalMilliseconds;
        }

        double frameWithStep = withStepMs / frames;
        double frameOnly = withoutStepMs / frames;
        Console.WriteLine($"objects {ObjectCount}, components {ObjectCount * 3}");
        Console.WriteLine($"frame without fixed step: {frameOnly:0.000} ms");
        Console.WriteLine($"one fixed step:           {frameWithStep - frameOnly:0.000} ms");
        Console.WriteLine($"frame with one step:      {frameWithStep:0.000} ms");
        Console.WriteLine($"allocated per frame:      {allocated / (double)frames:0} bytes (steady state)");
    }

    private sealed class Ticker : Component
    {
        public int Count;
        protected override void Update() => Count++;
    }

    private sealed class FixedTicker : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    private sealed class Idle : Component
    {
    }
}
