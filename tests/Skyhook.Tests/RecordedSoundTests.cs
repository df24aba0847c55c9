/*
 * Measures the game's recorded sound as numbers. Each test runs the game in its own process, reads
 * the WAV file back with ReadStereoWav and cuts out stretches where the tone is steady. Rms then
 * gives their level and Frequency their pitch. The headless run has an exact length and is checked
 * second by second, while the windowed run may start its tone late and is measured from where the
 * tone begins.
 */
using System.Buffers.Binary;
using Skyhook.Content.Scenes;
using Skyhook.Testing;

namespace Skyhook.Tests;

/// <summary>
/// Runs the game headless in the sound check scene with --record-audio and measures the WAV file
/// it wrote: level, pitch and stereo placement of the known test tone.
/// </summary>
public sealed class RecordedSoundTests : IDisposable
{
    /// <summary>
    /// Frames a second in the recording; ReadStereoWav checks the file's header against it, so the
    /// sample positions below can be trusted to mean time.
    /// </summary>
    private const int Rate = 48_000;
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-sound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheSoundCheckToneHasItsLevelPitchAndPlaceInTheRecording()
    {
        string wav = Path.Combine(_folder, "check.wav");
        // Three seconds cover the tone's three places, one second each: ahead, right, left.
        var run = GameProcess.Run("--headless", "--seconds", "3", "--scene", SoundCheckScene.Name,
            "--record-audio", wav, "--state", Path.Combine(_folder, "state.json"));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("error:", run.Output);
        Assert.Contains("Recorded 3.00 s of sound", run.Output);

        var (left, right) = ReadStereoWav(wav);
        Assert.Equal(3 * Rate, left.Length);

        // A sine's RMS is its peak divided by the square root of 2, and the peak is volume times
        // amplitude.
        double full = SoundCheckScene.ToneVolume * SoundCheckScene.ToneAmplitude / Math.Sqrt(2);
        // Each second's middle, away from the moves between places.
        var ahead = (Left: Window(left, 0), Right: Window(right, 0));
        // The tuples name the ear first: onRight.Left is the left channel while the tone is on the
        // right.
        var onRight = (Left: Window(left, 1), Right: Window(right, 1));
        var onLeft = (Left: Window(left, 2), Right: Window(right, 2));

        // Straight ahead, each ear gets the full level, the same as the near ear gets when the
        // tone is at one side.
        Assert.InRange(Rms(ahead.Left), full * 0.99, full * 1.01);
        Assert.InRange(Rms(ahead.Right), full * 0.99, full * 1.01);
        Assert.InRange(Rms(onRight.Right), full * 0.99, full * 1.01);
        Assert.True(Rms(onRight.Left) < 1e-3, $"left channel {Rms(onRight.Left)} while the tone is on the right");
        Assert.InRange(Rms(onLeft.Left), full * 0.99, full * 1.01);
        Assert.True(Rms(onLeft.Right) < 1e-3, $"right channel {Rms(onLeft.Right)} while the tone is on the left");

        Assert.InRange(Frequency(ahead.Left), 439, 441);
        Assert.InRange(Frequency(onRight.Right), 439, 441);
    }

    [WindowFact]
    public void TheWindowedGameSaysOnceWhenThereIsNoSoundCardAndStillRecords()
    {
        TestDisplay.Acquire();
        string wav = Path.Combine(_folder, "window.wav");
        var run = GameProcess.Run("--scene", SoundCheckScene.Name, "--screenshot", Path.Combine(_folder, "shot.png"),
            "--after", "1.5", "--record-audio", wav, "--state", Path.Combine(_folder, "state.json"));
        Assert.True(run.ExitCode == 0, run.Output);

        // The sound library's own search for a device (ALSA's messages, on Linux) stays out of the terminal.
        var lines = run.Output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        var audioLines = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        // A machine with a sound card may print no such line; one without may print it once.
        Assert.True(audioLines.Length <= 1, string.Join("\n", audioLines));
        if (audioLines.Length == 1)
            Assert.Equal("No audio device: the game runs silently.", audioLines[0].Trim());

        // With a sound card or without, the file holds what was mixed: the tone ahead, both ears
        // alike. A sound card starts pulling while the window opens, so the tone may start late.
        var (left, right) = ReadStereoWav(wav);
        // The first sample above 0.01 marks the start of the tone, past any silence recorded
        // before it.
        int onset = Array.FindIndex(left, v => Math.Abs(v) > 0.01f);
        Assert.True(onset >= 0, "the tone is not in the recording");
        // At least 0.7 s (33600 frames) must follow the onset. The slices below run from 0.1 s to
        // 0.5 s after it, so they stay inside the recording and clear of the tone's start.
        Assert.True(left.Length - onset >= Rate * 7 / 10, $"only {left.Length - onset} frames of tone recorded");
        double full = SoundCheckScene.ToneVolume * SoundCheckScene.ToneAmplitude / Math.Sqrt(2);
        var leftMiddle = left.AsSpan(onset + Rate / 10, Rate * 4 / 10).ToArray();
        var rightMiddle = right.AsSpan(onset + Rate / 10, Rate * 4 / 10).ToArray();
        Assert.InRange(Rms(leftMiddle), full * 0.98, full * 1.02);
        Assert.InRange(Rms(rightMiddle), full * 0.98, full * 1.02);
    }

    /// <summary>
    /// Keeps the middle 0.8 s of a second: for second 1 that is samples 52800 to 91199.
    /// </summary>
    private static float[] Window(float[] channel, int second) =>
        channel.AsSpan(second * Rate + Rate / 10, Rate * 8 / 10).ToArray();

    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>Hz, from the first and last upward zero crossing (placed between samples by interpolation).</summary>
    private static double Frequency(ReadOnlySpan<float> x)
    {
        // -1 means no crossing yet. The count starts at -1 as well, because the first crossing
        // only opens a cycle: three crossings enclose two cycles.
        double first = -1, last = -1;
        int cycles = -1;
        for (int i = 1; i < x.Length; i++)
        {
            if (!(x[i - 1] < 0 && x[i] >= 0))
                continue;
            // Finds where the straight line between the two samples meets zero. With -0.1 and 0.3
            // that is -0.1 / -0.4 = 0.25 of a sample after i - 1. The earlier sample is below zero
            // and the later one is not, so the divisor cannot be zero.
            double at = i - 1 + x[i - 1] / (double)(x[i - 1] - x[i]);
            if (first < 0)
                first = at;
            last = at;
            cycles++;
        }
        // Needs two crossings or more, which also keeps the division below away from zero.
        Assert.True(cycles > 0, "no tone in the recording");
        // Cycles over seconds: 351 cycles across 38290.9 samples give 440 Hz.
        return cycles * Rate / (last - first);
    }

    private static (float[] Left, float[] Right) ReadStereoWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
        Assert.Equal("WAVE"u8.ToArray(), bytes[8..12]);
        // The fields are read at fixed places: channels at 22, rate at 24, bits a sample at 34,
        // data length at 40. This holds only for a plain 44-byte header, and the length check
        // below fails if anything else is in the file.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        // A frame is one 16-bit sample for each ear, 4 bytes in all, left first.
        int frames = dataBytes / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // Dividing by 32767 makes the largest positive sample exactly 1.0.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32767f;
        }
        return (left, right);
    }
}
