/*
 * Supplies an unscaled box primitive that the base collider places at the centre; changing either
 * property marks the shape for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (m, full extents) around <see cref="Center"/> (local, m).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        // Raises each extent to at least 0.0001 m: (2, 0, -1) becomes (2, 0.0001, 0.0001).
        set { _size = Vector3.Max(value, new Vector3(1e-4f)); MarkShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateConvexShape() => new BoxShape(_size.X, _size.Y, _size.Z);
}
