using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Pair filters of the world. Broad phase: layers set apart in the layer matrix never pair, two
/// static colliders never pair, and bodies joined with collision off never touch. Narrow
/// phase: a pair with a trigger in it is noted for trigger reports and produces no contact;
/// everything else goes through the library's triangle-edge filter (less snagging on mesh edges).
/// </summary>
internal sealed class CollisionFilters : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public CollisionFilters(PhysicsWorld world)
    {
        _world = world;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        if (_world.LayersIgnored(a.Owner.Layer, b.Owner.Layer))
            return false;
        var ha = a.Owner.Host;
        var hb = b.Owner.Host;
        // Static triggers ride on pinned dynamic bodies so that kinematic bodies are tested
        // against them; against other static colliders they must see nothing.
        if (ha is null || hb is null)
            return ha is not null || hb is not null || a.Owner.MovesOnItsOwn || b.Owner.MovesOnItsOwn;
        return !_world.CollisionIgnored(ha, hb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                if (penetration >= 0f)
                    _world.NoteTriggerOverlap(a.Owner, b.Owner);
                return false;
            }
            if (_world.IsGhostPair(a.Owner, b.Owner))
                return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
