using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Skyhook.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A constraint between the rigid body on this object and <see cref="ConnectedBody"/> (or the
/// world when that is null). Anchors are in each body's local frame. A step whose constraint force
/// or torque exceeds <see cref="BreakForce"/> or <see cref="BreakTorque"/> breaks the joint: the
/// object's components get OnJointBreak once and the joint is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private bool _enableCollision;

    [NonSerialized] internal RigidBody? OwnBody;
    [NonSerialized] internal RigidBody? BuiltConnected;
    [NonSerialized] internal bool Built;
    [NonSerialized] internal bool Broken;
    [NonSerialized] internal float PeakForce;
    [NonSerialized] internal float PeakTorque;
    [NonSerialized] internal readonly List<Constraint> Parts = new();
    [NonSerialized] private Quaternion _capturedOwn = Quaternion.Identity;
    [NonSerialized] private Quaternion _capturedConnected = Quaternion.Identity;
    [NonSerialized] private Vector3 _buildPosition;
    [NonSerialized] private Quaternion _buildRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _buildScale = Vector3.One;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;

    /// <summary>
    /// The other body; null joins this body to the world. Assigning it (like adding the joint)
    /// takes the two bodies' present rotations as the joint's rest orientation.
    /// </summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; CaptureFrame(); Rebuild(); }
    }

    /// <summary>Anchor in this body's local frame, m.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>Anchor in the connected body's local frame (world when none), m.</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; Rebuild(); }
    }

    /// <summary>Force above which the joint breaks, N.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque above which the joint breaks, N m.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Rebuild(); }
    }

    /// <summary>The constraint force of the last step, N.</summary>
    public float CurrentForce => PeakForce;

    /// <summary>The constraint torque of the last step, N m.</summary>
    public float CurrentTorque => PeakTorque;

    /// <summary>The anchor's current world position on this body.</summary>
    public Vector3 WorldAnchor => Node.TransformPoint(Anchor);

    /// <summary>The connected anchor's current world position.</summary>
    public Vector3 WorldConnectedAnchor => BuiltConnected is { } c ? c.Node.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    protected sealed override void OnEnable()
    {
        CaptureFrame();
        Runtime.Physics.Register(this);
    }

    private void CaptureFrame()
    {
        _capturedOwn = Node.Rotation;
        _capturedConnected = _connectedBody?.Node.Rotation ?? Quaternion.Identity;
    }

    protected sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Rebuilds the constraints from the current transforms before the next step.</summary>
    protected void Rebuild()
    {
        if (!Built)
            return;
        ReleaseConstraints();
        Runtime.Physics.MarkStructureDirty();
    }

    internal bool UsesBody(RigidBody rb) => Built && (OwnBody == rb || BuiltConnected == rb);

    internal void EnsureConstraints()
    {
        if (Built || Broken)
            return;
        var own = Object.GetComponent<RigidBody>();
        if (own?.Body is null)
            return;
        if (_connectedBody is not null && (_connectedBody.Body is null || !_connectedBody.IsAlive))
            return;
        if (_connectedBody == own)
        {
            Log.Error($"[{Name}] a joint cannot connect a body to itself.");
            return;
        }
        OwnBody = own;
        BuiltConnected = _connectedBody;
        var world = Runtime.Physics;
        var other = _connectedBody?.Body ?? world.World.NullBody;
        BuildAtRestOrientation(world, own, other);
        foreach (var c in Parts)
            Stiffen(c);
        if (!_enableCollision && _connectedBody is not null)
            world.IgnoreCollision(own, _connectedBody);
        Built = true;
    }

    internal void ReleaseConstraints()
    {
        if (!Built)
            return;
        var world = Runtime.Physics;
        foreach (var c in Parts)
            if (c.IsValid)
                world.World.Remove(c);
        Parts.Clear();
        if (!_enableCollision && OwnBody is not null && BuiltConnected is not null)
            world.StopIgnoringCollision(OwnBody, BuiltConnected);
        Built = false;
        OwnBody = null;
        BuiltConnected = null;
    }

    // The library takes the bodies' orientations at creation as the rest pose. Ours is the one
    // captured when the joint was added or connected: this body is turned into it (relative to the
    // connected body as it is now) while the constraints are made, then put back.
    private void BuildAtRestOrientation(PhysicsWorld world, RigidBody own, JBody other)
    {
        var connectedNow = _connectedBody?.Node.Rotation ?? Quaternion.Identity;
        var rest = Quaternion.Normalize(connectedNow * Quaternion.Conjugate(_capturedConnected) * _capturedOwn);
        _buildPosition = Node.Position;
        _buildRotation = rest;
        _buildScale = Node.LossyScale;
        var body = own.Body!;
        bool turn = MathF.Abs(Quaternion.Dot(rest, Node.Rotation)) < 1f - 1e-7f;
        var position = body.Position;
        var orientation = body.Orientation;
        if (turn)
        {
            body.Orientation = rest.ToJ();
            body.Position = own.BodyOriginFor(_buildPosition, rest).ToJ();
        }
        CreateConstraints(world, body, other);
        if (turn)
        {
            body.Position = position;
            body.Orientation = orientation;
        }
    }

    /// <summary>A point of this body's local frame in the world, at the rest pose the constraints are made in.</summary>
    internal Vector3 BuildPoint(Vector3 local) => _buildPosition + Vector3.Transform(local * _buildScale, _buildRotation);

    /// <summary>A direction of this body's local frame in the world, at the rest pose.</summary>
    internal Vector3 BuildDirection(Vector3 local) => Vector3.Transform(local, _buildRotation);

    // The library's default softness is a fixed compliance, not scaled by mass: joints between
    // bodies of hundreds of kilograms turned into weak springs. Rigid parts get none.
    private static void Stiffen(Constraint c)
    {
        switch (c)
        {
            case BallSocket s: s.Softness = 0f; break;
            case HingeAngle h: h.Softness = 0f; h.LimitSoftness = 0f; break;
            case PointOnLine l: l.Softness = 0f; l.LimitSoftness = 0f; break;
            case PointOnPlane p: p.Softness = 0f; break;
            case FixedAngle f: f.Softness = 0f; break;
            case TwistAngle t: t.Softness = 0f; break;
            case EllipticalConeLimit e: e.Softness = 0f; break;
        }
    }

    /// <summary>Creates the library constraints in world space from the current poses.</summary>
    internal abstract void CreateConstraints(PhysicsWorld world, JBody own, JBody other);

    /// <summary>Per-step drive (springs, moving limits), before the solver.</summary>
    internal virtual void BeforeStep(float dt) { }

    /// <summary>Adds this sub-step's constraint force (N) and torque (N m) into the running peaks.</summary>
    internal abstract void MeasureLoad(float inverseSubstepDt, out float force, out float torque);

    /// <summary>World position of a point given in a body's local frame (world frame when the body is null).</summary>
    internal static Vector3 WorldPoint(RigidBody? body, Vector3 local) => body is null ? local : body.Node.TransformPoint(local);
}
