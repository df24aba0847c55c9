namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>
/// A second-order filter (the audio cookbook's low-pass, high-pass, band-pass and resonator
/// shapes) in transposed direct form II. A struct with its own state: make one per signal path.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prewarp(frequency, q, sampleRate);
        return Normalised((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public static Biquad HighPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prewarp(frequency, q, sampleRate);
        return Normalised((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with a gain of 1 at <paramref name="frequency"/>; a high <paramref name="q"/> makes it ring.</summary>
    public static Biquad BandPass(float frequency, float q, int sampleRate)
    {
        var b = new Biquad();
        b.SetBandPass(frequency, q, sampleRate);
        return b;
    }

    /// <summary>Retunes a band-pass in place, keeping its state: for sweeps.</summary>
    public void SetBandPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prewarp(frequency, q, sampleRate);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static (float Cos, float Alpha) Prewarp(float frequency, float q, int sampleRate)
    {
        // Kept below the Nyquist frequency and above 0, so no setting makes the filter unstable.
        float f = Math.Clamp(frequency, 1f, 0.45f * sampleRate);
        float w = 2f * MathF.PI * f / sampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    private static Biquad Normalised(float b0, float b1, float b2, float a0, float a1, float a2) => new()
    {
        _b0 = b0 / a0,
        _b1 = b1 / a0,
        _b2 = b2 / a0,
        _a1 = a1 / a0,
        _a2 = a2 / a0,
    };
}
