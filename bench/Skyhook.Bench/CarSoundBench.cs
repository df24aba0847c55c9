using System.Diagnostics;
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Content.Sounds;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Effects;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The car sounds' two costs. Rendering every clip the cars use (the shared vehicle sounds and
/// the first car's engine), fresh, three times. And the per-frame cost of the sound components
/// (<see cref="CarSFX"/>: tyre, scrape, engine, turbo, boost and wind routines, and the knocks'
/// physics step) on 10 first cars driving circles on asphalt, timed with the components on and
/// switched off, alternating in the same world (the sources play on either way, so the mixer's
/// share is the same in both), with the bytes a frame allocates while they run.
/// </summary>
public static class CarSoundBench
{
    private const int Cars = 10;

    public static void Run(string[] args)
    {
        var renders = new double[3];
        for (int i = 0; i < renders.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            VehicleSounds.RenderNew();
            EngineSounds.RenderNew(FirstCarDesign.EngineSound);
            renders[i] = sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"all clips rendered: {string.Join(", ", renders.Select(r => $"{r:0} ms"))} (target under 500 ms; the first includes JIT)");

        var runtime = new Runtime();
        DefaultCar.BuildGround(runtime);
        runtime.CreateObject("Ears").AddComponent<AudioListener>();
        var template = FirstCarTemplate.Build(runtime);
        var sounds = new List<CarSFX>();
        for (int i = 0; i < Cars; i++)
        {
            var car = runtime.Instantiate(template, new Vector3((i - Cars / 2) * 30f, 0.05f, 0f), Quaternion.Identity);
            car.CarControl = new Circling();
            sounds.Add(car.GetComponentInChildren<CarSFX>()!);
        }
        sounds[0].GetComponentInParent<CarController>()!.IsPlayerVehicle = true;

        for (int i = 0; i < 500; i++)
            runtime.RunFrame(0.02f);

        const int framesPerRound = 250;
        double on = 0, off = 0;
        for (int round = 0; round < 6; round++)
        {
            SetEnabled(sounds, true);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < framesPerRound; i++)
                runtime.RunFrame(0.02f);
            on += sw.Elapsed.TotalMilliseconds;
            SetEnabled(sounds, false);
            sw.Restart();
            for (int i = 0; i < framesPerRound; i++)
                runtime.RunFrame(0.02f);
            off += sw.Elapsed.TotalMilliseconds;
        }
        int frames = 6 * framesPerRound;

        SetEnabled(sounds, true);
        for (int i = 0; i < 50; i++)
            runtime.RunFrame(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < framesPerRound; i++)
            runtime.RunFrame(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"{Cars} first cars circling on asphalt, {frames} frames each way, one fixed step per frame, {runtime.Audio.VoicesInUse} voices playing");
        Console.WriteLine($"frame with sound components: {on / frames:0.000} ms, without: {off / frames:0.000} ms");
        Console.WriteLine($"sound components per car:   {(on - off) / frames / Cars * 1000:0.0} us per frame (target under 100 us)");
        Console.WriteLine($"allocated per frame with them on: {allocated / (double)framesPerRound:0.#} bytes (must be 0)");
    }

    private static void SetEnabled(List<CarSFX> sounds, bool enabled)
    {
        foreach (var s in sounds)
            s.Enabled = enabled;
    }

    /// <summary>Part throttle and a steady turn: the tyres roll, slip a little and the engine works.</summary>
    private sealed class Circling : ICarControl
    {
        public float Acceleration => 0.6f;
        public float BrakeReverse => 0f;
        public float Horizontal => 0.5f;
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;
    }
}
