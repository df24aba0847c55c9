using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// A pane breaking: the crack and crash of it going, then shards tinkling down, thinning out,
/// each a few bright inharmonic rings. Bigger panes crash harder and shed more shards for longer.
/// </summary>
public sealed record GlassShardsSound
{
    public int Shards { get; init; } = 20;               // shards that tinkle after the break
    public float SpreadSeconds { get; init; } = 0.5f;    // s over which they come down
    public float MinHz { get; init; } = 2500f;           // Hz, the largest shard's ring
    public float MaxHz { get; init; } = 8000f;           // Hz, the smallest's
    public float TinkleDecay { get; init; } = 0.05f;     // s
    public float Crash { get; init; } = 0.6f;            // 0..1 the break itself
    public float CrashDecay { get; init; } = 0.03f;      // s
    public float Seconds { get; init; } = 0.9f;
    public float Peak { get; init; } = 0.6f;
    public int Seed { get; init; } = 101;

    private static readonly float[] Ratios = [1f, 2.76f, 5.4f];

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var samples = new float[frames];

        var crack = Biquad.HighPass(1800f, 0.7f, rate);
        int crashFrames = Math.Min(frames, (int)(CrashDecay * 8f * rate));
        for (int i = 0; i < crashFrames; i++)
            samples[i] += Crash * crack.Process(noise.Next()) * Envelope.AttackDecay(i / (float)rate, 0.0003f, CrashDecay);
        // The crash is a dense burst of tiny shards as well.
        for (int c = 0; c < (int)(Crash * 40f); c++)
            AddShard(samples, noise.Range(0f, CrashDecay * 2f) * rate, 0.3f * Crash, ref noise);

        for (int s = 0; s < Shards; s++)
        {
            float u = noise.NextUnit();
            // More shards early; later ones are the small bits bouncing, quieter.
            float at = 0.01f + SpreadSeconds * u * u;
            AddShard(samples, at * rate, 0.9f - 0.6f * u, ref noise);
        }
        Envelope.FadeEnds(samples, rate, fadeIn: 0f, fadeOut: 0.05f);
        return SoundLevels.ToPeak(samples, Peak);
    }

    private void AddShard(float[] samples, float at, float amplitude, ref NoiseSource noise)
    {
        int rate = SoundLevels.SampleRate;
        float f = MinHz * MathF.Pow(MaxHz / MinHz, noise.NextUnit());
        float decay = TinkleDecay * noise.Range(0.5f, 1.5f);
        for (int m = 0; m < Ratios.Length; m++)
            Modes.Ring(samples, at, f * Ratios[m], amplitude * noise.Range(0.4f, 1f) / (m + 1), decay / (1f + m), rate);
    }
}
