using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// A backfire: a sharp crack of unburnt fuel going off in the exhaust, a low boom from the pipe
/// and a few pops after it. Each seed is a different bang.
/// </summary>
public sealed record BackfireSound
{
    public float BoomHz { get; init; } = 75f;            // Hz, the pipe's boom
    public float BoomDecay { get; init; } = 0.06f;       // s
    public float CrackDecay { get; init; } = 0.004f;     // s, the first sharp crack
    public int Pops { get; init; } = 3;                  // smaller pops after the bang, at most
    public float Seconds { get; init; } = 0.45f;
    public float Peak { get; init; } = 0.5f;
    public int Seed { get; init; } = 31;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var samples = new float[frames];
        AddBang(samples, 0.002f, 1f, ref noise);
        int pops = 1 + (int)(noise.NextUnit() * Pops);
        float at = 0.05f;
        for (int i = 0; i < pops; i++)
        {
            at += noise.Range(0.03f, 0.09f);
            if (at < Seconds - 0.1f)
                AddBang(samples, at, noise.Range(0.15f, 0.4f), ref noise);
        }
        Envelope.FadeEnds(samples, rate, fadeIn: 0f);
        return SoundLevels.ToPeak(samples, Peak);
    }

    private void AddBang(float[] samples, float at, float strength, ref NoiseSource noise)
    {
        int rate = SoundLevels.SampleRate;
        var crack = Biquad.LowPass(noise.Range(5000f, 8000f), 0.7f, rate);
        int start = (int)(at * rate);
        int length = Math.Min(samples.Length - start, (int)(0.04f * rate));
        for (int k = 0; k < length; k++)
            samples[start + k] += strength * crack.Process(noise.Next()) * Envelope.AttackDecay(k / (float)rate, 0.0003f, CrackDecay);
        float boom = BoomHz * noise.Range(0.85f, 1.2f);
        Modes.Ring(samples, start, boom, 0.9f * strength, BoomDecay, rate);
        Modes.Ring(samples, start, boom * 2.3f, 0.35f * strength, BoomDecay * 0.5f, rate);
    }
}
