/*
 * Describes a sphere to the base collider, with both setters marking the shape changed after
 * storing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (m) around <see cref="Center"/> (local, m).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        // Zero or negative input becomes 0.0001 m, keeping the sphere's size positive.
        set { _radius = MathF.Max(value, 1e-4f); MarkShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// Carries the radius only; the centre is reported separately through LocalCenter.
    /// </summary>
    internal override RigidBodyShape CreateConvexShape() => new SphereShape(_radius);
}
