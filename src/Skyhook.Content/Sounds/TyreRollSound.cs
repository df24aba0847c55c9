using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// A tyre rolling over a surface, mixed from what surfaces sound like: the road's broad hum and
/// the tread's narrower tone (asphalt), stones cracking under the tread (gravel), stalks swishing
/// past (grass), a soft hiss (sand), and the low rumble of an uneven ground. Noise is read round
/// the loop and every event is placed round it, so the loop has no seam; the car raises its
/// pitch and volume with speed.
/// </summary>
public sealed record TyreRollSound
{
    public float Hum { get; init; }                      // road hum level
    public float HumHz { get; init; } = 700f;            // Hz, the hum's upper edge
    public float Tread { get; init; }                    // tread tone level
    public float TreadHz { get; init; } = 620f;          // Hz, the tread pattern's tone
    public float Grains { get; init; }                   // stones: level
    public float GrainsPerSecond { get; init; } = 600f;  // stones struck per second
    public float GrainHz { get; init; } = 2600f;         // Hz, the stones' ring
    public float GrainSpread { get; init; } = 0.5f;      // share of GrainHz the rings spread over
    public float GrainDecay { get; init; } = 0.0015f;    // s
    public float Rustle { get; init; }                   // swishing level
    public float RustleHz { get; init; } = 2500f;        // Hz, the swish's lower edge
    public float FlutterHz { get; init; } = 14f;         // Hz, how fast the swish comes and goes
    public float Rumble { get; init; }                   // low rumble level
    public float RumbleHz { get; init; } = 120f;         // Hz, the rumble's upper edge
    public float Seconds { get; init; } = 2f;            // loop length, whole seconds
    public float Rms { get; init; } = 0.1f;
    public int Seed { get; init; } = 51;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = NoiseSource.Buffer(Seed, frames);
        var noise2 = NoiseSource.Buffer(Seed + 1, frames);
        var stones = TyreGrains.Scatter(frames, Seconds, GrainsPerSecond, GrainHz, GrainSpread, GrainDecay, Seed + 2);

        var hum1 = Biquad.LowPass(HumHz, 0.7f, rate);
        var hum2 = Biquad.LowPass(HumHz * 1.5f, 0.6f, rate);
        var tread = Biquad.BandPass(TreadHz, 6f, rate);
        var rustle = Biquad.HighPass(RustleHz, 0.7f, rate);
        var flutter = Biquad.LowPass(FlutterHz, 0.7f, rate);
        var rumble = Biquad.LowPass(RumbleHz, 0.9f, rate);
        var loop = SeamlessLoop.Steady(frames, rate / 4, i =>
        {
            float x = noise[i], y = noise2[i];
            float swish = MathF.Max(0f, 0.3f + 6f * flutter.Process(y));
            return Hum * 2.5f * hum2.Process(hum1.Process(x))
                + Tread * 4f * tread.Process(x)
                + Rustle * swish * rustle.Process(y)
                + Rumble * 5f * rumble.Process(y)
                + Grains * stones[i];
        });
        return SoundLevels.ToRms(loop, Rms);
    }
}
