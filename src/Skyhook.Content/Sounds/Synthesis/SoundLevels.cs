using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>Levels of rendered sounds, and turning them into clips.</summary>
public static class SoundLevels
{
    /// <summary>The rate every generator renders at: the mixer's own, so unpitched clips are not resampled.</summary>
    public const int SampleRate = AudioMixer.SampleRate;

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float v in samples)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float v in samples)
            sum += v * (double)v;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] ToPeak(float[] samples, float peak)
    {
        float current = Peak(samples);
        if (current > 0f)
            Scale(samples, peak / current);
        return samples;
    }

    /// <summary>
    /// Scales the sound to an RMS level (loops of similar loudness crossfade evenly), then softly
    /// limits anything that would pass <paramref name="maxPeak"/>.
    /// </summary>
    public static float[] ToRms(float[] samples, float rms, float maxPeak = 0.95f)
    {
        float current = Rms(samples);
        if (current > 0f)
            Scale(samples, rms / current);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = SoftLimit(samples[i], maxPeak);
        return samples;
    }

    /// <summary>Passes small values unchanged and bends larger ones smoothly toward <paramref name="ceiling"/>.</summary>
    public static float SoftLimit(float x, float ceiling)
    {
        float knee = 0.7f * ceiling;
        float a = MathF.Abs(x);
        if (a <= knee)
            return x;
        float room = ceiling - knee;
        return MathF.Sign(x) * (knee + room * MathF.Tanh((a - knee) / room));
    }

    public static void Scale(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>A mono clip at <see cref="SampleRate"/>.</summary>
    public static AudioClip ToClip(string name, float[] samples) => AudioClip.Create(name, samples, 1, SampleRate);
}
