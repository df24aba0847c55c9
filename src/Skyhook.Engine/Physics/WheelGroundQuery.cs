using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The suspension rays of the wheels of one body: nearest solid collider along a ray that is not a
/// trigger, not one of the body's own colliders, and does not contain the ray's start.
///
/// All wheels of a body look into the same small region, so the broad phase is asked once per body
/// and step for the colliders whose bounds touch the box around all of its rays; each ray is then
/// tested against those few. Boxes (most level geometry) are tested in their own frame with the
/// library's exact box test instead of its general convex one. Buffers are made once, so a query
/// allocates nothing once they have grown.
/// </summary>
internal sealed class WheelGroundQuery
{
    // Room for a few cars' worth of colliders around the rays from the start: a list grown on the
    // first close pass of another car would show as allocation in the middle of a drive.
    private const int InitialCapacity = 16;
    private readonly List<IDynamicTreeProxy> _found = new(InitialCapacity);
    private Candidate[] _candidates = new Candidate[InitialCapacity];
    private int _count;

    public struct Ground
    {
        public Collider Collider;
        public RigidBody? Body;
        public Vector3 Point;
        public Vector3 Normal;
        public float Distance;
    }

    private struct Candidate
    {
        public IDynamicTreeProxy Proxy;
        public Collider Collider;
        public BoxShape? Box;            // set when the shape is a box in a collider placement
        public Vector3 BodyPosition;     // m, world
        public Quaternion ToBody;        // world to body frame rotation
        public Vector3 Translation;      // m, the shape's offset in the body frame
        public JMatrix ToShape;          // body frame to the box's own frame (inverse of its placement)
    }

    /// <summary>
    /// Collects the candidates for rays of <paramref name="body"/>'s wheels that all lie inside the
    /// box <paramref name="min"/>..<paramref name="max"/> (world, m).
    /// </summary>
    public void Begin(RigidBody body, Vector3 min, Vector3 max)
    {
        _count = 0;
        _found.Clear();
        var physics = body.Runtime.Physics;
        var bounds = new JBoundingBox(min.ToJ(), max.ToJ());
        physics.World.DynamicTree.Query(_found, bounds);
        // The wheels stand on what their car collides with: layers set apart from the car's are not ground.
        int layer = body.Object.Layer;
        foreach (var proxy in _found)
        {
            if (proxy is not IColliderShape { Owner: var collider } || collider.IsTrigger || !collider.Registered || collider.AttachedBody == body
                || physics.LayersIgnored(layer, collider.Layer))
                continue;
            if (_count == _candidates.Length)
                Array.Resize(ref _candidates, _count * 2);
            _candidates[_count++] = Describe(proxy, collider);
        }
        _found.Clear();
    }

    private static Candidate Describe(IDynamicTreeProxy proxy, Collider collider)
    {
        var candidate = new Candidate { Proxy = proxy, Collider = collider };
        if (proxy is TransformedShape { OriginalShape: BoxShape box } placed && placed.RigidBody is { } owner
            && JMatrix.Inverse(placed.Transformation, out var toShape))
        {
            candidate.Box = box;
            candidate.BodyPosition = owner.Position.ToV();
            candidate.ToBody = Quaternion.Conjugate(owner.Orientation.ToQ());
            candidate.Translation = placed.Translation.ToV();
            candidate.ToShape = toShape;
        }
        return candidate;
    }

    /// <summary>The nearest candidate hit along the unit <paramref name="direction"/>, closer than <paramref name="length"/> m.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float length, out Ground ground)
    {
        ground = default;
        if (!(length > 0f))
            return false;
        int best = -1;
        float nearest = length;
        Vector3 normal = default;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _candidates[i];
            if (!Hit(c, origin, direction, out var n, out float lambda) || !(lambda > 0f) || lambda >= nearest)
                continue;
            best = i;
            nearest = lambda;
            normal = n;
        }
        if (best < 0)
            return false;
        var collider = _candidates[best].Collider;
        float nl = normal.Length();
        ground = new Ground
        {
            Collider = collider,
            Body = collider.AttachedBody,
            Point = origin + direction * nearest,
            Normal = nl > 1e-6f ? normal / nl : -direction,
            Distance = nearest,
        };
        return true;
    }

    private static bool Hit(in Candidate c, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        if (c.Box is null)
        {
            bool hit = ((IRayCastable)c.Proxy).RayCast(origin.ToJ(), direction.ToJ(), out var n, out lambda);
            normal = n.ToV();
            return hit;
        }
        // The ray in the box's own frame; the ray parameter is the same in every frame.
        var bodyOrigin = Vector3.Transform(origin - c.BodyPosition, c.ToBody) - c.Translation;
        var bodyDirection = Vector3.Transform(direction, c.ToBody);
        var localOrigin = JVector.Transform(bodyOrigin.ToJ(), c.ToShape);
        var localDirection = JVector.Transform(bodyDirection.ToJ(), c.ToShape);
        if (!c.Box.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = default;
            return false;
        }
        // Normals go back by the inverse transpose of the placement, then into the world.
        var bodyNormal = JVector.TransposedTransform(localNormal, c.ToShape).ToV();
        normal = Vector3.Transform(bodyNormal, Quaternion.Conjugate(c.ToBody));
        return true;
    }
}
