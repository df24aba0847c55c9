using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Bench;

/// <summary>
/// Mixing cost of 64 playing voices (looping 44.1 kHz clips, so every voice is resampled, each
/// positioned with its own pitch), as a fraction of one core, against an empty mixer in the same
/// process; bytes allocated per mix call; and the game-thread cost of gathering those voices.
/// </summary>
public static class AudioMixBench
{
    private const int Voices = 64;
    private const int BlockFrames = 1024;   // about what a device callback asks for
    private const double AudioSeconds = 20; // of sound mixed per measurement

    public static void Run(string[] args)
    {
        var loaded = Build(Voices);
        var empty = Build(0);
        var buffer = new float[BlockFrames * AudioMixer.Channels];
        int blocks = (int)(AudioSeconds * AudioMixer.SampleRate / BlockFrames);

        // Warm up both: tiering, first-touch of the clip data.
        Measure(loaded.Audio.Mixer, buffer, blocks / 4);
        Measure(empty.Audio.Mixer, buffer, blocks / 4);

        double loadedSeconds = 0, emptySeconds = 0;
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            var (t, bytes) = Measure(loaded.Audio.Mixer, buffer, blocks / 4);
            loadedSeconds += t;
            allocated += bytes;
            emptySeconds += Measure(empty.Audio.Mixer, buffer, blocks / 4).Seconds;
        }
        double audio = blocks / 4 * 4 * (double)BlockFrames / AudioMixer.SampleRate;

        var (tapBlocks, tapBytes) = MixOnOwnThreadWithRecordingTap(loaded.Audio.Mixer, blocks / 4);

        // Game thread: one headless frame gathers 64 sources and mixes its 20 ms.
        const int frames = 2000;
        long frameBytes = GC.GetAllocatedBytesForCurrentThread();
        long frameStart = Stopwatch.GetTimestamp();
        loaded.RunFrames(frames);
        double frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds / frames;
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;

        Console.WriteLine($"voices {Voices} (mono 44.1 kHz loops, positioned, pitch 0.6..1.8), blocks of {BlockFrames} frames");
        Console.WriteLine($"empty mixer:        {100 * emptySeconds / audio:0.000} % of one core");
        Console.WriteLine($"{Voices} voices:          {100 * loadedSeconds / audio:0.000} % of one core (target < 5 %)");
        Console.WriteLine($"per voice:          {1e6 * (loadedSeconds - emptySeconds) / audio / Voices:0.00} us per second of sound");
        Console.WriteLine($"ratio to empty:     {loadedSeconds / Math.Max(emptySeconds, 1e-9):0.0}x");
        Console.WriteLine($"allocated by mixing: {allocated} bytes in {blocks / 4 * 4} blocks ({allocated / (double)(blocks / 4 * 4):0.###} per block, must be 0)");
        Console.WriteLine($"as a device does (own thread, recording tap): {tapBytes} bytes in {tapBlocks} blocks ({tapBytes / (double)tapBlocks:0.###} per block, must be 0)");
        Console.WriteLine($"headless frame with {Voices} voices (gather + 20 ms mix): {frameMs:0.000} ms, allocated {frameBytes} bytes in {frames} frames");
    }

    private static Runtime Build(int voices)
    {
        var rt = new Runtime();
        rt.CreateObject("Ears").AddComponent<AudioListener>();
        const int rate = 44_100;
        for (int i = 0; i < voices; i++)
        {
            float frequency = 110f + 37f * i;
            var clip = AudioClip.Generate($"loop {i}", rate, 1, rate, (f, _) => 0.2f * MathF.Sin(2 * MathF.PI * frequency * f / rate));
            float angle = i * 2 * MathF.PI / Math.Max(voices, 1);
            var o = rt.CreateObject($"Source {i}", new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * (2f + i % 20), Quaternion.Identity);
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MaxDistance = 100f;
            s.Pitch = 0.6f + 1.2f * i / Math.Max(voices - 1, 1);
            s.Play();
        }
        rt.RunFrames(10); // publishes the voices to the mixer
        return rt;
    }

    /// <summary>
    /// The device's path: mixing on a thread of its own with the recording tap attached, while
    /// this thread drains the tap as the game's frames would. Returns the mixing thread's blocks
    /// and the bytes it allocated.
    /// </summary>
    private static (int Blocks, long Bytes) MixOnOwnThreadWithRecordingTap(AudioMixer mixer, int blocks)
    {
        var ring = new AudioRingBuffer(2 * AudioMixer.SampleRate * AudioMixer.Channels);
        var drained = new float[8192];
        mixer.Tap = ring;
        long bytes = 0;
        var thread = new Thread(() =>
        {
            var buffer = new float[BlockFrames * AudioMixer.Channels];
            mixer.Mix(buffer); // first call outside the count: tiering on this thread
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < blocks; i++)
                mixer.Mix(buffer);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        while (thread.IsAlive)
        {
            while (ring.Read(drained) > 0) { }
            Thread.Sleep(1);
        }
        thread.Join();
        mixer.Tap = null;
        return (blocks, bytes);
    }

    private static (double Seconds, long Bytes) Measure(AudioMixer mixer, float[] buffer, int blocks)
    {
        // Timestamps, not a Stopwatch object, so the count holds the mixer's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < blocks; i++)
            mixer.Mix(buffer);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (seconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
