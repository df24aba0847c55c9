using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// A suspension knock: the dull thump of the body landing on its springs, a metallic clank of the
/// strut and, for hard ones, a rattle of the parts around it.
/// </summary>
public sealed record SuspensionKnockSound
{
    public float ThumpHz { get; init; } = 75f;           // Hz, the body's thump
    public float ThumpDecay { get; init; } = 0.06f;      // s
    public float Clank { get; init; } = 0.2f;            // 0..1 the strut's metallic ring
    public float Rattle { get; init; }                   // 0..1 loose parts rattling after
    public float Seconds { get; init; } = 0.35f;
    public float Peak { get; init; } = 0.5f;
    public int Seed { get; init; } = 71;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var samples = new float[frames];
        Modes.Ring(samples, 0, ThumpHz, 1f, ThumpDecay, rate);
        Modes.Ring(samples, 0, ThumpHz * 2.2f, 0.35f, ThumpDecay * 0.5f, rate);
        // The contact itself: a short, dark knock of noise.
        var knock = Biquad.LowPass(900f, 0.7f, rate);
        for (int i = 0; i < Math.Min(frames, rate / 50); i++)
            samples[i] += 0.6f * knock.Process(noise.Next()) * Envelope.AttackDecay(i / (float)rate, 0.0005f, 0.004f);
        float[] clank = [640f, 1090f, 1730f, 2650f];
        for (int m = 0; m < clank.Length; m++)
            Modes.Ring(samples, 0.002 * rate, clank[m] * noise.Range(0.97f, 1.03f), Clank * 0.3f / (m + 1), noise.Range(0.025f, 0.045f), rate);
        int rattles = (int)(Rattle * 8f);
        for (int r = 0; r < rattles; r++)
            Modes.Ring(samples, noise.Range(0.015f, 0.12f) * rate, noise.Range(900f, 3200f), Rattle * noise.Range(0.05f, 0.15f), 0.012f, rate);
        Envelope.FadeEnds(samples, rate, fadeIn: 0f);
        return SoundLevels.ToPeak(samples, Peak);
    }
}
