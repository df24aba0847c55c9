using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The boost's roar: a deep rush of burning gas with a hiss over it, throbbing a little and
/// crackling now and then. Noise is read round the loop and the throb fits it in whole cycles,
/// so the loop has no seam.
/// </summary>
public sealed record BoostRoarSound
{
    public float RoarHz { get; init; } = 380f;           // Hz, the roar's upper edge
    public float HissHz { get; init; } = 2400f;          // Hz, centre of the hiss
    public float Hiss { get; init; } = 0.35f;            // hiss against the roar
    public float ThrobHz { get; init; } = 9f;            // Hz (whole cycles per loop)
    public float Throb { get; init; } = 0.25f;           // 0..1 depth
    public float CracklesPerSecond { get; init; } = 14f;
    public float Seconds { get; init; } = 2f;            // loop length, whole seconds
    public float Rms { get; init; } = 0.13f;
    public int Seed { get; init; } = 23;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = NoiseSource.Buffer(Seed, frames);
        var draws = new NoiseSource(Seed + 1);
        var crackles = new float[frames];
        for (float t = draws.NextInterval(CracklesPerSecond); t < Seconds; t += draws.NextInterval(CracklesPerSecond))
            Modes.Ring(crackles, t * rate, draws.Range(1500f, 4000f), draws.Range(0.3f, 1f), 0.002f, rate, wrap: true);

        var roar1 = Biquad.LowPass(RoarHz, 0.8f, rate);
        var roar2 = Biquad.LowPass(RoarHz * 1.3f, 0.7f, rate);
        var hiss = Biquad.BandPass(HissHz, 0.9f, rate);
        var loop = SeamlessLoop.Steady(frames, rate / 4, i =>
        {
            float t = (float)i / rate;
            float throb = 1f - Throb * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * ThrobHz * t));
            float x = noise[i];
            return throb * (3f * roar2.Process(roar1.Process(x)) + Hiss * hiss.Process(x)) + 0.6f * crackles[i];
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
