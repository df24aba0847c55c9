using System.Numerics;

namespace Skyhook.Game.Vehicle;

/// <summary>The body state a vehicle derives each physics step, as plain functions of its inputs.</summary>
public static class VehicleBodyMath
{
    /// <summary>Below this squared horizontal speed (m²/s²) the direction of travel is too noisy to name: the angle reads 0.</summary>
    public const float MinSqrSpeedForAngle = 0.01f;

    /// <summary>Below this speed (m/s) the vehicle counts as standing: direction 0.</summary>
    public const float MinSpeedForDirection = 1f;

    /// <summary>
    /// Signed angle in degrees, about the vehicle's up axis, from its forward axis to its horizontal
    /// direction of travel: positive to the right, negative to the left, magnitude 0..180.
    /// </summary>
    /// <param name="localVelocity">The body's velocity in the vehicle's local space.</param>
    public static float VelocityAngle(Vector3 localVelocity)
    {
        var flat = new Vector3(localVelocity.X, 0f, localVelocity.Z);
        if (flat.LengthSquared() <= MinSqrSpeedForAngle)
            return 0f;
        return MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
    }

    /// <summary>0 while standing, 1 moving forward (|angle| below 90), -1 moving backward.</summary>
    public static int VehicleDirection(float currentSpeed, float velocityAngle)
    {
        if (currentSpeed < MinSpeedForDirection)
            return 0;
        return MathF.Abs(velocityAngle) < 90f ? 1 : -1;
    }

    /// <summary>The largest full dimension of a box given by its extents.</summary>
    public static float Size(Vector3 extents) => 2f * MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));

    /// <summary>Heading in degrees: the rotation about the world up axis that turns +z to where the rotation points its forward axis.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Pointing straight up or down: the heading is where the roof (or floor) points.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            flat = forward.Y > 0 ? new Vector2(-up.X, -up.Z) : new Vector2(up.X, up.Z);
        }
        return MathF.Atan2(flat.X, flat.Y) * (180f / MathF.PI);
    }

    /// <summary>A rotation of <paramref name="yawDegrees"/> about the world up axis, pitch and roll zero.</summary>
    public static Quaternion HeadingRotation(float yawDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
}
