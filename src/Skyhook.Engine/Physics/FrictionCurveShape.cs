namespace Skyhook.Engine.Physics;

/// <summary>
/// A friction curve prepared for evaluation in the wheel's sub-step loop: the authored values made
/// safe (positive extremum slip, asymptote not before the extremum) and the divisions done once.
/// Evaluates the curve of <see cref="WheelFrictionCurve"/> without the stiffness.
/// </summary>
internal readonly struct FrictionCurveShape
{
    public readonly float ExtremumSlip;
    public readonly float ExtremumValue;
    public readonly float AsymptoteSlip;
    public readonly float AsymptoteValue;
    private readonly float _inverseExtremum;
    private readonly float _inverseFall;

    public FrictionCurveShape(WheelFrictionCurve curve)
        : this(curve.ExtremumSlip, curve.ExtremumValue, curve.AsymptoteSlip, curve.AsymptoteValue)
    {
    }

    public FrictionCurveShape(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        ExtremumSlip = WheelFrictionCurve.SafeSlip(Finite(extremumSlip));
        ExtremumValue = MathF.Max(0f, Finite(extremumValue));
        AsymptoteSlip = MathF.Max(ExtremumSlip, Finite(asymptoteSlip));
        AsymptoteValue = MathF.Max(0f, Finite(asymptoteValue));
        _inverseExtremum = 1f / ExtremumSlip;
        float fall = AsymptoteSlip - ExtremumSlip;
        _inverseFall = fall > 0f ? 1f / fall : 0f;
    }

    /// <summary>Grip at <paramref name="slip"/>, same sign as the slip.</summary>
    public float Evaluate(float slip)
    {
        float magnitude = EvaluateMagnitude(MathF.Abs(slip));
        return slip < 0f ? -magnitude : magnitude;
    }

    /// <summary>Grip at a slip magnitude (0 or more).</summary>
    public float EvaluateMagnitude(float slip)
    {
        if (slip < ExtremumSlip)
        {
            float t = slip * _inverseExtremum;
            return ExtremumValue * t * (2f - t);
        }
        if (slip < AsymptoteSlip)
        {
            float u = (slip - ExtremumSlip) * _inverseFall;
            return ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
        }
        return AsymptoteValue;
    }

    /// <summary>
    /// Rate of change of grip with slip at a slip magnitude, not below 0. Used only to damp the
    /// wheel-spin integration where the tyre is stiff; a falling curve gets no damping.
    /// </summary>
    public float RisingSlope(float slip)
    {
        if (slip >= ExtremumSlip)
            return AsymptoteValue > ExtremumValue && slip < AsymptoteSlip
                ? 6f * (AsymptoteValue - ExtremumValue) * Fall(slip) * _inverseFall
                : 0f;
        float t = slip * _inverseExtremum;
        return 2f * ExtremumValue * (1f - t) * _inverseExtremum;
    }

    private float Fall(float slip)
    {
        float u = (slip - ExtremumSlip) * _inverseFall;
        return u * (1f - u);
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
