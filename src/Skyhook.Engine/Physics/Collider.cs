using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyhook.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A solid or trigger volume of a scene object. It belongs to the rigid body on its own object or
/// nearest ancestor (joining that body's compound), or stands as static geometry when there is none.
/// Its layer is its object's layer. Disabling it removes it from the world (a trigger it was inside
/// reports an exit).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    // World bookkeeping; every copy makes its own.
    [NonSerialized] internal int Id;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal bool ShapeDirty = true;
    [NonSerialized] internal RigidBody? Host;
    [NonSerialized] internal JBody? StaticBody;
    [NonSerialized] internal List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal ShapePose BuiltPose;
    [NonSerialized] internal uint SyncedPoseVersion;
    [NonSerialized] internal bool PoseInSync; // scratch of the pose interpolation

    /// <summary>A trigger reports overlaps and is never solid. Switching it at run time is allowed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (Registered)
                Runtime.Physics.OnTriggerFlagChanged(this, wasTrigger: !value);
        }
    }

    /// <summary>Coulomb friction coefficient, 0..; a pair uses the mean of both colliders' values.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0f, value);
    }

    /// <summary>Restitution 0..1; a pair uses the larger of both colliders' values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The body this collider moves with, or null for static geometry (bodies added or removed since the last step count).</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (Registered)
                Runtime.Physics.SyncStructureIfDirty();
            return Host;
        }
    }

    public int Layer => Object.Layer;

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    public bool IsInWorld => Registered;

    protected sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Marks the shape for a rebuild before the next step or query (size, centre or mesh changed).</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        if (Registered)
            Runtime.Physics.MarkStructureDirty();
    }

    /// <summary>True for a collider without a body that still moves about and meets static triggers.</summary>
    internal virtual bool MovesOnItsOwn => false;

    /// <summary>True when this collider can be part of a moving body (static-only shapes say false).</summary>
    internal virtual bool SupportsBodies => true;

    /// <summary>Builds the library shapes of this collider placed at <paramref name="pose"/> in its host frame.</summary>
    internal virtual void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var shape = CreateConvexShape();
        if (shape is null)
            return;
        into.Add(new ColliderShape(this, shape, pose.Apply(LocalCenter).ToJ(), JitterMath.RotationScale(pose.Rotation, pose.Scale)));
    }

    /// <summary>Moves already built shapes to a new pose in the same host; false when they must be rebuilt.</summary>
    internal virtual bool TryMoveShapes(in ShapePose pose)
    {
        foreach (var s in Shapes)
        {
            if (s is not ColliderShape cs)
                return false;
            cs.Translation = pose.Apply(LocalCenter).ToJ();
            cs.Transformation = JitterMath.RotationScale(pose.Rotation, pose.Scale);
        }
        return true;
    }

    /// <summary>The convex primitive in the collider's unscaled local frame, centred at <see cref="LocalCenter"/>.</summary>
    internal virtual RigidBodyShape? CreateConvexShape() => null;

    internal virtual Vector3 LocalCenter => Vector3.Zero;
}
