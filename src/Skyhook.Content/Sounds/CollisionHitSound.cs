using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The car hitting something: the bang of contact, the car's own sheet metal ringing, the thump
/// or knock of what it hit (a dull low thump for ground and concrete, hollow wooden modes for a
/// crate), and for hard hits metal crumpling and bits rattling down after.
/// </summary>
public sealed record CollisionHitSound
{
    public float Strength { get; init; } = 0.5f;          // 0 a tap .. 1 a crash: length, crunch and weight
    public float PanelHz { get; init; } = 170f;           // Hz, lowest mode of the car's body panels
    public float ThumpHz { get; init; } = 55f;            // Hz, the low thump of a heavy target
    public float Thump { get; init; } = 1f;               // 0..1
    public float TargetHz { get; init; }                  // Hz, lowest mode of a hollow target (0: none)
    public float Target { get; init; }                    // 0..1 how much the target rings
    public float TargetDecay { get; init; } = 0.03f;      // s
    public float ImpactHz { get; init; } = 2500f;         // Hz, the contact noise's upper edge
    public float Crunch { get; init; }                    // 0..1 metal crumpling after the contact
    public float Debris { get; init; }                    // 0..1 bits rattling down after
    public float Seconds { get; init; } = 0.6f;
    public float Peak { get; init; } = 0.6f;
    public int Seed { get; init; } = 81;

    private static readonly float[] PanelRatios = [1f, 2.27f, 3.91f, 5.63f, 7.82f, 10.4f];
    private static readonly float[] WoodRatios = [1f, 2.31f, 3.88f, 5.2f];

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var samples = new float[frames];
        float weight = 0.5f + Strength;

        var impact = Biquad.LowPass(ImpactHz, 0.7f, rate);
        int impactFrames = Math.Min(frames, (int)(0.05f * rate));
        for (int i = 0; i < impactFrames; i++)
            samples[i] += weight * impact.Process(noise.Next()) * Envelope.AttackDecay(i / (float)rate, 0.0004f, 0.003f + 0.006f * Strength);

        Modes.Ring(samples, 0, ThumpHz, Thump * weight, 0.05f + 0.08f * Strength, rate);
        for (int m = 0; m < PanelRatios.Length; m++)
            Modes.Ring(samples, 0, PanelHz * PanelRatios[m] * noise.Range(0.96f, 1.04f), 0.35f * weight / (1f + 0.4f * m),
                (0.05f + 0.1f * Strength) / (1f + 0.25f * m), rate);
        if (TargetHz > 0f)
            for (int m = 0; m < WoodRatios.Length; m++)
                Modes.Ring(samples, 0, TargetHz * WoodRatios[m] * noise.Range(0.97f, 1.03f), Target * 0.6f / (1f + 0.5f * m),
                    TargetDecay / (1f + 0.3f * m), rate);

        // Crumpling: a burst of small, hard rings thinning out over a fifth of a second.
        int crumples = (int)(Crunch * 160f);
        for (int c = 0; c < crumples; c++)
        {
            float u = noise.NextUnit();
            Modes.Ring(samples, (0.002f + 0.2f * u * u) * rate, noise.Range(800f, 5000f), Crunch * noise.Range(0.05f, 0.25f) * (1f - u), noise.Range(0.002f, 0.008f), rate);
        }
        int bits = (int)(Debris * 14f);
        for (int b = 0; b < bits; b++)
            Modes.Ring(samples, noise.Range(0.08f, Seconds - 0.1f) * rate, noise.Range(1500f, 6000f), Debris * noise.Range(0.03f, 0.1f), noise.Range(0.01f, 0.03f), rate);

        Envelope.FadeEnds(samples, rate, fadeIn: 0f, fadeOut: 0.05f);
        return SoundLevels.ToPeak(samples, Peak);
    }
}
