using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// The engine starting: the starter motor's whine, slowed by each compression it pushes over,
/// the first firings catching, a flare of revs and the settle toward idle, where the car's engine
/// loop takes over (so the clip fades out at its end).
/// </summary>
public sealed record EngineStartSound
{
    public int Cylinders { get; init; } = 6;
    public float CrankRpm { get; init; } = 220f;         // rpm the starter turns the engine at
    public float CrankSeconds { get; init; } = 0.5f;     // s of cranking before the engine catches
    public float FlareRpm { get; init; } = 1700f;        // rpm the revs flare to when it catches
    public float IdleRpm { get; init; } = 850f;          // rpm it settles toward
    public float StarterHz { get; init; } = 240f;        // Hz, the starter's whine at cranking speed
    public float PipeHz { get; init; } = 130f;           // Hz, the exhaust pipe's resonance
    public float RaspHz { get; init; } = 1100f;          // Hz
    public float Seconds { get; init; } = 1.4f;          // length
    public float Peak { get; init; } = 0.6f;             // loudest sample
    public int Seed { get; init; } = 11;

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        int frames = (int)(Seconds * rate);
        var noise = new NoiseSource(Seed);
        var excitation = new float[frames];
        var starter = new float[frames];
        double phase = 0, starterPhase = 0;
        int fired = 0;
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / rate;
            float rpm = Rpm(t);
            double step = EngineFirings.FiringFrequency(Cylinders, rpm) / rate;
            phase += step;
            if ((int)phase > fired)
            {
                fired = (int)phase;
                double at = n - (phase - fired) / step;
                bool caught = t >= CrankSeconds;
                // Cranking pushes air through (soft puffs); once caught the cylinders fire, the first few unevenly.
                float strength = caught ? 1f + 0.5f * noise.Next() * Envelope.Decay(t - CrankSeconds, 0.15f) : 0.12f;
                EngineFirings.Add(excitation, at, strength, caught ? 0.3f : 0.8f, 1f, ref noise, wrap: false);
            }

            if (t < CrankSeconds + 0.06f)
            {
                // The starter slows a little against each compression.
                float load = 0.85f + 0.15f * MathF.Cos(2f * MathF.PI * (float)(phase % 1.0));
                starterPhase += StarterHz * load / rate;
                float s = MathF.Sin(2f * MathF.PI * (float)starterPhase) + 0.45f * MathF.Sin(4f * MathF.PI * (float)starterPhase)
                    + 0.2f * MathF.Sin(9f * MathF.PI * (float)starterPhase) + 0.08f * noise.Next();
                float on = Envelope.Smooth(t / 0.03f) * (1f - Envelope.Smooth((t - CrankSeconds) / 0.06f));
                starter[n] = 0.22f * on * load * s;
            }
        }

        var exhaust = new EngineFirings.Exhaust(PipeHz, RaspHz, 0.35f, 1f);
        var samples = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / rate;
            float fade = 1f - Envelope.Smooth((t - (Seconds - 0.45f)) / 0.45f);
            samples[n] = fade * (exhaust.Process(excitation[n]) + starter[n]);
        }
        Envelope.FadeEnds(samples, rate);
        return SoundLevels.ToPeak(samples, Peak);
    }

    private float Rpm(float t)
    {
        if (t < CrankSeconds)
            return CrankRpm * (1f + 0.1f * MathF.Sin(2f * MathF.PI * 4f * t));
        float since = t - CrankSeconds;
        const float rise = 0.16f;
        if (since < rise)
            return CrankRpm + (FlareRpm - CrankRpm) * Envelope.Smooth(since / rise);
        return IdleRpm + (FlareRpm - IdleRpm) * Envelope.Decay(since - rise, 0.22f);
    }
}
