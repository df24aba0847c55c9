using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Cameras;

/// <summary>
/// The arithmetic of the player camera's follow loop, apart from the scene so that each rule can
/// be checked on its own: rotation targets, ground tilt, first-person limit, field of view,
/// acceleration offset, obstacle placement and shake.
/// </summary>
public static class CameraFollowMath
{
    /// <summary>Below this squared horizontal speed (m²/s²) the car counts as standing for the camera.</summary>
    public const float StandingSpeedSqr = 0.1f;

    /// <summary>Smoothed change of speed per physics step.</summary>
    public static float SpeedDeltaStep(float carSpeedDelta, float currentSpeed, float prevCarSpeed, float gForceLerp) =>
        carSpeedDelta + ((currentSpeed - prevCarSpeed) - carSpeedDelta) * MathUtil.Clamp01(gForceLerp);

    /// <summary>
    /// The share of the drift angle the camera follows: the set share up to 90 degrees, then
    /// turning on to the full angle at 180 degrees (driving backwards).
    /// </summary>
    public static float DriftYaw(float velocityAngle, float multiplier)
    {
        float a = velocityAngle;
        return a * multiplier + (a - a * multiplier) * MathUtil.Clamp01((MathF.Abs(a) - 90f) / 90f);
    }

    /// <summary>
    /// One frame of the yaw and pitch targets: the player's own rotation, the hold after it, or the
    /// automatic targets (look into the drift, look back in reverse, straight ahead when standing).
    /// </summary>
    public static void UpdateRotationTargets(CameraPreset preset, float dellayAfterMouseMove, in CameraAimInput input,
        ref float targetHorizontal, ref float targetVertical, ref float timerAfterMouseMove, ref bool manualRotation)
    {
        if (!preset.EnableRotation)
        {
            targetHorizontal = 0f;
            targetVertical = 0f;
            return;
        }
        var v = input.Velocity with { Y = 0f };
        float h = v.LengthSquared();
        var viewDelta = Vector2.Zero;
        if (input.HasUserControl)
        {
            viewDelta = input.ViewDelta;
            manualRotation = input.ManualCameraRotation;
        }

        if (manualRotation)
        {
            bool holding = timerAfterMouseMove > 0f;
            targetHorizontal = (holding ? targetHorizontal : 0f) + viewDelta.X;
            targetVertical = MathUtil.Clamp((holding ? targetVertical : 0f) - viewDelta.Y, preset.MinVerticalAngle, preset.MaxVerticalAngle);
            timerAfterMouseMove = dellayAfterMouseMove;
            return;
        }
        if (timerAfterMouseMove > 0f)
        {
            // A car at rest holds a manual view for as long as it stands.
            if (input.CurrentSpeed > 1f)
                timerAfterMouseMove -= input.DeltaTime;
            return;
        }
        if (h > StandingSpeedSqr && input.VehicleIsGrounded)
        {
            if (input.InReverse)
                targetHorizontal = preset.IsFirstPerson && input.FirstPersonLocalX > 0f ? -180f : 180f;
            else if (input.CurrentSpeed > 1f)
                targetHorizontal = DriftYaw(input.VelocityAngle, preset.AdditionalRotationMultiplier);
        }
        else
            targetHorizontal = 0f;
        targetVertical = 0f;
    }

    /// <summary>
    /// Up vector of the chase rig on a slope: upright up to 30 degrees of ground slope, along the
    /// ground normal at 90 degrees, blended between.
    /// </summary>
    public static Vector3 GroundTiltedUp(Vector3 groundNormal)
    {
        var up = Vector3.UnitY;
        float g = AngleDegrees(groundNormal, up);
        float t = MathUtil.Clamp01((g - 30f) / 60f);
        return up + (groundNormal - up) * t;
    }

    /// <summary>Angle in degrees; 0 when either vector is (close to) zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        double denominator = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15)
            return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>
    /// First-person yaw after the look-back limit and smoothing. A target sitting exactly on the
    /// limit keeps the previous value.
    /// </summary>
    public static float FirstPersonYaw(float previous, float target, float limitAngle, float factor)
    {
        if (MathF.Abs(target) == limitAngle)
            return previous;
        float c = MathUtil.Clamp(target, -limitAngle, limitAngle);
        return previous + (c - previous) * MathUtil.Clamp01(factor);
    }

    /// <summary>Sideways head shift for a first-person yaw, m: the full offset at the limit.</summary>
    public static float FirstPersonHeadShift(float limitedYaw, CameraPreset preset) =>
        limitedYaw * preset.LookingBackXOffset / preset.LookingBackLimitAngle;

    /// <summary>Speed share used for the forward shift and the field of view: 0 at rest, 1 at 100 m/s.</summary>
    public static float SpeedShare(float currentSpeed) => MathUtil.Clamp01(currentSpeed / 100f);

    /// <summary>Field of view to approach, degrees.</summary>
    public static float FovTarget(CameraPreset preset, float currentSpeed, bool inBoost, float currentAcceleration)
    {
        float b = inBoost ? MathUtil.Clamp01(currentAcceleration) : 0f;
        return preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * b + SpeedShare(currentSpeed) * preset.SpeedFOVOffset;
    }

    /// <summary>How far the camera moves back along its local z for the smoothed speed change (negative = forward).</summary>
    public static float GForceShift(CameraPreset preset, float carSpeedDelta)
    {
        if (!preset.EnableGForceOffset)
            return 0f;
        float m = carSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier;
        return carSpeedDelta * m;
    }

    /// <summary>Where the camera stands in front of an obstacle hit at <paramref name="hitPoint"/>, seen from the rig root <paramref name="root"/>.</summary>
    public static Vector3 InFrontOfObstacle(Vector3 root, Vector3 hitPoint, float distanceToObstacle)
    {
        var towardRoot = root - hitPoint;
        float distance = towardRoot.Length();
        if (distance <= distanceToObstacle || distance == 0f)
            return root;
        return hitPoint + towardRoot / distance * distanceToObstacle;
    }

    /// <summary>Unit direction from <paramref name="from"/> to <paramref name="to"/>; zero when they are 1e-5 m apart or closer.</summary>
    public static Vector3 DirectionOrZero(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }

    /// <summary>
    /// One frame of the speed shake: a new random target whenever the last one is reached, the
    /// offset moving toward it in a straight line; at rest below the start speed.
    /// </summary>
    public static void ShakeStep(CameraPreset preset, float currentSpeed, float dt, RandomSource random,
        ref Vector3 current, ref Vector3 target)
    {
        if (!preset.EnableShake)
        {
            current = Vector3.Zero;
            return;
        }
        float r = MathUtil.Clamp01((currentSpeed - preset.MinSpeedForStartShake) / (preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake));
        if (currentSpeed < preset.MinSpeedForStartShake)
        {
            target = Vector3.Zero;
            r = 1f; // back to rest at full shake speed
        }
        else if (Vector3.DistanceSquared(current, target) < 1e-10f)
        {
            float x = r * random.Range(-preset.ShakeCameraRadius.X, preset.ShakeCameraRadius.X);
            float y = r * random.Range(-preset.ShakeCameraRadius.Y, preset.ShakeCameraRadius.Y);
            target = new Vector3(x, y, 0f);
        }
        current = MathUtil.MoveTowards(current, target, r * preset.ShakeSpeed * dt);
    }
}
