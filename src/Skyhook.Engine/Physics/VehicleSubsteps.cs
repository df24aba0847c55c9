namespace Skyhook.Engine.Physics;

/// <summary>
/// How many sub-steps the wheels of one body take per physics step: more below a speed threshold,
/// where slip ratios are touchy, fewer above it. The speed is the body's speed at the step's start.
/// </summary>
public readonly record struct VehicleSubsteps(
    float SpeedThreshold,   // m/s
    int StepsBelow,         // sub-steps per physics step below the threshold, 1 or more
    int StepsAbove)         // sub-steps per physics step at or above the threshold, 1 or more
{
    /// <summary>What wheels use until someone configures them.</summary>
    public static VehicleSubsteps Default => new(5f, 10, 5);

    /// <summary>The most sub-steps a configuration may ask for; larger requests are clamped.</summary>
    public const int Most = 1000;

    public int StepsAt(float speed) => speed < SpeedThreshold ? StepsBelow : StepsAbove;

    /// <summary>The configuration with counts clamped to 1..<see cref="Most"/> and a usable threshold.</summary>
    public VehicleSubsteps Sanitized() => new(
        float.IsFinite(SpeedThreshold) ? MathF.Max(SpeedThreshold, 0f) : 0f,
        Math.Clamp(StepsBelow, 1, Most),
        Math.Clamp(StepsAbove, 1, Most));
}
