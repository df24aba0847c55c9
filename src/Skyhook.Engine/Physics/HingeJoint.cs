using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Lets this body turn about <see cref="Axis"/> (own local frame) around <see cref="Joint.Anchor"/>
/// relative to the connected body. The angle counts from the pose at creation, positive by the
/// right-hand rule about the axis. Limits stop it (bouncing back by their bounciness); the spring
/// pulls it toward its target angle, which may change every frame.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private JointLimits _limits = new(-45f, 45f);

    [NonSerialized] private BallSocket? _socket;
    [NonSerialized] private HingeAngle? _angle;
    [NonSerialized] private Vector3 _worldAxisInOwn;

    public HingeJoint()
    {
        BreakForce = float.PositiveInfinity;
    }

    /// <summary>Hinge axis in this body's local frame.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { _limits = value.Min <= value.Max ? value : value with { Min = value.Max, Max = value.Min }; ApplyLimits(); }
    }

    public bool UseSpring { get; set; }

    /// <summary>Spring, damper and target angle; the target may be rewritten every frame.</summary>
    public JointSpring Spring { get; set; }

    /// <summary>Current hinge angle, degrees.</summary>
    public float Angle => AngleRadians * (180f / MathF.PI);

    // The library measures the connected body against this one; the hinge reads the other way round.
    private float AngleRadians => _angle is { IsValid: true } a ? -a.Angle.Radian : 0f;

    /// <summary>Current turning speed about the axis, degrees per second.</summary>
    public float Velocity => RelativeAxialSpeed() * (180f / MathF.PI);

    internal override void CreateConstraints(PhysicsWorld world, JBody own, JBody other)
    {
        var anchor = Node.TransformPoint(Anchor);
        var axis = Node.TransformDirection(_axis);
        _worldAxisInOwn = _axis;
        _socket = world.World.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(anchor.ToJ());
        _socket.Anchor2 = WorldPoint(ConnectedBody, ConnectedAnchor).ToJ();
        _angle = world.World.CreateConstraint<HingeAngle>(own, other);
        _angle.Initialize(axis.ToJ(), CurrentLimit());
        Parts.Add(_socket);
        Parts.Add(_angle);
    }

    internal override void BeforeStep(float dt)
    {
        if (!Built || OwnBody is null || _angle is null)
            return;
        var axis = Node.TransformDirection(_worldAxisInOwn);
        if (UseSpring)
        {
            float angle = AngleRadians;
            float target = Spring.TargetPosition * (MathF.PI / 180f);
            float torque = Spring.Spring * (target - angle) - Spring.Damper * RelativeAxialSpeed();
            OwnBody.AddTorque(axis * torque);
            BuiltConnected?.AddTorque(-axis * torque);
        }
        if (_useLimits && _limits.Bounciness > 0f)
            BounceAtLimits(axis);
    }

    // The solver's limit is inelastic; a hinge moving into a limit it is about to reach gets the
    // kept share of its speed back, reversed.
    private void BounceAtLimits(Vector3 axis)
    {
        float angle = Angle;
        float speed = RelativeAxialSpeed();
        const float margin = 0.5f;
        bool atMax = angle >= _limits.Max - margin && speed > 0f;
        bool atMin = angle <= _limits.Min + margin && speed < 0f;
        if (!atMax && !atMin)
            return;
        OwnBody!.AngularVelocity -= axis * ((1f + _limits.Bounciness) * speed);
    }

    private float RelativeAxialSpeed()
    {
        if (OwnBody is null)
            return 0f;
        var axis = Node.TransformDirection(_worldAxisInOwn);
        var rel = OwnBody.AngularVelocity - (BuiltConnected?.AngularVelocity ?? Vector3.Zero);
        return Vector3.Dot(rel, axis);
    }

    internal override void MeasureLoad(float inverseSubstepDt, out float force, out float torque)
    {
        force = _socket is { IsValid: true } s ? s.Impulse.Length() * inverseSubstepDt : 0f;
        torque = _angle is { IsValid: true } a ? a.Impulse.Length() * inverseSubstepDt : 0f;
    }

    private AngularLimit CurrentLimit() =>
        _useLimits ? AngularLimit.FromDegree(-_limits.Max, -_limits.Min) : AngularLimit.Full;

    private void ApplyLimits()
    {
        if (_angle is { IsValid: true } a)
            a.Limit = CurrentLimit();
    }
}
