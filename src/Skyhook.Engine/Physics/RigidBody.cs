using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are the enabled colliders on its object and descendants that
/// have no nearer body of their own; inertia comes from the solid (non-trigger) ones, scaled to
/// <see cref="Mass"/>. Velocities are world-space (m/s, rad/s). Writing the object's transform
/// teleports the body before the next step or query; after each step the simulated pose is
/// written back to the transform.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _canSleep = true;
    private RigidBodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection = CollisionDetectionMode.ContinuousWhenFast;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal int Id;
    [NonSerialized] internal bool MassDirty = true;
    [NonSerialized] internal uint SyncedPoseVersion;
    [NonSerialized] internal int Depth;
    [NonSerialized] internal Vector3 ForceSum;
    [NonSerialized] internal Vector3 TorqueSum;
    [NonSerialized] internal bool HasPositionTarget;
    [NonSerialized] internal bool HasRotationTarget;
    [NonSerialized] internal Vector3 PositionTarget;
    [NonSerialized] internal Quaternion RotationTarget = Quaternion.Identity;
    [NonSerialized] internal bool DrivenLastStep;
    [NonSerialized] internal List<IPhysicsStepHook> StepHooks = new();
    [NonSerialized] internal BodyPoseHistory PoseHistory;
    [NonSerialized] internal float SweepTravel = float.PositiveInfinity; // m per step beyond which the body is swept
    [NonSerialized] internal float SweepRadius;
    [NonSerialized] internal Vector3 StepStartVelocity;                  // m/s as the current step began, for the approach speed of its contacts                          // m from the centre of mass to its farthest solid point

    /// <summary>Mass, kg (> 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"[{Name}] rigid body mass must be a positive number, got {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; kept {_mass.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
                return;
            }
            _mass = value;
            MassDirty = true;
            if (Body is not null)
                Runtime.Physics.MarkStructureDirty();
        }
    }

    /// <summary>Linear drag, 1/s: velocity decays as exp(-drag t).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag, 1/s: angular velocity decays as exp(-angularDrag t).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Centre of mass in the object's local frame, m. May be written at any time, also every step.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (value == _centerOfMass)
                return;
            var old = _centerOfMass;
            _centerOfMass = value;
            if (Body is not null)
                Runtime.Physics.MoveCenterOfMass(this, old);
        }
    }

    /// <summary>The centre of mass in world space, m.</summary>
    public Vector3 WorldCenterOfMass => Body is not null ? Body.Position.ToV() : Node.TransformPoint(_centerOfMass);

    /// <summary>A kinematic body is moved only by transform writes and <see cref="MovePosition"/>; forces and gravity do not act on it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else
                MassDirty = true;
            Runtime.Physics.MarkStructureDirty();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>World axes the body may not move along or turn about. None removes them all.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
                Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// How the body finds what it hits between steps. By default it is swept (continuous) in the
    /// steps in which it moves fast for its size, so a car at 150 m/s meets a 0.3 m wall and the
    /// ground; <see cref="CollisionDetectionMode.Continuous"/> sweeps every step.
    /// </summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is not null)
                Body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Linear velocity of the centre of mass, world, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic)
                Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity, world, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
                Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The object's world position (not the centre of mass). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    /// <summary>The object's world rotation. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    /// <summary>Whether the body may fall asleep after resting for a second (on by default; reports go on while asleep).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body is not null)
                ApplySleep(Body);
        }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Velocity of the body's material at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
            return _velocity;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    /// <summary>Adds a force (N) at the centre of mass, acting over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force))
            return;
        ForceSum += force;
        WakeIfSleeping();
    }

    /// <summary>Adds a force (N) at a world point, acting over the next step (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint))
            return;
        ForceSum += force;
        TorqueSum += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        WakeIfSleeping();
    }

    /// <summary>Adds a torque (N m, world), acting over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!IsFinite(torque))
            return;
        TorqueSum += torque;
        WakeIfSleeping();
    }

    /// <summary>
    /// Moves the body's object to <paramref name="position"/> at the next step. A kinematic body
    /// travels there during the step (pushing what it meets); a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PositionTarget = position;
        HasPositionTarget = true;
    }

    /// <summary>Turns the body's object to <paramref name="rotation"/> at the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
    }

    /// <summary>Runs <paramref name="hook"/> for this body every fixed step before the solver.</summary>
    public void AddStepHook(IPhysicsStepHook hook)
    {
        if (!StepHooks.Contains(hook))
            StepHooks.Add(hook);
    }

    public void RemoveStepHook(IPhysicsStepHook hook) => StepHooks.Remove(hook);

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        Runtime.Physics.Unregister(this);
    }

    // ---- used by the world ----

    internal void ConfigureNewBody(JBody body, float fixedDt)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false; // gravity is applied per sub-step by the world
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.Friction = 0f; // pair friction is set per contact from the colliders
        ApplyDamping(fixedDt);
        ApplySleep(body);
        body.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        MassDirty = true;
    }

    internal Vector3 BodyOriginFor(Vector3 objectPosition, Quaternion objectRotation) =>
        objectPosition + Vector3.Transform(_centerOfMass, objectRotation);

    internal Vector3 ObjectPositionFor(Vector3 bodyPosition, Quaternion rotation) =>
        bodyPosition - Vector3.Transform(_centerOfMass, rotation);

    internal bool IsDynamic => Body is not null && !_isKinematic;

    private void ApplyDamping() => ApplyDamping(Object.Runtime.Time.FixedDeltaTime);

    private void ApplyDamping(float dt)
    {
        if (Body is null)
            return;
        float lin = Math.Clamp(1f - MathF.Exp(-_drag * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-_angularDrag * dt), 0f, 1f);
        Body.Damping = (lin, ang);
    }

    private void ApplySleep(JBody body)
    {
        // A day of rest before sleeping is as good as never within a session.
        body.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(1);
        if (!_canSleep)
            body.SetActivationState(true);
    }

    private void WakeIfSleeping()
    {
        if (Body is not null && !Body.IsActive && !_isKinematic)
            Body.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
