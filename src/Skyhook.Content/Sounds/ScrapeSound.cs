using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The body dragged along something: grinding noise ringing through the panel's resonances,
/// the stick-and-slip ticks of metal catching, and a bright hiss of grit. Noise and ticks are
/// placed round the loop, so it has no seam; the car raises its pitch with speed.
/// </summary>
public sealed record ScrapeSound
{
    public float ResonanceHz { get; init; } = 850f;      // Hz, the lowest panel resonance it rings through
    public float Ring { get; init; } = 1f;               // 0..1 how metallic
    public float TicksPerSecond { get; init; } = 90f;    // stick-and-slip catches per second
    public float Ticks { get; init; } = 0.6f;            // 0..1
    public float Grit { get; init; } = 0.5f;             // 0..1 the bright hiss
    public float Darkness { get; init; }                 // 0..1 a softer rub: the brightest parts taken off
    public float Seconds { get; init; } = 2f;            // loop length, whole seconds
    public float Rms { get; init; } = 0.12f;
    public int Seed { get; init; } = 91;

    private static readonly float[] Ratios = [1f, 1.73f, 2.91f, 4.62f];

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = NoiseSource.Buffer(Seed, frames);
        var draws = new NoiseSource(Seed + 1);
        var ticks = new float[frames];
        for (float t = draws.NextInterval(TicksPerSecond); t < Seconds; t += draws.NextInterval(TicksPerSecond))
            foreach (float ratio in Ratios)
                Modes.Ring(ticks, t * rate, ResonanceHz * ratio * draws.Range(0.98f, 1.02f), draws.Range(0.2f, 1f) / ratio, 0.006f, rate, wrap: true);

        var modes = new Biquad[Ratios.Length];
        for (int m = 0; m < modes.Length; m++)
            modes[m] = Biquad.BandPass(ResonanceHz * Ratios[m], 14f, rate);
        var grit = Biquad.HighPass(3000f, 0.7f, rate);
        var grind = Biquad.BandPass(ResonanceHz * 0.7f, 0.8f, rate);
        var soften = Biquad.LowPass(6000f - 4500f * Darkness, 0.7f, rate);
        var catchy = Biquad.LowPass(18f, 0.7f, rate);
        var loop = SeamlessLoop.Steady(frames, rate / 4, i =>
        {
            float x = noise[i];
            // The pressure of the contact comes and goes.
            float press = Math.Clamp(0.7f + 10f * catchy.Process(noise[(i + frames / 3) % frames]), 0.2f, 1.5f);
            float ring = 0f;
            for (int m = 0; m < modes.Length; m++)
                ring += modes[m].Process(x) / (m + 1);
            return soften.Process(press * (Ring * 6f * ring + 1.5f * grind.Process(x) + Grit * grit.Process(x)) + Ticks * ticks[i]);
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
