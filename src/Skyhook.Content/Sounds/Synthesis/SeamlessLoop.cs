namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>
/// Two ways to make a loop that repeats without a seam. A process whose input repeats exactly
/// (tones with whole cycles per loop, noise read round a buffer, events placed round the loop)
/// is run for a preroll first, so its filters are in their steady state when the kept stretch
/// begins: its end then runs straight into its start. A process that does not repeat is rendered
/// a little longer and its overhang is crossfaded into its start.
/// </summary>
public static class SeamlessLoop
{
    /// <summary>
    /// Runs <paramref name="sample"/> for <paramref name="preroll"/> + <paramref name="frames"/>
    /// samples, handing it the sample's place in the loop (wrapping round), and keeps the last
    /// <paramref name="frames"/>. The callback keeps its own filter state between calls.
    /// </summary>
    public static float[] Steady(int frames, int preroll, Func<int, float> sample)
    {
        var loop = new float[frames];
        int start = -preroll;
        for (int n = start; n < frames; n++)
        {
            int index = ((n % frames) + frames) % frames;
            float y = sample(index);
            if (n >= 0)
                loop[n] = y;
        }
        return loop;
    }

    /// <summary>
    /// Folds the samples past <paramref name="frames"/> back over the start: the loop's first
    /// samples fade from the overhang into the rendering, so the last sample runs into the first.
    /// Equal-power fades suit noise; linear ones suit material that repeats.
    /// </summary>
    public static float[] Crossfade(float[] rendered, int frames, bool equalPower = true)
    {
        int fade = rendered.Length - frames;
        if (fade <= 0 || fade > frames)
            throw new ArgumentException($"A crossfaded loop of {frames} samples needs 1..{frames} samples of overhang; it has {fade}.", nameof(rendered));
        var loop = rendered.AsSpan(0, frames).ToArray();
        for (int i = 0; i < fade; i++)
        {
            float x = (i + 0.5f) / fade;
            float into = equalPower ? MathF.Sin(0.5f * MathF.PI * x) : x;
            float from = equalPower ? MathF.Cos(0.5f * MathF.PI * x) : 1f - x;
            loop[i] = rendered[i] * into + rendered[frames + i] * from;
        }
        return loop;
    }
}
