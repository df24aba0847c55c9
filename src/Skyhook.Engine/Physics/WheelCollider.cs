using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A wheel on a suspension, on a node under a vehicle's rigid body. It is not a solid collider:
/// other bodies pass through it, it raises no contact or trigger reports and rays do not hit it.
///
/// The model, per physics step:
/// <list type="bullet">
/// <item>Suspension: a ray from the suspension top (<see cref="Center"/> in the node's current local
/// pose) down the node's -up, <see cref="SuspensionDistance"/> plus <see cref="Radius"/> long,
/// ignoring triggers and the body's own colliders. The wheel centre sits on that line: at the top
/// fully compressed, <see cref="SuspensionDistance"/> below it fully extended. The load is the
/// spring and damper of <see cref="SuspensionSpring"/> and never pulls. Ground pressing the wheel
/// past full compression meets a rigid bump stop.</item>
/// <item>Forward slip is the slip ratio (spin x radius - rolling speed) / |rolling speed|: 0 rolling
/// freely, -1 locked while moving, large when spinning on the spot. Sideways slip is the patch's
/// sideways speed / |rolling speed|, the tangent of the slip angle. Below 1 m/s the denominator is
/// 1 m/s, so a wheel at a standstill is calm; there a static patch (a spring held by grip) keeps a
/// braked or parked car from creeping.</item>
/// <item>Friction: force = curve(slip) x stiffness x load per direction (see
/// <see cref="WheelFrictionCurve"/>). Both directions share one budget: their slips, each divided by
/// its curve's extremum slip, combine into one slip that sets the grip, and each direction takes
/// its share. A locked or spinning wheel therefore loses side grip.</item>
/// <item>Spin: motor torque, minus the tyre's reaction, minus <see cref="WheelDampingRate"/> x spin,
/// turns the wheel (inertia Mass x Radius^2 / 2). Brake torque slows the spin toward standing and
/// never reverses it.</item>
/// <item>All wheels of a body are solved together over the step: the tyre curves and the body's
/// velocity at the patches advance in stages of 2 ms, the spin over each of the configured
/// sub-steps (<see cref="ConfigureVehicleSubsteps"/>, per body) inside them. The summed forces act
/// on the body at the contact, the suspension load along the ground normal.</item>
/// </list>
/// A disabled wheel reports no hit and applies no force.
/// </summary>
public sealed class WheelCollider : Component
{
    private const float SmallestRadius = 0.01f;   // m
    private const float SmallestMass = 0.01f;     // kg

    private float _mass = 20f;                    // kg
    private float _radius = 0.35f;                // m
    private float _wheelDampingRate = 0.25f;      // N m per rad/s of spin
    private float _suspensionDistance = 0.3f;     // m of travel
    private Vector3 _center;                      // m, suspension top in the node's frame
    private float _forceAppPointDistance;         // m above the contact point along the suspension
    private SuspensionSpring _suspensionSpring = new();
    private WheelFrictionCurve _forwardFriction = WheelFrictionCurve.DefaultForward();
    private WheelFrictionCurve _sidewaysFriction = WheelFrictionCurve.DefaultSideways();
    private float _motorTorque;                   // N m
    private float _brakeTorque;                   // N m
    private float _steerAngle;                    // degrees about the node's up

    // Simulation state, made fresh in every copy.
    [NonSerialized] private VehicleWheelSet? _set;
    [NonSerialized] private VehicleSubsteps? _substeps;
    [NonSerialized] private bool _grounded;
    [NonSerialized] private WheelHit _hit;
    [NonSerialized] private float _compression;    // m from full extension, 0..SuspensionDistance
    [NonSerialized] internal float StopDepth;      // m the ground reaches past full compression; negative: the gap left before it
    [NonSerialized] private float _spin;           // rad/s
    [NonSerialized] private float _spinAngle;      // rad, 0..2 pi
    [NonSerialized] private float _patchForward;   // m, static patch deflection
    [NonSerialized] private float _patchSide;

    // ---- authored settings ----

    /// <summary>kg; sets the spin inertia (Mass x Radius^2 / 2).</summary>
    public float Mass { get => _mass; set => _mass = value; }

    /// <summary>m.</summary>
    public float Radius { get => _radius; set => _radius = value; }

    /// <summary>N m of spin damping per rad/s.</summary>
    public float WheelDampingRate { get => _wheelDampingRate; set => _wheelDampingRate = value; }

    /// <summary>m of suspension travel, from fully compressed (the centre) down to fully extended.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = value; }

    /// <summary>m, the suspension top (the fully compressed wheel centre) in the wheel node's frame.</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>m above the contact point, along the suspension, at which the forces act on the body.</summary>
    public float ForceAppPointDistance { get => _forceAppPointDistance; set => _forceAppPointDistance = value; }

    public SuspensionSpring SuspensionSpring { get => _suspensionSpring; set => _suspensionSpring = value ?? new SuspensionSpring(); }

    public WheelFrictionCurve ForwardFriction { get => _forwardFriction; set => _forwardFriction = value ?? WheelFrictionCurve.DefaultForward(); }

    public WheelFrictionCurve SidewaysFriction { get => _sidewaysFriction; set => _sidewaysFriction = value ?? WheelFrictionCurve.DefaultSideways(); }

    // ---- written by the vehicle each step ----

    /// <summary>N m on the wheel's spin; positive drives forward.</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = float.IsFinite(value) ? value : 0f; }

    /// <summary>N m slowing the spin; negative values count as 0.</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f; }

    /// <summary>Degrees about the wheel node's up axis; positive turns toward the node's right.</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = float.IsFinite(value) ? value : 0f; }

    // ---- read back ----

    /// <summary>Revolutions per minute; negative while rolling backward.</summary>
    public float Rpm => _spin * (60f / (2f * MathF.PI));

    /// <summary>True while the enabled wheel touches the ground.</summary>
    public bool IsGrounded => _grounded && IsActiveAndEnabled;

    /// <summary>The rigid body this wheel carries and pushes, or null when there is none.</summary>
    public RigidBody? AttachedBody => _set?.Body;

    /// <summary>The last contact; false (and an empty record) while airborne or disabled.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (IsGrounded)
        {
            hit = _hit;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The wheel centre on the suspension line of the node's current pose, and the wheel's rotation
    /// (node rotation, then steer about its up, then spin about its right).
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var node = Node;
        var nodeRotation = node.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, nodeRotation);
        position = node.TransformPoint(_center) - up * (Travel - _compression);
        rotation = nodeRotation * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    /// <summary>
    /// Sets the sub-stepping of every wheel on this wheel's body: <paramref name="stepsBelow"/>
    /// sub-steps per physics step while the body is slower than <paramref name="speedThreshold"/>
    /// (m/s), <paramref name="stepsAbove"/> otherwise.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        _substeps = new VehicleSubsteps(speedThreshold, stepsBelow, stepsAbove).Sanitized();
        _set?.Configure(_substeps.Value);
    }

    /// <summary>The sub-stepping this wheel's body uses.</summary>
    public VehicleSubsteps Substeps => _set?.Substeps ?? _substeps ?? VehicleSubsteps.Default;

    // ---- lifecycle ----

    protected override void OnEnable() => TryAttach();

    protected override void Start()
    {
        if (_set is null && !TryAttach())
            Log.Error($"[{Name}] wheel collider has no rigid body on its object or above it; it does nothing.");
    }

    protected override void OnDisable()
    {
        _set?.Remove(this);
        _set = null;
        ClearContact();
    }

    private bool TryAttach()
    {
        var body = GetComponentInParent<RigidBody>();
        if (body is null)
            return false;
        _set = VehicleWheelSet.For(body);
        _set.Add(this, _substeps);
        return true;
    }

    // ---- used by the wheel set each physics step ----

    internal float Travel => MathF.Max(_suspensionDistance, 0f);

    internal float SafeRadius => MathF.Max(_radius, SmallestRadius);

    internal float InverseSpinInertia => 2f / (MathF.Max(_mass, SmallestMass) * SafeRadius * SafeRadius);

    internal float Spin => _spin;

    private Quaternion SteerRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f));

    /// <summary>Where the suspension ray of this step starts and where it points, from the node's current pose.</summary>
    internal readonly record struct SuspensionRay(Vector3 Top, Vector3 Up, Quaternion NodeRotation, float Length);

    internal SuspensionRay Ray()
    {
        var node = Node;
        var rotation = node.Rotation;
        return new SuspensionRay(node.TransformPoint(_center), Vector3.Transform(Vector3.UnitY, rotation), rotation, Travel + SafeRadius);
    }

    /// <summary>
    /// Casts the suspension ray and fills <paramref name="contact"/> for the tyre solver.
    /// False (and the wheel fully extended) when nothing is under it.
    /// </summary>
    internal bool Probe(WheelGroundQuery query, in BodyMotion body, in SuspensionRay ray, ref TyreContact contact)
    {
        var nodeRotation = ray.NodeRotation;
        var up = ray.Up;
        var top = ray.Top;
        float travel = Travel, radius = SafeRadius;
        if (!query.Cast(top, -up, travel + radius, out var ground))
        {
            ClearContact();
            return false;
        }

        float reach = travel + radius - ground.Distance;
        _compression = Math.Clamp(reach, 0f, travel);
        StopDepth = reach - travel;

        var normal = ground.Normal;
        var rolling = Vector3.Transform(Vector3.UnitZ, nodeRotation * SteerRotation());
        var forward = AlongGround(rolling, normal, fallback: Vector3.Cross(Vector3.Transform(Vector3.UnitX, nodeRotation), normal));
        var side = Vector3.Cross(normal, forward);
        var groundVelocity = ground.Body is { } other && other.Body is not null ? other.GetPointVelocity(ground.Point) : Vector3.Zero;

        var approach = body.VelocityAt(top) - groundVelocity;
        float compressionSpeed = -Vector3.Dot(approach, normal) / MathF.Max(Vector3.Dot(up, normal), 0.2f);
        float load = _suspensionSpring.Load(_compression, compressionSpeed, travel);

        _grounded = true;
        _hit = new WheelHit
        {
            Collider = ground.Collider,
            Point = ground.Point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
        };

        contact.Point = ground.Point + up * _forceAppPointDistance;
        contact.Normal = normal;
        contact.Forward = forward;
        contact.Side = side;
        contact.GroundVelocity = groundVelocity;
        contact.Load = load;
        contact.Radius = radius;
        contact.InverseSpinInertia = InverseSpinInertia;
        contact.MotorTorque = _motorTorque;
        contact.BrakeTorque = _brakeTorque;
        contact.SpinDamping = MathF.Max(_wheelDampingRate, 0f);
        contact.ForwardCurve = _forwardFriction.Shape;
        contact.SideCurve = _sidewaysFriction.Shape;
        contact.ForwardStiffness = MathF.Max(_forwardFriction.Stiffness, 0f);
        contact.SideStiffness = MathF.Max(_sidewaysFriction.Stiffness, 0f);
        contact.Spin = _spin;
        contact.PatchForward = _patchForward;
        contact.PatchSide = _patchSide;
        return true;
    }

    /// <summary>Takes the solver's results for this wheel's step.</summary>
    internal void Finish(in TyreContact contact, float dt)
    {
        _spin = contact.Spin;
        _patchForward = contact.PatchForward;
        _patchSide = contact.PatchSide;
        _hit.Force = contact.Load;
        _hit.ForwardSlip = contact.ForwardSlip;
        _hit.SidewaysSlip = contact.SideSlip;
        AdvanceSpinAngle(dt);
    }

    /// <summary>An airborne wheel: only the motor, brake and damping act on its spin.</summary>
    internal void SpinFree(float dt)
    {
        float damping = MathF.Max(_wheelDampingRate, 0f);
        _spin = TyreSolver.SpinAfter(_spin, _motorTorque, _brakeTorque, damping, damping, InverseSpinInertia, dt);
        AdvanceSpinAngle(dt);
    }

    private void AdvanceSpinAngle(float dt)
    {
        const float Turn = 2f * MathF.PI;
        _spinAngle += _spin * dt;
        if (_spinAngle >= Turn || _spinAngle < 0f)
            _spinAngle -= MathF.Floor(_spinAngle / Turn) * Turn;
    }

    private void ClearContact()
    {
        _grounded = false;
        _hit = default;
        _compression = 0f;
        StopDepth = float.NegativeInfinity;
        _patchForward = 0f;
        _patchSide = 0f;
    }

    private static Vector3 AlongGround(Vector3 direction, Vector3 normal, Vector3 fallback)
    {
        var projected = direction - normal * Vector3.Dot(direction, normal);
        float length = projected.Length();
        if (length > 1e-4f)
            return projected / length;
        float fallbackLength = fallback.Length();
        return fallbackLength > 1e-6f ? fallback / fallbackLength : Vector3.UnitZ;
    }
}
