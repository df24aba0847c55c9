using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The turbo's whistle: the compressor's whine (a tone with a faint overtone and a slow wander)
/// over the hiss of the air it pushes. Whole cycles of everything fit the loop, so it has no seam.
/// </summary>
public sealed record TurboWhistleSound
{
    public float WhineHz { get; init; } = 2600f;         // Hz at pitch 1; whole cycles per second keep the loop seamless
    public float WanderHz { get; init; } = 3f;           // Hz of the whine's slow wander (whole cycles per second)
    public float Wander { get; init; } = 0.004f;         // share of the whine frequency it wanders by
    public float HissHz { get; init; } = 4200f;          // Hz, centre of the air's hiss
    public float Hiss { get; init; } = 0.5f;             // hiss against the whine
    public float Rms { get; init; } = 0.08f;
    public int Seed { get; init; } = 21;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = rate; // one second
        var noise = NoiseSource.Buffer(Seed, frames);
        var hiss = Biquad.BandPass(HissHz, 1.2f, rate);
        double phase = 0;
        var loop = SeamlessLoop.Steady(frames, rate / 10, i =>
        {
            float t = (float)i / rate;
            float f = WhineHz * (1f + Wander * MathF.Sin(2f * MathF.PI * WanderHz * t));
            phase = (phase + f / rate) % 1.0;
            float p = 2f * MathF.PI * (float)phase;
            return MathF.Sin(p) + 0.15f * MathF.Sin(2f * p) + Hiss * hiss.Process(noise[i]);
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
