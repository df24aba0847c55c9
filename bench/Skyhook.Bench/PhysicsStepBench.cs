/*
 * Builds a fresh world of boxes, advances it in 0.02 s frames and casts rays after each frame,
 * timing the two apart. Run first calls RunOnce for throwaway worlds and drops their results, then
 * for the runs that count, and prints medians over those. RunOnce owns its runtime from creation
 * to Shutdown, so one run's bodies never reach the next. Within a run, CastRays reads the
 * positions the frame before it left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>
/// The physics step under load: static ground, 100 dynamic 1500 kg boxes (2 x 1.5 x 4.5 m) of
/// which half slide at 5 m/s, kept awake, and 400 downward rays per step (one from each bottom
/// corner of each box, 1 m long, skipping the own body). Single-threaded, deterministic mode,
/// 4 sub-steps. Six throwaway worlds, then five fresh worlds of 150 warm-up and 400 measured
/// steps; median and range.
/// </summary>
public static class PhysicsStepBench
{
    private const int Boxes = 100;
    private const int WarmUp = 150;
    private const int Measured = 400;
    private const int Runs = 5;
    private const int WarmUpWorlds = 6;

    public static void Run(string[] args)
    {
        var stepMs = new double[Runs];
        var rayMs = new double[Runs];
        var bytes = new double[Runs];
        // Throwaway worlds first, until the JIT has settled on its final code for the hot paths.
        for (int r = 0; r < WarmUpWorlds; r++)
            RunOnce();
        for (int r = 0; r < Runs; r++)
            (stepMs[r], rayMs[r], bytes[r]) = RunOnce();
        Console.WriteLine("runs (step ms / rays ms): " + string.Join(", ", stepMs.Zip(rayMs, (a, b) => $"{a:0.000}/{b:0.000}")));
        // The sub-step count is the default of a new settings object; RunOnce leaves the world's
        // settings as they are.
        Console.WriteLine($"boxes {Boxes}, rays per step {Boxes * 4}, sub-steps {new PhysicsSettings().SubSteps}, single-threaded, deterministic");
        Console.WriteLine($"step:            {Median(stepMs):0.000} ms (min {stepMs.Min():0.000}, max {stepMs.Max():0.000})");
        Console.WriteLine($"400 rays:        {Median(rayMs):0.000} ms (min {rayMs.Min():0.000}, max {rayMs.Max():0.000})");
        Console.WriteLine($"allocated/step:  {Median(bytes):0} bytes (steady state, step and rays)");
    }

    private static (double StepMs, double RayMs, double BytesPerStep) RunOnce()
    {
        var runtime = new Runtime();
        var physics = runtime.AddPhysics();
        var ground = runtime.CreateObject("Ground");
        ground.Node.Position = new Vector3(0, -0.5f, 0);
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(500, 1, 500);
        g.Friction = 0.5f;
        var bodies = new RigidBody[Boxes];
        var size = new Vector3(2f, 1.5f, 4.5f);
        for (int i = 0; i < Boxes; i++)
        {
            var o = runtime.CreateObject($"Box {i}");
            // Lays out 10 columns 8 m apart and 10 rows 12 m apart, centred on the origin: box 0
            // stands at x -36, z -54, box 99 at x 36, z 54. Half the height, 0.75, puts each box
            // exactly on the ground, whose top is at y 0.
            o.Node.Position = new Vector3((i % 10 - 4.5f) * 8f, size.Y / 2f, (i / 10 - 4.5f) * 12f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.Friction = 0.5f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 1500f;
            rb.CanSleep = false;
            bodies[i] = rb;
        }
        var corners = new Vector3[4];
        // Bit 0 of c picks the side and bit 1 the end, so c = 1 gives (0.9, -0.7, -2.1). The
        // points lie just inside the box, which is why CastRays has to ignore the box's own body.
        for (int c = 0; c < 4; c++)
            corners[c] = new Vector3((c & 1) != 0 ? 0.9f : -0.9f, -0.7f, (c & 2) != 0 ? 2.1f : -2.1f);

        double stepMs = 0, rayMs = 0;
        long allocated = 0;
        var sw = new Stopwatch();
        for (int s = 0; s < WarmUp + Measured; s++)
        {
            bool measure = s >= WarmUp;
            // Friction slows the boxes, so the even-numbered ones are pushed again every 50 steps,
            // one simulated second. Step 150, the first measured, is also a push.
            if (s % 50 == 0)
                for (int i = 0; i < Boxes; i += 2)
                    bodies[i].Velocity = new Vector3(0, 0, 5f); // keep half of them sliding
            // Read before the frame and compared only after the rays, so the byte count covers
            // both.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.RunFrame(0.02f);
            sw.Stop();
            if (measure)
                stepMs += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            CastRays(physics, bodies, corners);
            sw.Stop();
            if (measure)
            {
                rayMs += sw.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        runtime.Shutdown();
        return (stepMs / Measured, rayMs / Measured, allocated / (double)Measured);
    }

    private static void CastRays(PhysicsWorld physics, RigidBody[] bodies, Vector3[] corners)
    {
        foreach (var rb in bodies)
        {
            var pos = rb.Position;
            var rot = rb.Rotation;
            var down = Vector3.Transform(-Vector3.UnitY, rot);
            foreach (var c in corners)
                physics.Raycast(pos + Vector3.Transform(c, rot), down, out _, 1f, ignoreBody: rb);
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's runs keep their order. Five values give index 2.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
