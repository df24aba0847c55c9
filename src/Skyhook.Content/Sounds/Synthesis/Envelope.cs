namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>Amplitude shapes over time, in seconds.</summary>
public static class Envelope
{
    /// <summary>1 at t = 0 falling by e every <paramref name="tau"/> seconds; 0 before the start.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / MathF.Max(tau, 1e-6f));

    /// <summary>A smooth rise over <paramref name="attack"/> seconds, then an exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f)
            return 0f;
        if (t < attack)
            return Smooth(t / attack);
        return Decay(t - attack, tau);
    }

    /// <summary>
    /// A pressure pulse that rises and falls back, peaking at 1 when t = <paramref name="width"/>:
    /// (t/w)·e^(1 - t/w). Its spectrum falls off above about 1/(2π·w).
    /// </summary>
    public static float Pulse(float t, float width)
    {
        if (t <= 0f)
            return 0f;
        float x = t / width;
        return x * MathF.Exp(1f - x);
    }

    /// <summary>0 to 1 with a flat start and end.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Fades the first and last samples in and out, so a one-shot starts and ends without a click.</summary>
    public static void FadeEnds(float[] samples, int sampleRate, float fadeIn = 0.0005f, float fadeOut = 0.01f)
    {
        int inFrames = Math.Min(samples.Length, (int)(fadeIn * sampleRate));
        for (int i = 0; i < inFrames; i++)
            samples[i] *= Smooth((i + 0.5f) / inFrames);
        int outFrames = Math.Min(samples.Length, (int)(fadeOut * sampleRate));
        for (int i = 0; i < outFrames; i++)
            samples[samples.Length - 1 - i] *= Smooth((i + 0.5f) / outFrames);
    }
}
