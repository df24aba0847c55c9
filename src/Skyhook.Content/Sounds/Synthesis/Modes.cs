namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>
/// Ringing modes: decaying sines, the sound of struck things (sheet metal, wood, glass, springs).
/// Each is made by a two-pole recursion, so a long ring costs two multiplies per sample.
/// </summary>
public static class Modes
{
    /// <summary>
    /// Adds a mode struck at sample <paramref name="start"/>: <paramref name="amplitude"/> at
    /// first, falling by e every <paramref name="decay"/> seconds, until it is inaudible or the
    /// buffer ends. With <paramref name="wrap"/> it continues round from the buffer's start (loops).
    /// </summary>
    public static void Ring(float[] into, double start, float frequency, float amplitude, float decay, int sampleRate, bool wrap = false)
    {
        if (frequency <= 0f || frequency >= 0.45f * sampleRate || amplitude == 0f)
            return;
        float w = 2f * MathF.PI * frequency / sampleRate;
        float r = MathF.Exp(-1f / (MathF.Max(decay, 1e-5f) * sampleRate));
        int first = (int)Math.Ceiling(start);
        // Start mid-cycle at the true onset between samples, so struck times need not fall on samples.
        float phase = (float)(first - start) * w;
        float envelope = MathF.Pow(r, (float)(first - start));
        float y1 = amplitude * envelope * MathF.Sin(phase);
        float y2 = amplitude * envelope / r * MathF.Sin(phase - w);
        float c = 2f * r * MathF.Cos(w);
        float r2 = r * r;
        int length = (int)Math.Min(into.Length, MathF.Ceiling(decay * sampleRate * 9.2f)); // to 1e-4 of the start
        for (int k = 0; k < length; k++)
        {
            int i = first + k;
            if (i >= into.Length)
            {
                if (!wrap)
                    return;
                i -= into.Length;
            }
            if (i < 0)
                continue;
            into[i] += y1;
            float y = c * y1 - r2 * y2;
            y2 = y1;
            y1 = y;
        }
    }
}
