using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A capsule along the local y axis: <see cref="Radius"/> (m), total <see cref="Height"/> (m, caps
/// included, at least twice the radius), around <see cref="Center"/> (local, m).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(value, 1e-4f); MarkShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(value, 0f); MarkShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateConvexShape() => new CapsuleShape(_radius, MathF.Max(_height - 2f * _radius, 1e-4f));
}
