using System.Numerics;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The car's steering rules, as plain functions of their inputs: drift help and counter-steer,
/// speed-limited steering, the steering speed and the visible steering wheel.
/// Angles in degrees; a positive velocity angle means the car travels to the right of its heading.
/// </summary>
public static class SteerMath
{
    /// <summary>Velocity angles closer to 0 than this count as driving straight.</summary>
    public const float MinVelocityAngleForHelp = 0.001f;

    /// <summary>
    /// Drift help works while sliding (but not beyond the help angle), above the help speed and
    /// in a forward gear; never in neutral or reverse.
    /// </summary>
    public static bool DriftHelpActive(float velocityAngle, float maxVelocityAngleForHelp, float speed, float minSpeedForHelp, int gear)
    {
        float a = MathF.Abs(velocityAngle);
        return a > MinVelocityAngleForHelp && a < maxVelocityAngleForHelp && speed > minSpeedForHelp && gear > 0;
    }

    /// <summary>The automatic counter-steer: a share of the velocity angle, within the steering range.</summary>
    public static float CounterSteer(float velocityAngle, float helpDriftIntensity, float maxSteerAngle) =>
        Math.Clamp(velocityAngle * helpDriftIntensity, -maxSteerAngle, maxSteerAngle);

    /// <summary>Feed-forward from the change of the velocity angle, only while moving forward.</summary>
    public static float FeedForward(float velocityAngle, float prevVelocityAngle, float maxSteerAngle, int vehicleDirection) =>
        vehicleDirection == 1 ? (velocityAngle - prevVelocityAngle) * maxSteerAngle / 90f : 0f;

    /// <summary>Whether the speed curve limits the steering: only when enabled and moving forward.</summary>
    public static bool UsesSteerLimit(bool enableSteerLimit, int vehicleDirection) => enableSteerLimit && vehicleDirection == 1;

    /// <summary>The steer angle aimed for: counter-steer plus the driver's share, within the steering range.</summary>
    public static float TargetSteerAngle(float counterSteer, float speedFactor, float horizontal, float maxSteerAngle) =>
        Math.Clamp(counterSteer + speedFactor * horizontal * maxSteerAngle, -maxSteerAngle, maxSteerAngle);

    /// <summary>True while the steer angle is closing in on the direction of travel.</summary>
    public static bool MovingTowardVelocity(float prevSteerAngle, float currentSteerAngle, float velocityAngle) =>
        (prevSteerAngle > currentSteerAngle && currentSteerAngle > velocityAngle)
        || (prevSteerAngle < currentSteerAngle && currentSteerAngle < velocityAngle);

    /// <summary>
    /// Which steering-speed curve applies: the "from velocity" one only during drift help while the
    /// steer angle is not closing in on the direction of travel.
    /// </summary>
    public static bool UsesFromVelocityCurve(bool driftHelpActive, float prevSteerAngle, float currentSteerAngle, float velocityAngle) =>
        driftHelpActive && !MovingTowardVelocity(prevSteerAngle, currentSteerAngle, velocityAngle);

    /// <summary>The gap, degrees, between the direction of travel and the steer angle: where the steering-speed curve is read.</summary>
    public static float SteerSpeedCurvePoint(float velocityAngle, float currentSteerAngle) => MathF.Abs(velocityAngle - currentSteerAngle);

    /// <summary>The steer angle moved toward the target by at most speed factor × steering speed × dt.</summary>
    public static float SteerStep(float currentSteerAngle, float target, float speedFactor, float steerSpeed, float dt) =>
        MoveTowards(currentSteerAngle, target, speedFactor * steerSpeed * dt);

    /// <summary>The steer angle after the feed-forward, within the steering range.</summary>
    public static float ApplyFeedForward(float feedForward, float currentSteerAngle, float maxSteerAngle) =>
        Math.Clamp(feedForward + currentSteerAngle, -maxSteerAngle, maxSteerAngle);

    /// <summary>
    /// Local rotation of the visible steering wheel: its authored tilt about x, then the steer share
    /// of its full turn about the backward axis.
    /// </summary>
    public static Quaternion SteerWheelRotation(float startXAngle, float currentSteerAngle, float maxSteerAngle, float steerWheelMaxAngle)
    {
        float share = maxSteerAngle != 0f ? currentSteerAngle / maxSteerAngle : 0f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, startXAngle * DegToRad);
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, share * steerWheelMaxAngle * DegToRad);
        return tilt * turn;
    }

    private const float DegToRad = MathF.PI / 180f;

    private static float MoveTowards(float value, float target, float maxDelta)
    {
        if (MathF.Abs(target - value) <= maxDelta)
            return target;
        return value + MathF.Sign(target - value) * maxDelta;
    }
}
