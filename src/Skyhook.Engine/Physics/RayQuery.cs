using Jitter2.Collision;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The filter state of one query, with its delegates made once so that a query allocates nothing.
/// Queries run on the game thread, one at a time.
/// </summary>
internal sealed class RayQuery
{
    public int Mask;
    public bool HitTriggers;
    public RigidBody? IgnoreBody;
    public Collider? IgnoreCollider;
    public RaycastHit[]? Buffer;
    public int Count;
    public float DirectionLength;

    public readonly DynamicTree.RayCastFilterPre RayPre;
    public readonly DynamicTree.RayCastFilterPost RayPost;
    public readonly DynamicTree.SweepCastFilterPre SweepPre;
    public readonly DynamicTree.SweepCastFilterPost SweepPost;

    public RayQuery()
    {
        RayPre = Accepts;
        RayPost = AcceptRayHit;
        SweepPre = Accepts;
        SweepPost = AcceptSweepHit;
    }

    public void Reset(int mask, bool hitTriggers, RigidBody? ignoreBody, Collider? ignoreCollider = null)
    {
        Mask = mask;
        HitTriggers = hitTriggers;
        IgnoreBody = ignoreBody;
        IgnoreCollider = ignoreCollider;
        Buffer = null;
        Count = 0;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        if (!c.Registered || (Mask & (1 << c.Object.Layer)) == 0)
            return false;
        if (c.IsTrigger && !HitTriggers)
            return false;
        if (IgnoreCollider == c)
            return false;
        return IgnoreBody is null || c.Host != IgnoreBody;
    }

    // A ray that starts inside a shape hits it at distance zero: skip that shape.
    private bool AcceptRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= 0f)
            return false;
        if (Buffer is null)
            return true;
        Record((IColliderShape)result.Entity!, result.Lambda * DirectionLength, result.Normal.ToV());
        return false; // keep enumerating: every hit goes into the buffer
    }

    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private void Record(IColliderShape shape, float distance, System.Numerics.Vector3 normal)
    {
        var c = shape.Owner;
        var buffer = Buffer!;
        // One hit per collider (a mesh can be hit on several triangles): keep the nearest.
        for (int i = 0; i < Count; i++)
        {
            if (buffer[i].Collider != c)
                continue;
            if (distance < buffer[i].Distance)
            {
                buffer[i].Distance = distance;
                buffer[i].Normal = normal;
            }
            return;
        }
        if (Count >= buffer.Length)
            return;
        buffer[Count++] = new RaycastHit { Collider = c, Body = c.Host, Distance = distance, Normal = normal };
    }
}
