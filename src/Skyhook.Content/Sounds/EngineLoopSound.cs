using Skyhook.Content.Sounds.Synthesis;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>
/// One engine loop: the firings of an engine held at <see cref="ReferenceRpm"/>, so its firing
/// frequency is cylinders x rpm / 120 at pitch 1 and the car pitches it by rpm / reference rpm.
/// It carries the character of the revs it stands for (<see cref="CharacterRpm"/>): its pipe
/// and rasp resonances are placed so that they sound right when it is pitched to those revs, and
/// its load sets how bright and rough it is. The firings repeat exactly over a whole number of
/// engine cycles, so the loop has no seam.
/// </summary>
public sealed record EngineLoopSound
{
    public int Cylinders { get; init; } = 6;              // cylinders, each firing once per two revolutions
    public float ReferenceRpm { get; init; } = 3600f;     // rpm the loop sounds at pitch 1
    public float CharacterRpm { get; init; } = 3600f;     // rpm whose sound it carries (its pipe resonances sit right there)
    public float Load { get; init; } = 0.5f;              // 0 coasting .. 1 full throttle: brightness and rasp
    public float Roughness { get; init; } = 0.15f;        // 0..1 variation of each firing's strength and timing
    public float Imbalance { get; init; } = 0.06f;        // 0..1 fixed differences between the cylinders: the lope
    public float PipeHz { get; init; } = 150f;            // Hz, the exhaust pipe's resonance
    public float RaspHz { get; init; } = 1400f;           // Hz, the upper resonance load brings out
    public float Breath { get; init; } = 0.25f;           // 0..1 intake noise behind each firing
    public float Wander { get; init; } = 0.2f;           // share of a firing interval the firings drift early and late, slowly
    public float Seconds { get; init; } = 1f;             // about this long; always a whole number of engine cycles
    public float Rms { get; init; } = 0.14f;              // loudness of the loop
    public int Seed { get; init; } = 1;

    /// <summary>Firing frequency at pitch 1, Hz.</summary>
    public float FiringFrequency => EngineFirings.FiringFrequency(Cylinders, ReferenceRpm);

    public AudioClip Render(string name) => SoundLevels.ToClip(name, RenderSamples());

    public float[] RenderSamples()
    {
        int rate = SoundLevels.SampleRate;
        float cycleHz = ReferenceRpm / 120f;
        int cycles = Math.Max(1, (int)MathF.Round(Seconds * cycleHz));
        int frames = (int)MathF.Round(cycles * rate / cycleHz);
        int firings = cycles * Cylinders;
        double spacing = frames / (double)firings;
        float pitch = CharacterRpm / ReferenceRpm;

        var noise = new NoiseSource(Seed);
        var cylinderGain = new float[Cylinders];
        for (int c = 0; c < Cylinders; c++)
            cylinderGain[c] = 1f + Imbalance * noise.Next();

        // The firings drift slowly early and late (a few cycles per loop, at this loop's own
        // phases): an engine never holds its revs quite still, and two loops crossfaded at the
        // same revs keep sliding past each other instead of cancelling where their phases oppose.
        int[] wanderCycles = [2, 5, 9];
        var wanderPhase = new float[wanderCycles.Length];
        for (int w = 0; w < wanderPhase.Length; w++)
            wanderPhase[w] = noise.NextUnit();
        var excitation = new float[frames];
        for (int k = 0; k < firings; k++)
        {
            float drift = 0f;
            for (int w = 0; w < wanderCycles.Length; w++)
                drift += MathF.Sin(2f * MathF.PI * (wanderCycles[w] * Seconds * k / firings + wanderPhase[w])) / (w + 1);
            double at = (k + Wander * 0.55f * drift + 0.06f * Roughness * noise.Next()) * spacing;
            float strength = cylinderGain[k % Cylinders] * (1f + 0.5f * Roughness * noise.Next());
            EngineFirings.Add(excitation, at, strength, Breath, pitch, ref noise, wrap: true);
        }

        var exhaust = new EngineFirings.Exhaust(PipeHz, RaspHz, Load, pitch);
        var loop = SeamlessLoop.Steady(frames, rate / 4, i => exhaust.Process(excitation[i]));
        return SoundLevels.ToRms(loop, Rms);
    }
}
