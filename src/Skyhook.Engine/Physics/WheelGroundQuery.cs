using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The suspension ray of the wheels of one body: nearest solid collider along the ray that is not
/// a trigger, not one of the body's own colliders, and does not contain the ray's start. The
/// filters are made once, so a query allocates nothing.
/// </summary>
internal sealed class WheelGroundQuery
{
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private RigidBody? _ignored;
    private World? _world;

    public WheelGroundQuery()
    {
        _pre = Accepts;
        _post = static result => result.Lambda > 0f;
    }

    public struct Ground
    {
        public Collider Collider;
        public RigidBody? Body;
        public Vector3 Point;
        public Vector3 Normal;
        public float Distance;
    }

    /// <summary>Casts from now on for <paramref name="body"/>'s wheels, skipping its colliders.</summary>
    public void Ignore(RigidBody body)
    {
        _ignored = body;
        _world = body.Runtime.Physics.World;
    }

    public bool Cast(Vector3 origin, Vector3 direction, float length, out Ground ground)
    {
        ground = default;
        if (_world is null || !(length > 0f))
            return false;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), length, _pre, _post, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape { Owner: var collider })
            return false;
        var n = normal.ToV();
        float nl = n.Length();
        ground = new Ground
        {
            Collider = collider,
            Body = collider.AttachedBody,
            Point = origin + direction * lambda,
            Normal = nl > 1e-6f ? n / nl : -direction,
            Distance = lambda * direction.Length(),
        };
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c } && !c.IsTrigger && (_ignored is null || c.AttachedBody != _ignored);
}
