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
    [NonSerialized] private AngularMotor? _drive;
    [NonSerialized] private Vector3 _builtAxis; // local axis the constraints were made with
    [NonSerialized] private float _lastSpeed;
    private bool _useMotor;
    private JointMotor _motor;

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
        var anchor = BuildPoint(Anchor);
        var axis = BuildDirection(_axis);
        _builtAxis = _axis;
        _socket = world.World.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(anchor.ToJ());
        _socket.Anchor2 = WorldPoint(ConnectedBody, ConnectedAnchor).ToJ();
        _angle = world.World.CreateConstraint<HingeAngle>(own, other);
        _angle.Initialize(axis.ToJ(), CurrentLimit());
        _drive = world.World.CreateConstraint<AngularMotor>(own, other);
        _drive.Initialize(axis.ToJ());
        Parts.Add(_socket);
        Parts.Add(_angle);
        Parts.Add(_drive);
        ApplyMotor();
    }

    /// <summary>Drives the hinge toward a turning speed with a bounded torque.</summary>
    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; ApplyMotor(); }
    }

    /// <summary>Target speed (degrees per second) and the most torque (N m) the motor may use; may change every frame.</summary>
    public JointMotor Motor
    {
        get => _motor;
        set { _motor = value; ApplyMotor(); }
    }

    internal override void BeforeStep(float dt)
    {
        if (!Built || OwnBody is null || _angle is null)
            return;
        var axis = Node.TransformDirection(_builtAxis);
        if (UseSpring)
        {
            float angle = AngleRadians;
            float target = Spring.TargetPosition * (MathF.PI / 180f);
            float torque = Spring.Spring * (target - angle) - Spring.Damper * RelativeAxialSpeed();
            OwnBody.AddTorque(axis * torque);
            BuiltConnected?.AddTorque(-axis * torque);
        }
        float speed = RelativeAxialSpeed();
        if (_useLimits && _limits.Bounciness > 0f)
            BounceAtLimits(axis, speed);
        _lastSpeed = RelativeAxialSpeed();
    }

    // The solver's limit is inelastic: it stops the hinge. When a hinge that was turning into a limit
    // is found stopped there, it gets the kept share of that speed back, reversed.
    private void BounceAtLimits(Vector3 axis, float speed)
    {
        const float margin = 1.5f; // degrees
        float angle = Angle;
        bool intoMax = _lastSpeed > 0f && angle >= _limits.Max - margin;
        bool intoMin = _lastSpeed < 0f && angle <= _limits.Min + margin;
        if (!intoMax && !intoMin)
            return;
        if (MathF.Abs(speed) > 0.5f * MathF.Abs(_lastSpeed) && MathF.Sign(speed) == MathF.Sign(_lastSpeed))
            return; // still on its way in
        // The new motion turns about the anchor, not the centre of mass, so the socket keeps all of it.
        var body = OwnBody!;
        var anchor = WorldAnchor;
        var w = body.AngularVelocity + axis * (-_limits.Bounciness * _lastSpeed - speed);
        var anchorVelocity = BuiltConnected?.GetPointVelocity(anchor) ?? Vector3.Zero;
        body.AngularVelocity = w;
        body.Velocity = anchorVelocity + Vector3.Cross(w, body.WorldCenterOfMass - anchor);
        _angle!.ResetWarmStart(); // the stopping impulse of the last step would eat the rebound
    }

    private float RelativeAxialSpeed()
    {
        if (OwnBody is null)
            return 0f;
        var axis = Node.TransformDirection(_builtAxis);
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

    private void ApplyMotor()
    {
        if (_drive is not { IsValid: true } d)
            return;
        // The library drives the connected body against this one: the sign is flipped to match the angle.
        d.TargetVelocity = -_motor.TargetVelocity * (MathF.PI / 180f);
        d.MaximumTorque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
    }

    private void ApplyLimits()
    {
        if (_angle is { IsValid: true } a)
            a.Limit = CurrentLimit();
    }
}
