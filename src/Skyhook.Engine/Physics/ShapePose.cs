using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>Where a collider sits in its host body's frame: offset, rotation and the collider's world scale.</summary>
internal readonly record struct ShapePose(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public static readonly ShapePose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public bool NearlyEquals(in ShapePose o)
    {
        const float eps = 1e-5f;
        return Vector3.DistanceSquared(Offset, o.Offset) < eps * eps
            && MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-7f
            && Vector3.DistanceSquared(Scale, o.Scale) < eps * eps;
    }

    /// <summary>A point of the collider's unscaled local space in the host frame.</summary>
    public Vector3 Apply(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);
}
