using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// A tyre sliding: on a hard road the squeal (a tone with its overtones, wavering and
/// chattering as the rubber grips and lets go) over the scrub of the rubber; on loose ground the
/// spray and crunch of what the tyre pushes aside. Whole cycles of the squeal and its wavering
/// fit the loop, and noise and grains are placed round it, so it has no seam.
/// </summary>
public sealed record TyreSlipSound
{
    public float Squeal { get; init; }                   // squeal level
    public float SquealHz { get; init; } = 1050f;        // Hz; SquealHz x Seconds whole, so the loop is seamless
    public float Waver { get; init; } = 0.03f;           // share of the squeal's frequency it wavers by
    public float ChatterHz { get; init; } = 28f;         // Hz, the grip-and-let-go flutter (whole cycles per loop)
    public float Chatter { get; init; } = 0.35f;         // 0..1 its depth
    public float Scrub { get; init; }                    // rubber or loose-ground scrub level
    public float ScrubHz { get; init; } = 1800f;         // Hz, centre of the scrub
    public float Grains { get; init; }                   // stones or grit thrown: level
    public float GrainsPerSecond { get; init; } = 1500f;
    public float GrainHz { get; init; } = 2200f;         // Hz
    public float Seconds { get; init; } = 2f;            // loop length, whole seconds
    public float Rms { get; init; } = 0.12f;
    public int Seed { get; init; } = 61;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = NoiseSource.Buffer(Seed, frames);
        var draws = new NoiseSource(Seed + 1);
        var grains = TyreGrains.Scatter(frames, Seconds, GrainsPerSecond, GrainHz, 0.6f, 0.0012f, Seed + 2);
        // The waver: three slow cycles that fit the loop, at random phases.
        var waverHz = new[] { 3f, 6.5f, 11f };
        var waverPhase = new[] { draws.NextUnit(), draws.NextUnit(), draws.NextUnit() };
        var scrub = Biquad.BandPass(ScrubHz, 0.8f, rate);
        var grip = Biquad.LowPass(9f, 0.7f, rate);
        double phase = 0;
        var loop = SeamlessLoop.Steady(frames, rate / 4, i =>
        {
            float t = (float)i / rate;
            float waver = 0f;
            for (int w = 0; w < waverHz.Length; w++)
                waver += MathF.Sin(2f * MathF.PI * (waverHz[w] * t + waverPhase[w])) / (w + 1.5f);
            phase = (phase + SquealHz * (1f + Waver * waver) / rate) % 1.0;
            float p = 2f * MathF.PI * (float)phase;
            float chatter = 1f - Chatter * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * ChatterHz * t));
            // Slow swells of the squeal as the grip comes and goes.
            float swell = Math.Clamp(0.75f + 12f * grip.Process(noise[(i + frames / 2) % frames]), 0.2f, 1.4f);
            float tone = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            return Squeal * chatter * swell * tone + Scrub * 3f * scrub.Process(noise[i]) + Grains * grains[i];
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
