using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

// Ray casts, sphere casts and sphere overlaps. Layers come from the colliders' objects; triggers are hit unless asked
// otherwise; a collider whose inside holds the ray's origin is skipped. Transform writes made since
// the last step are synced first. Nothing here allocates.
public sealed partial class PhysicsWorld
{
    private readonly RayQuery _query;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> (m); the empty record when none.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = true, RigidBody? ignoreBody = null)
    {
        hit = default;
        if (!TryPrepareRay(ref direction, maxDistance))
            return false;
        _query.Reset(layerMask, hitTriggers, ignoreBody);
        _query.DirectionLength = 1f;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!World.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _query.RayPre, _query.RayPost,
                out var proxy, out var normal, out float lambda))
            return false;
        var c = ((IColliderShape)proxy!).Owner;
        hit = new RaycastHit { Collider = c, Body = c.Host, Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda };
        return true;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, one hit each, into
    /// <paramref name="results"/> (unordered; as many as fit). Returns the number written.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = true, RigidBody? ignoreBody = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !TryPrepareRay(ref direction, maxDistance))
            return 0;
        _query.Reset(layerMask, hitTriggers, ignoreBody);
        _query.Buffer = results;
        _query.DirectionLength = 1f;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        World.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _query.RayPre, _query.RayPost, out _, out _, out _);
        int n = _query.Count;
        for (int i = 0; i < n; i++)
            results[i].Point = origin + direction * results[i].Distance;
        _query.Buffer = null;
        return n;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> (m) along the ray; the hit point is on the struck surface.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = true, RigidBody? ignoreBody = null)
    {
        hit = default;
        if (!(radius > 0f) || !TryPrepareRay(ref direction, maxDistance))
            return false;
        _query.Reset(layerMask, hitTriggers, ignoreBody);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!World.DynamicTree.SweepCastSphere(radius, in o, in d, max, _query.SweepPre, _query.SweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var c = ((IColliderShape)proxy!).Owner;
        hit = new RaycastHit { Collider = c, Body = c.Host, Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda };
        return true;
    }

    /// <summary>Sweeps a y-axis capsule; used by the character controller's collide-and-slide.</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 displacement, Collider? ignore,
        out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        float length = displacement.Length();
        if (length < 1e-7f)
            return false;
        SyncTransforms();
        _query.Reset(LayerMask.All, hitTriggers: false, ignoreBody: null, ignoreCollider: ignore);
        var rot = JQuaternion.Identity;
        var pos = center.ToJ();
        var dir = displacement.ToJ();
        if (!World.DynamicTree.SweepCastCapsule(radius, halfLength, in rot, in pos, in dir, 1f, _query.SweepPre, _query.SweepPost,
                out _, out _, out _, out var n, out float lambda))
            return false;
        fraction = lambda;
        normal = -n.ToV();
        return true;
    }

    /// <summary>
    /// Every collider that overlaps the sphere, once each, into <paramref name="results"/> (as many
    /// as fit). Returns the number written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z))
            return 0;
        SyncTransforms();
        _query.Reset(layerMask, hitTriggers, ignoreBody: null);
        _overlapCandidates.Clear();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        World.DynamicTree.Query(_overlapCandidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        int n = 0;
        foreach (var proxy in _overlapCandidates)
        {
            if (!_query.RayPre(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
                continue;
            var owner = ((IColliderShape)shape).Owner;
            if (Contains(results, n, owner))
                continue;
            var q = body.Orientation;
            var p = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in q, in c, in p))
                continue;
            results[n++] = owner;
            if (n == results.Length)
                break;
        }
        _overlapCandidates.Clear();
        return n;
    }

    private static bool Contains(Collider[] list, int count, Collider c)
    {
        for (int i = 0; i < count; i++)
            if (list[i] == c)
                return true;
        return false;
    }

    private bool TryPrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f))
            return false;
        direction /= len;
        SyncTransforms();
        return true;
    }
}
