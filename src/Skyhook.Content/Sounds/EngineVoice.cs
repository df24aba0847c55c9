namespace Skyhook.Content.Sounds;

/// <summary>
/// How one car's engine sounds, in the terms of the engine itself: cylinders, rev range, exhaust
/// and roughness. From it come the three engine loops and the start and stop sounds. All three
/// loops are made at <see cref="ReferenceRpm"/>, so they share one firing frequency and the car
/// pitches them by rpm / reference rpm (<see cref="MinEnginePitch"/> at idle,
/// <see cref="MaxEnginePitch"/> at the top): the heard firing frequency follows the revs exactly
/// through every crossfade. Each loop carries the character of its own part of the rev range.
/// </summary>
public sealed record EngineVoice
{
    public int Cylinders { get; init; } = 6;
    public float IdleRpm { get; init; } = 850f;         // rpm, the car's MinRPM
    public float MaxRpm { get; init; } = 7200f;         // rpm, the car's MaxRPM
    public float ReferenceRpm { get; init; } = 3600f;   // rpm the loops sound at pitch 1
    public float PipeHz { get; init; } = 150f;          // Hz, the exhaust pipe's resonance
    public float RaspHz { get; init; } = 1400f;         // Hz, the rasp that load brings out
    public float Roughness { get; init; } = 0.15f;      // 0..1 firing-to-firing roughness
    public float Lope { get; init; } = 0.12f;           // 0..1 how unevenly it idles (cylinder differences)
    public float Loudness { get; init; } = 0.08f;       // RMS of the loops
    public int Seed { get; init; } = 1;

    /// <summary>Engine pitch at idle: the loops are made at the reference rpm.</summary>
    public float MinEnginePitch => IdleRpm / ReferenceRpm;

    /// <summary>Engine pitch at the top of the rev range.</summary>
    public float MaxEnginePitch => MaxRpm / ReferenceRpm;

    /// <summary>The rpm at a share of the rev range (0 idle, 1 the top).</summary>
    public float RpmAt(float share) => IdleRpm + (MaxRpm - IdleRpm) * share;

    /// <summary>Low revs: a loping, dark burble at light load.</summary>
    public EngineLoopSound LowBand => Band(share: 0.05f, load: 0.25f, imbalance: Lope, roughness: Roughness * 1.4f, breath: 0.15f, seed: Seed);

    /// <summary>Middle revs: even and full.</summary>
    public EngineLoopSound MediumBand => Band(share: 0.4f, load: 0.6f, imbalance: Lope * 0.5f, roughness: Roughness, breath: 0.3f, seed: Seed + 1);

    /// <summary>High revs: bright and rasping at full load, with more intake roar.</summary>
    public EngineLoopSound HighBand => Band(share: 0.8f, load: 0.95f, imbalance: Lope * 0.25f, roughness: Roughness * 0.7f, breath: 0.45f, seed: Seed + 2);

    public EngineStartSound Start => new()
    {
        Cylinders = Cylinders,
        IdleRpm = IdleRpm,
        FlareRpm = IdleRpm * 2f,
        PipeHz = PipeHz * 0.85f,
        RaspHz = RaspHz * 0.8f,
        Seed = Seed + 10,
    };

    public EngineStopSound Stop => new()
    {
        Cylinders = Cylinders,
        IdleRpm = IdleRpm,
        PipeHz = PipeHz * 0.85f,
        RaspHz = RaspHz * 0.8f,
        Seed = Seed + 11,
    };

    private EngineLoopSound Band(float share, float load, float imbalance, float roughness, float breath, int seed) => new()
    {
        Cylinders = Cylinders,
        ReferenceRpm = ReferenceRpm,
        CharacterRpm = RpmAt(share),
        Load = load,
        Roughness = roughness,
        Imbalance = imbalance,
        // The pipe rings a little higher as the gas flows faster.
        PipeHz = PipeHz * (0.85f + 0.35f * share),
        RaspHz = RaspHz * (0.8f + 0.4f * share),
        Breath = breath,
        Rms = Loudness * (0.85f + 0.3f * share),
        Seed = seed,
    };
}
