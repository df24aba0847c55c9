namespace Skyhook.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip, as a multiple of the wheel's load. The curve rises from 0 to
/// the extremum (peak grip), falls to the asymptote and stays flat beyond it:
/// <code>
///   grip
///    ^     extremum
///    |    .-'''-.
///    |   /       '-._______ asymptote
///    |  /
///    +-----------------------> |slip|
/// </code>
/// Rising part: a quadratic with zero slope at the extremum; falling part: a smoothstep from the
/// extremum value to the asymptote value. The curve is odd in the slip. The friction force is
/// <c>Evaluate(slip) * Stiffness * load</c>. Stiffness is the surface's grip and is meant to be
/// rewritten by the game every step; the other values describe the tyre and stay as authored.
/// </summary>
[Serializable]
public sealed class WheelFrictionCurve
{
    // Slips below this are treated as this, so that a zero or negative authored extremum cannot divide by zero.
    private const float SmallestSlip = 1e-4f;

    public float ExtremumSlip { get; set; } = 0.4f;     // slip of peak grip (slip ratio forward, lateral slip sideways)
    public float ExtremumValue { get; set; } = 1f;      // peak grip, multiple of the load
    public float AsymptoteSlip { get; set; } = 0.8f;    // slip from which grip stays flat
    public float AsymptoteValue { get; set; } = 0.5f;   // sliding grip, multiple of the load
    public float Stiffness { get; set; } = 1f;          // surface grip multiplier; 0 = no grip at all

    public WheelFrictionCurve() { }

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The longitudinal curve a wheel starts with: peak 1 at slip ratio 0.4, sliding 0.5 from 0.8.</summary>
    public static WheelFrictionCurve DefaultForward() => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>The lateral curve a wheel starts with: peak 1 at lateral slip 0.2, sliding 0.75 from 0.5.</summary>
    public static WheelFrictionCurve DefaultSideways() => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Grip at <paramref name="slip"/>, without the stiffness; same sign as the slip.</summary>
    public float Evaluate(float slip) => new FrictionCurveShape(this).Evaluate(slip);

    public WheelFrictionCurve Clone() => new(ExtremumSlip, ExtremumValue, AsymptoteSlip, AsymptoteValue, Stiffness);

    internal FrictionCurveShape Shape => new(this);

    internal static float SafeSlip(float slip) => MathF.Max(slip, SmallestSlip);
}
