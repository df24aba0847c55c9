namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>A first-order low-pass (6 dB per octave); its complement is the matching high-pass.</summary>
public struct OnePole
{
    private readonly float _a;
    private float _y;

    public OnePole(float cutoff, int sampleRate) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 0.1f, 0.45f * sampleRate) / sampleRate);

    public float LowPass(float x) => _y += _a * (x - _y);

    /// <summary>What the low-pass takes away: removes the DC offset and the lows below the cutoff.</summary>
    public float HighPass(float x) => x - LowPass(x);
}
