using System.Numerics;

namespace Skyhook.Game.Damage;

/// <summary>The rules that turn a collision into damage, as plain functions of their inputs.</summary>
public static class DamageMath
{
    /// <summary>Scale from a contact impulse (N s) to the damage vector of a continuing contact.</summary>
    public const float ImpulseScale = 0.001f;

    /// <summary>Colliding bodies of at most this share of the car's mass do reduced damage.</summary>
    public const float LightBodyShare = 0.1f;

    /// <summary>Hits of lower quality are dropped.</summary>
    public const float MinHitQuality = 0.02f;

    /// <summary>Dent depth per unit of damage factor and hit quality, per unit of force.</summary>
    public const float DeformScale = 0.01f;

    /// <summary>Lengths and distances below this count as zero.</summary>
    public const float Epsilon = 1e-5f;

    /// <summary>
    /// 1 for static geometry, kinematic bodies and bodies heavier than a tenth of the car; the
    /// square root of the mass share for lighter ones (at most about 0.32).
    /// </summary>
    public static float MassFactor(float otherMass, float ownMass)
    {
        if (!(ownMass > 0f))
            return 1f;
        float r = Math.Clamp(otherMass / ownMass, 0f, 1f);
        return r <= LightBodyShare ? MathF.Sqrt(r) : 1f;
    }

    /// <summary>
    /// How squarely a blow lands: (normal · direction, from 0) × (direction · toward the centre + 1) × 0.3.
    /// Straight at the centre along the normal gives 0.6; glancing or outward blows give little.
    /// </summary>
    public static float HitQuality(Vector3 normal, Vector3 direction, Vector3 towardCentre) =>
        Math.Clamp(Vector3.Dot(normal, direction), 0f, 1f) * (Vector3.Dot(direction, towardCentre) + 1f) * 0.3f;

    /// <summary><paramref name="v"/> shortened to <paramref name="max"/> when longer.</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= max * max)
            return v;
        return v * (max / MathF.Sqrt(lengthSquared));
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is (nearly) zero.</summary>
    public static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Damage radius, m: the full radius at full strength.</summary>
    public static float Radius(float strength, float maxRadius, float maxMagnitude) =>
        maxMagnitude > 0f ? maxRadius * strength / maxMagnitude : 0f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
