namespace Skyhook.Engine.Physics;

/// <summary>
/// The wheel's suspension: a linear spring and damper along the suspension line that can only push.
/// Compression is measured from full extension (0) to full compression (the suspension distance);
/// the spring is relaxed at <see cref="TargetPosition"/> of the travel, so 0 means the spring's rest
/// length is the whole travel and the load is spring × compression.
/// </summary>
[Serializable]
public sealed class SuspensionSpring
{
    public float Spring { get; set; } = 35000f;        // N/m
    public float Damper { get; set; } = 4500f;         // N s/m
    public float TargetPosition { get; set; } = 0.5f;  // 0..1 of the travel at which the spring is relaxed (0 = fully extended)

    public SuspensionSpring() { }

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>
    /// The force with which the suspension pushes the wheel onto the ground, N, never negative.
    /// </summary>
    /// <param name="compression">m from full extension</param>
    /// <param name="compressionSpeed">m/s, positive while compressing</param>
    /// <param name="travel">the suspension distance, m</param>
    public float Load(float compression, float compressionSpeed, float travel)
    {
        float rest = Math.Clamp(TargetPosition, 0f, 1f) * MathF.Max(travel, 0f);
        float force = MathF.Max(Spring, 0f) * (compression - rest) + MathF.Max(Damper, 0f) * compressionSpeed;
        return force > 0f ? force : 0f;
    }

    public SuspensionSpring Clone() => new(Spring, Damper, TargetPosition);
}
