using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The blow-off valve venting when the driver lifts: a sharp hiss of air whose pitch falls as the
/// pressure drops, fluttering at first as the compressor surges.
/// </summary>
public sealed record BlowOffSound
{
    public float StartHz { get; init; } = 3600f;         // Hz, centre of the hiss as it opens
    public float EndHz { get; init; } = 1300f;           // Hz, as it closes
    public float Decay { get; init; } = 0.14f;           // s, how fast the pressure falls
    public float FlutterHz { get; init; } = 24f;         // Hz of the compressor's surge
    public float Flutter { get; init; } = 0.5f;          // 0..1 depth of the surge at the start
    public float Seconds { get; init; } = 0.7f;
    public float Peak { get; init; } = 0.55f;
    public int Seed { get; init; } = 22;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var band = new Biquad();
        var air = new OnePole(900f, rate);
        var samples = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / rate;
            if (n % 32 == 0)
                band.SetBandPass(EndHz + (StartHz - EndHz) * Envelope.Decay(t, Decay * 1.5f), 1.4f, rate);
            float x = noise.Next();
            float surge = 1f - Flutter * Envelope.Decay(t, 0.12f) * (0.5f + 0.5f * MathF.Cos(2f * MathF.PI * FlutterHz * t));
            float level = Envelope.AttackDecay(t, 0.004f, Decay);
            samples[n] = level * surge * (band.Process(x) + 0.25f * air.HighPass(x));
        }
        Envelope.FadeEnds(samples, rate);
        return SoundLevels.ToPeak(samples, Peak);
    }
}
