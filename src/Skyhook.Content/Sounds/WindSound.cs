using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// Wind round a moving car: a broad rush of air with a low buffeting under it, swelling in
/// irregular gusts and whistling faintly at the mirrors. The car raises its pitch and volume with
/// speed. The gusts are slow cycles that fit the loop a whole number of times, so it has no seam.
/// </summary>
public sealed record WindSound
{
    public float RushHz { get; init; } = 800f;           // Hz, centre of the rush of air
    public float BuffetHz { get; init; } = 140f;         // Hz, the low buffeting's upper edge
    public float WhistleHz { get; init; } = 1900f;       // Hz, the faint whistle
    public float Gusts { get; init; } = 0.35f;           // 0..1 depth of the gusts
    public float Seconds { get; init; } = 3f;            // loop length, whole seconds
    public float Rms { get; init; } = 0.12f;
    public int Seed { get; init; } = 41;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = NoiseSource.Buffer(Seed, frames);
        var draws = new NoiseSource(Seed + 1);
        // Gusts: a few slow cycles that each fit the loop, with random phases: irregular but seamless.
        var gustHz = new[] { 1f / Seconds, 2f / Seconds, 5f / Seconds };
        var gustPhase = new[] { draws.NextUnit(), draws.NextUnit(), draws.NextUnit() };
        var rush = Biquad.BandPass(RushHz, 0.6f, rate);
        var buffet = Biquad.LowPass(BuffetHz, 0.8f, rate);
        var whistle = Biquad.BandPass(WhistleHz, 9f, rate);
        var loop = SeamlessLoop.Steady(frames, rate / 4, i =>
        {
            float t = (float)i / rate;
            float gust = 0f;
            for (int g = 0; g < gustHz.Length; g++)
                gust += MathF.Sin(2f * MathF.PI * (gustHz[g] * t + gustPhase[g])) / (g + 1);
            float level = 1f + Gusts * 0.6f * gust;
            float x = noise[i];
            return level * (rush.Process(x) + 1.6f * buffet.Process(x) + 0.5f * level * whistle.Process(x));
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
