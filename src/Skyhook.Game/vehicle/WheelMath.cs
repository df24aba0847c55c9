using System.Numerics;

namespace Skyhook.Game.Vehicle;

/// <summary>The per-step and per-frame rules of a wheel, as plain functions of their inputs.</summary>
public static class WheelMath
{
    /// <summary>Tyre temperature change per second (fraction of the 0..1 range).</summary>
    public const float TemperatureChangeSpeed = 0.1f;

    /// <summary>Share of the gap to the target that the visible model closes each frame.</summary>
    public const float ModelFollowFactor = 0.3f;

    /// <summary>Degrees of spin per revolution-per-minute per second (2π × 60 / 60, as the game has always used it).</summary>
    public const float SpinDegreesPerRpmSecond = 6.28f;

    /// <summary>Each step halves the distance between the smoothed slip and the new absolute reading.</summary>
    public static float SmoothSlip(float current, float contactSlip) => (current + MathF.Abs(contactSlip)) * 0.5f;

    /// <summary>A slip divided by the friction curve's extremum slip; a curve without an extremum gives 0 rather than infinity.</summary>
    public static float NormalizeSlip(float slip, float extremumSlip) => extremumSlip > 0f ? slip / extremumSlip : 0f;

    /// <summary>
    /// Sideways friction stiffness: full while the normalised forward slip is at most 1, falling
    /// linearly to 30 % as it reaches 2 and staying there beyond.
    /// </summary>
    public static float SidewaysStiffness(float groundStiffness, float forwardSlipNormalized) =>
        groundStiffness * (0.3f + 0.7f * Clamp01(2f - forwardSlipNormalized));

    /// <summary>
    /// The collider's next brake torque: it closes clamp01(<paramref name="brakeSpeed"/> × dt) of the gap
    /// when braking harder, and drops to the request at once when braking less.
    /// </summary>
    public static float BrakeTorqueStep(float colliderBrakeTorque, float requestedBrakeTorque, float brakeSpeed, float dt)
    {
        if (requestedBrakeTorque > colliderBrakeTorque)
            return colliderBrakeTorque + (requestedBrakeTorque - colliderBrakeTorque) * Clamp01(brakeSpeed * dt);
        return requestedBrakeTorque;
    }

    /// <summary>The temperature moved toward the target by at most <see cref="TemperatureChangeSpeed"/> × dt.</summary>
    public static float TemperatureStep(float temperature, float target, float dt) =>
        MoveTowards(temperature, target, TemperatureChangeSpeed * dt);

    /// <summary>Force (N) along the wheel's up axis that pushes this wheel's side against its axle partner's.</summary>
    public static float AntiRollForce(float suspensionPos, float partnerSuspensionPos, float antiRollBar, float bodyMass) =>
        (suspensionPos - partnerSuspensionPos) * antiRollBar * 3f * bodyMass;

    /// <summary>
    /// Suspension position, 0 fully extended and 1 fully compressed, from the wheel centre's height
    /// in the wheel node's space, the collider's centre height and its suspension distance.
    /// </summary>
    public static float SuspensionPosition(float wheelLocalY, float colliderCenterY, float suspensionDistance)
    {
        if (suspensionDistance == 0f)
            return 0f;
        return Clamp01((wheelLocalY - (colliderCenterY - suspensionDistance)) / suspensionDistance);
    }

    /// <summary>Degrees the rim tilts for one hit: the full tilt is reached by damage equal to the wheel's full health.</summary>
    public static float DamageTiltAngle(float maxVisualDamageAngle, float clampedDamage, float initHealth) =>
        initHealth > 0f ? maxVisualDamageAngle * clampedDamage / initHealth : 0f;

    /// <summary>
    /// The visible lean of a wheel at the ends of its suspension. Independent: it follows its own
    /// travel, mirrored on the left side. Dependent: it follows the difference to the partner wheel.
    /// </summary>
    public static float LeanAngle(float maxSuspensionWheelAngle, float suspensionPos, float localX,
        bool dependent, bool hasPartner, float partnerSuspensionPos, float partnerLocalX)
    {
        if (!dependent || !hasPartner)
        {
            float a = (suspensionPos - 0.5f) * maxSuspensionWheelAngle;
            return localX < 0f ? -a : a;
        }
        return localX >= partnerLocalX
            ? maxSuspensionWheelAngle * (suspensionPos - partnerSuspensionPos) * 0.5f
            : maxSuspensionWheelAngle * (partnerSuspensionPos - suspensionPos) * 0.5f;
    }

    /// <summary>Spin angle advanced by one frame at <paramref name="rpm"/>.</summary>
    public static float SpinStep(float rotateAngle, float rpm, float frameTime) => rotateAngle + rpm * frameTime * SpinDegreesPerRpmSecond;

    /// <summary>The model's next local position, closing <see cref="ModelFollowFactor"/> of the gap to the wheel centre.</summary>
    public static Vector3 ModelPositionStep(Vector3 modelLocal, Vector3 wheelLocal) => modelLocal + (wheelLocal - modelLocal) * ModelFollowFactor;

    /// <summary>Lean about forward, then steer about up, then spin about right, composed in that order.</summary>
    public static Quaternion ModelRotation(float leanDegrees, float steerDegrees, float spinDegrees) =>
        LeanSteerRotation(leanDegrees, steerDegrees) * AxisAngle(Vector3.UnitX, spinDegrees);

    /// <summary>The lean and steer of <see cref="ModelRotation"/> without the spin: what a hub shows.</summary>
    public static Quaternion LeanSteerRotation(float leanDegrees, float steerDegrees) =>
        AxisAngle(Vector3.UnitZ, leanDegrees) * AxisAngle(Vector3.UnitY, steerDegrees);

    public static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}
