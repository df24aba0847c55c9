namespace Skyhook.Game.Vehicle;

/// <summary>
/// The yaw-rate help of the car's steering: drift resistance, handbrake help, the drift-angle
/// limiter and the spin on the spot. Yaw rates in radians per second about the world up axis
/// (positive turns the nose to the right); angles in degrees.
/// </summary>
public static class YawHelp
{
    /// <summary>Drift resistance stops acting beyond this velocity angle.</summary>
    public const float MaxDriftResistanceAngle = 150f;

    /// <summary>Drift resistance reaches full strength at this velocity angle.</summary>
    public const float FullDriftResistanceAngle = 60f;

    /// <summary>Rate factor of the drift-angle limiter, per second at full ground contact.</summary>
    public const float DriftLimiterRate = 10f;

    /// <summary>Strength factor of the spin-on-the-spot help.</summary>
    public const float SpinOnSpotFactor = 5f;

    /// <summary>Scale of the yaw help this step: the steering, the share of full-help speed, times dt.</summary>
    public static float HelpScale(float horizontal, float speed, float maxSpeedForMaxAngularHelp, float dt)
    {
        float share = maxSpeedForMaxAngularHelp > 0f ? Clamp01(speed / maxSpeedForMaxAngularHelp) : 1f;
        return horizontal * share * dt;
    }

    /// <summary>Drift resistance acts while the steering points to the side of the slide and the slide is not too wide.</summary>
    public static bool DriftResistanceApplies(float horizontal, float velocityAngle) =>
        horizontal * velocityAngle >= 0f && MathF.Abs(velocityAngle) < MaxDriftResistanceAngle;

    /// <summary>The yaw rate signed so that positive means the drift angle is growing.</summary>
    public static float WideningYawRate(float velocityAngle, float yawRate) => velocityAngle < 0f ? yawRate : -yawRate;

    /// <summary>Yaw rate added by the drift resistance, from the curve read at the widening yaw rate.</summary>
    public static float DriftResistance(float helpScale, float curveValue, float velocityAngle) =>
        helpScale * curveValue * Clamp01(MathF.Abs(velocityAngle) / FullDriftResistanceAngle);

    /// <summary>Yaw rate added by the handbrake help, from the curve read at -|yaw rate|.</summary>
    public static float HandBrakeHelp(float helpScale, float curveValue) => helpScale * curveValue;

    /// <summary>
    /// The drift-angle limiter: while the yaw rate widens the drift, it is damped toward
    /// yaw × q, where q is 1 up to half the limit angle and 0 at the limit, by the fraction
    /// clamp01(dt × grounded share × 10). A limit of 0 switches it off.
    /// </summary>
    public static float LimitDrift(float yawRate, float velocityAngle, float driftLimitAngle, float groundedShare, float dt)
    {
        if (!(driftLimitAngle > 0f) || !(yawRate * -velocityAngle > 0f))
            return yawRate;
        float half = driftLimitAngle * 0.5f;
        float q = Clamp01((driftLimitAngle - MathF.Abs(velocityAngle)) / half);
        return yawRate + (yawRate * q - yawRate) * Clamp01(dt * groundedShare * DriftLimiterRate);
    }

    /// <summary>Yaw rate added while spinning on the spot with both pedals held, from the curve read at |yaw rate|.</summary>
    public static float SpinOnSpot(float curveValue, float horizontal, float dt) => curveValue * horizontal * SpinOnSpotFactor * dt;

    /// <summary>Spinning on the spot: slow, with both pedals held.</summary>
    public static bool SpinningOnSpot(float speed, float minSpeedForHelp, float acceleration, float brake) =>
        speed < minSpeedForHelp && acceleration > 0f && brake > 0f;

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
