using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The engine switched off: the last firings slowing and faltering from idle, then the engine
/// rocking back on its mounts with a dull thump and a small metallic clunk.
/// </summary>
public sealed record EngineStopSound
{
    public int Cylinders { get; init; } = 6;
    public float IdleRpm { get; init; } = 850f;          // rpm it runs down from
    public float RunDownSeconds { get; init; } = 0.5f;   // s until it stands
    public float PipeHz { get; init; } = 130f;           // Hz
    public float RaspHz { get; init; } = 1100f;          // Hz
    public float Seconds { get; init; } = 1f;
    public float Peak { get; init; } = 0.45f;
    public int Seed { get; init; } = 12;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var excitation = new float[frames];
        double phase = 0;
        int fired = 0;
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / rate;
            float left = 1f - t / RunDownSeconds;
            if (left <= 0f)
                break;
            float rpm = IdleRpm * MathF.Pow(left, 1.4f);
            double step = EngineFirings.FiringFrequency(Cylinders, rpm) / rate;
            phase += step;
            if ((int)phase <= fired)
                continue;
            fired = (int)phase;
            // Fuel is cut: the firings fade and more of them miss as the revs fall.
            if (noise.NextUnit() > left + 0.2f)
                continue;
            double at = n - (phase - fired) / step;
            EngineFirings.Add(excitation, at, 0.9f * left + 0.1f, 0.4f, 1f, ref noise, wrap: false);
        }

        var exhaust = new EngineFirings.Exhaust(PipeHz, RaspHz, 0.2f, 1f);
        var samples = new float[frames];
        for (int n = 0; n < frames; n++)
            samples[n] = exhaust.Process(excitation[n]);
        double rock = (RunDownSeconds + 0.03f) * rate;
        Modes.Ring(samples, rock, 38f, 0.5f, 0.09f, rate);
        Modes.Ring(samples, rock, 71f, 0.2f, 0.05f, rate);
        Modes.Ring(samples, rock + 40, 430f, 0.05f, 0.03f, rate);
        Modes.Ring(samples, rock + 40, 1010f, 0.03f, 0.02f, rate);
        Envelope.FadeEnds(samples, rate);
        return SoundLevels.ToPeak(samples, Peak);
    }
}
