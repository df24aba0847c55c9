using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>
/// A sound as PCM samples made by code: interleaved float samples in -1..1, mono or stereo, at
/// any sample rate (the mixer resamples). The samples never change after creation, so the mixer
/// may read them from its own thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Highest sample rate a clip may have, Hz.</summary>
    public const int MaxSampleRate = 384_000;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    /// <summary>Interleaved samples (frame-major); read-only by convention.</summary>
    internal float[] Samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second, Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Copies the interleaved samples (frames × channels of them) into <paramref name="into"/>, for measuring a sound.</summary>
    public void GetSamples(Span<float> into) => Samples.AsSpan(0, Math.Min(Samples.Length, into.Length)).CopyTo(into);

    /// <summary>
    /// Makes a clip from interleaved samples (copied). Refuses channel counts other than 1 or 2,
    /// rates outside 1..384000 Hz, a sample count that is not a whole number of frames, and
    /// samples that are not finite (one NaN would silence the whole mix).
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip \"{name}\": a clip has 1 or 2 channels.");
        if (sampleRate is < 1 or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip \"{name}\": the sample rate must be 1..{MaxSampleRate} Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip \"{name}\": {samples.Length} samples are not a whole number of {channels}-channel frames.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Audio clip \"{name}\": sample {i} is {samples[i]}, not a finite number.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>
    /// Makes a clip of <paramref name="frames"/> frames whose sample for (frame, channel) is given
    /// by <paramref name="sample"/>: the usual way sounds are synthesised.
    /// </summary>
    public static AudioClip Generate(string name, int frames, int channels, int sampleRate, Func<int, int, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"Audio clip \"{name}\": the frame count must be 0 or more.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip \"{name}\": a clip has 1 or 2 channels.");
        var data = new float[(long)frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                data[f * channels + c] = sample(f, c);
        return Create(name, data, channels, sampleRate);
    }
}
