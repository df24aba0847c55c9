using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Damage;
using Skyhook.Game.Ground;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// One wheel of a vehicle, over the engine's wheel collider on the same object. It hands the
/// car's torque, brake and steer to the collider, turns the contact into smoothed slips, a
/// suspension position, a tyre temperature and the surface under it, sets the grip of that
/// surface, ramps the brake, pushes against its axle partner, and poses the visible model.
/// As a damageable part its rim tilts with hits, and it falls off when its health runs out.
/// </summary>
public class Wheel : MoveableDO
{
    /// <summary>Sub-stepping the wheels of a vehicle use: finer below 40 m/s, where slips are touchy.</summary>
    public const float SubstepSpeedThreshold = 40f;
    public const int SubstepsBelowThreshold = 100;
    public const int SubstepsAboveThreshold = 20;

    // ---- authored per wheel ----
    public float SteerPercent; // -1..1 share of the car's steer angle; 0 = does not steer
    public bool DriveWheel; // receives motor torque
    public float MaxBrakeTorque; // N m at full brake and with the handbrake
    public bool HandBrakeWheel; // the handbrake acts on this wheel
    public SceneNode? WheelView; // the visible wheel model; required
    public SceneNode? WheelHub; // optional hub: follows position, steer and lean, does not spin
    public float MaxVisualDamageAngle = 5f; // degrees of rim tilt from damage equal to full health
    public float AntiRollBar; // 0..1 strength of the anti-roll force
    public Wheel? AntiRollWheel; // the opposite wheel on the same axle

    /// <summary>The angle at which the wheel leans at the extreme points of the suspension (Only visual effect)</summary>
    public float MaxSuspensionWheelAngle;

    /// <summary>If the suspension is dependent, then the angle of the wheel depends on the opposite wheel (Only visual effect)</summary>
    public bool DependentSuspension;

    // ---- state, rewritten each physics step ----
    public float CurrentForwardSlip; // smoothed absolute longitudinal slip
    public float CurrentSidewaysSlip; // smoothed absolute lateral slip
    public float SlipNormalized; // larger of the two normalised slips
    public float ForwardSlipNormalized; // CurrentForwardSlip / forward curve's extremum slip
    public float SidewaysSlipNormalized; // CurrentSidewaysSlip / sideways curve's extremum slip
    public float SuspensionPos; // 0 fully extended, 1 fully compressed
    public float PrevSuspensionPos;
    public float SuspensionPosDiff; // SuspensionPos - PrevSuspensionPos
    public float WheelTemperature; // 0..1
    public Vector3 HitPoint; // world point of the last ground contact

    /// <summary>While set, the vehicle effects draw no skid trail for this wheel.</summary>
    public bool StopEmitFX { get; set; }

    public Vector3 LocalPositionOnAwake; // the wheel node's local position at creation

    [NonSerialized] private SceneNode[] ViewChilds = [];
    [NonSerialized] private Dictionary<SceneNode, Quaternion> InitialChildRotations = new();
    [NonSerialized] private SceneNode? InitialParent;

    public WheelCollider WheelCollider { get; private set; } = null!;

    [NonSerialized] public Vector3 Position; // world position of the wheel, from the collider's pose
    [NonSerialized] public Quaternion Rotation = Quaternion.Identity; // world rotation of the wheel, from the collider's pose
    [NonSerialized] private Vector3 LocalPosition; // Position in the wheel node's local space

    [NonSerialized] protected VehicleController Vehicle = null!;
    [NonSerialized] protected WheelHit Hit;
    [NonSerialized] protected float CurrentRotateAngle; // accumulated spin of the model, degrees

    public const float TemperatureChangeSpeed = WheelMath.TemperatureChangeSpeed;

    [NonSerialized] private float GroundStiffness;
    private float BrakeSpeed = 2f; // rate at which the collider's brake torque follows the request, 1/s
    [NonSerialized] private float CurrentBrakeTorque; // requested brake torque, N m
    [NonSerialized] private GroundConfig? _CurrentGroundConfig;
    [NonSerialized] private GroundDetection? _groundRegistry; // the registry that answered for _groundObject
    [NonSerialized] private SceneObject? _groundObject; // the object last under the wheel
    [NonSerialized] private IGroundEntity? _groundEntity; // its ground entity, or none

    public float RPM => WheelCollider.Rpm;

    public float Radius => WheelCollider.Radius;

    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);

    public bool HasForwardSlip => CurrentForwardSlip > WheelCollider.ForwardFriction.AsymptoteSlip;

    public bool HasSideSlip => CurrentSidewaysSlip > WheelCollider.SidewaysFriction.AsymptoteSlip;

    public WheelHit GetHit => Hit;

    public bool IsGrounded => !IsDead && WheelCollider.Exists() && WheelCollider.IsGrounded;

    public bool IsSteeringWheel => SteerPercent != 0f;

    public GroundConfig? DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;

    /// <summary>The surface under the wheel; a different, present surface also brings its grip.</summary>
    public GroundConfig? CurrentGroundConfig
    {
        get => _CurrentGroundConfig;
        set
        {
            if (ReferenceEquals(_CurrentGroundConfig, value))
                return;
            _CurrentGroundConfig = value;
            // Handed none (no default surface authored), the wheel keeps the grip it had.
            if (value is not null)
                GroundStiffness = value.WheelStiffness;
        }
    }

    // ---- commands from the car ----

    public void SetMotorTorque(float motorTorque, bool forceSetTroque)
    {
        if (DriveWheel || forceSetTroque)
            WheelCollider.MotorTorque = motorTorque;
    }

    /// <summary>Asks for a brake fraction 0..1 of <see cref="MaxBrakeTorque"/>; the collider follows over the next steps.</summary>
    public void SetBrakeTorque(float brakeTorque)
    {
        CurrentBrakeTorque = MaxBrakeTorque * brakeTorque;
    }

    /// <summary>Replaces whatever brake was asked for before: full on a handbrake wheel, else none.</summary>
    public void SetHandBrake(bool handBrake)
    {
        CurrentBrakeTorque = handBrake && HandBrakeWheel ? MaxBrakeTorque : 0f;
    }

    public void SetSteerAngle(float steerAngle)
    {
        if (IsSteeringWheel)
            WheelCollider.SteerAngle = SteerPercent * steerAngle;
    }

    /// <summary>The requested brake torque (N m) the collider is ramping toward.</summary>
    public float RequestedBrakeTorque => CurrentBrakeTorque;

    // ---- creation ----

    protected override void Awake()
    {
        Vehicle = GetComponentInParent<VehicleController>()!;
        if (Vehicle is null)
        {
            Log.Error("[Wheel] Parents without CarController");
            Destroy(this);
            return;
        }

        WheelCollider = GetComponent<WheelCollider>() ?? Object.AddComponent<WheelCollider>();
        ConfigureSubsteps();

        LocalPositionOnAwake = Node.LocalPosition;
        InitialPos = Node.LocalPosition;

        InitDamageObject();

        if (WheelView is not null)
        {
            ViewChilds = WheelView.Children.ToArray();
            foreach (var child in ViewChilds)
                InitialChildRotations[child] = child.LocalRotation;
            InitialParent = WheelView.Parent;
        }
        else
        {
            Log.Error($"[{Name}] Wheel has no WheelView: nothing is posed and nothing falls off.");
        }

        CurrentGroundConfig = DefaultGroundConfig;
        Vehicle.AfterResetVehicleAction += OnResetAction;

        ReadPose();
        SuspensionPos = PrevSuspensionPos = CurrentSuspensionPosition();
    }

    protected override void OnDestroy()
    {
        if (Vehicle.Exists())
            Vehicle.AfterResetVehicleAction -= OnResetAction;
    }

    // ---- physics step ----

    protected override void FixedUpdate()
    {
        ReadPose();
        float temperatureTarget;
        if (WheelCollider.GetGroundHit(out Hit))
        {
            CurrentForwardSlip = WheelMath.SmoothSlip(CurrentForwardSlip, Hit.ForwardSlip);
            CurrentSidewaysSlip = WheelMath.SmoothSlip(CurrentSidewaysSlip, Hit.SidewaysSlip);
            HitPoint = Hit.Point;
            ForwardSlipNormalized = WheelMath.NormalizeSlip(CurrentForwardSlip, WheelCollider.ForwardFriction.ExtremumSlip);
            SidewaysSlipNormalized = WheelMath.NormalizeSlip(CurrentSidewaysSlip, WheelCollider.SidewaysFriction.ExtremumSlip);
            SlipNormalized = MathF.Max(ForwardSlipNormalized, SidewaysSlipNormalized);
            CurrentGroundConfig = SurfaceUnder(Hit);
            temperatureTarget = HasForwardSlip || HasSideSlip ? 1f : 0f;
            PrevSuspensionPos = SuspensionPos;
            SuspensionPos = CurrentSuspensionPosition();
            SuspensionPosDiff = SuspensionPos - PrevSuspensionPos;
        }
        else
        {
            CurrentForwardSlip = CurrentSidewaysSlip = 0f;
            ForwardSlipNormalized = SidewaysSlipNormalized = SlipNormalized = 0f;
            CurrentGroundConfig = GroundDetection.GetDefaultGroundConfig;
            temperatureTarget = 0f;
            SuspensionPos = PrevSuspensionPos = SuspensionPosDiff = 0f;
        }

        float dt = Time.FixedDeltaTime;
        WheelTemperature = WheelMath.TemperatureStep(WheelTemperature, temperatureTarget, dt);
        ApplyStiffness();
        ApplyBrake(dt);
        ApplyAntiRollForce();
    }

    private GroundConfig? SurfaceUnder(in WheelHit hit)
    {
        var entity = hit.Collider.Exists() ? GroundEntityOf(hit.Collider.Object) : null;
        return entity.Exists() ? entity.GetGroundConfig(hit.Point) : GroundDetection.GetDefaultGroundConfig;
    }

    // A registry gives one answer per object for as long as it lives, so while the wheel stays on
    // the same object under the same registry the last answer stands in for the lookup.
    private IGroundEntity? GroundEntityOf(SceneObject ground)
    {
        var registry = GroundDetection.Instance;
        if (registry.Exists() && ReferenceEquals(registry, _groundRegistry) && ReferenceEquals(ground, _groundObject))
            return _groundEntity;
        var entity = GroundDetection.GetGroundEntity(ground);
        if (registry.Exists())
        {
            _groundRegistry = registry;
            _groundObject = ground;
            _groundEntity = entity;
        }
        return entity;
    }

    private void ApplyStiffness()
    {
        WheelCollider.ForwardFriction.Stiffness = GroundStiffness;
        WheelCollider.SidewaysFriction.Stiffness = WheelMath.SidewaysStiffness(GroundStiffness, ForwardSlipNormalized);
    }

    private void ApplyBrake(float dt)
    {
        WheelCollider.BrakeTorque = WheelMath.BrakeTorqueStep(WheelCollider.BrakeTorque, CurrentBrakeTorque, BrakeSpeed, dt);
    }

    private void ApplyAntiRollForce()
    {
        if (!AntiRollWheel.Exists() || !IsGrounded)
            return;
        var body = WheelCollider.AttachedBody;
        if (!body.Exists())
            return;
        float force = WheelMath.AntiRollForce(SuspensionPos, AntiRollWheel!.SuspensionPositionOfLastPhysicsStep(), AntiRollBar, body.Mass);
        body.AddForceAtPosition(Node.Up * force, Node.Position);
    }

    // The partner's travel as its collider left it after the last physics step. Its own
    // SuspensionPos is a step old while its component has not run yet in this one, which would
    // hand the stale value to one side of the axle only: the car would roll differently turning
    // left than turning right.
    private float SuspensionPositionOfLastPhysicsStep()
    {
        if (IsDead || !WheelCollider.IsGrounded)
            return 0f;
        WheelCollider.GetWorldPose(out var position, out _);
        float localY = Node.InverseTransformPoint(position).Y;
        return WheelMath.SuspensionPosition(localY, WheelCollider.Center.Y, WheelCollider.SuspensionDistance);
    }

    // ---- model pose ----

    protected override void LateUpdate()
    {
        if (WheelView is null || !Vehicle.VehicleIsVisible)
            return;
        WheelCollider.GetWorldPose(out Position, out Rotation);

        var p = WheelMath.ModelPositionStep(WheelView.LocalPosition, LocalPosition);
        WheelView.LocalPosition = p;
        CurrentRotateAngle = WheelMath.SpinStep(CurrentRotateAngle, RPM, Time.DeltaTime);

        bool hasPartner = AntiRollWheel.Exists();
        float lean = WheelMath.LeanAngle(MaxSuspensionWheelAngle, SuspensionPos, Node.LocalPosition.X,
            DependentSuspension, hasPartner,
            hasPartner ? AntiRollWheel!.SuspensionPos : 0f, hasPartner ? AntiRollWheel!.Node.LocalPosition.X : 0f);
        float steer = WheelCollider.SteerAngle;
        WheelView.LocalRotation = WheelMath.ModelRotation(lean, steer, CurrentRotateAngle);
        if (WheelHub is not null)
            WheelHub.SetLocalPose(p, WheelMath.LeanSteerRotation(lean, steer));
    }

    // ---- damage ----

    public override void SetDamage(float damage)
    {
        float k = GetClampedDamage(damage);
        base.SetDamage(k);
        var tilt = WheelMath.AxisAngle(Vector3.UnitY, WheelMath.DamageTiltAngle(MaxVisualDamageAngle, k, InitHealth));
        foreach (var child in ViewChilds)
            child.LocalRotation *= tilt;
    }

    /// <summary>The wheel falls off: its model comes loose as a body of its own and the collider stops.</summary>
    public override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        ForwardSlipNormalized = SidewaysSlipNormalized = 0f; // the updates stop now: nothing would clear them
        Hit = default;
        Enabled = false;
        WheelCollider.Enabled = false;
        WakeVehicle();
        if (WheelView is null)
            return;
        WheelView.SetParent(null, keepWorldPose: true);
        var looseCollider = WheelView.Object.GetComponentInChildren<Collider>(includeInactive: true);
        if (looseCollider is not null)
            looseCollider.Enabled = true;
        var body = WheelView.Object.AddComponent<RigidBody>();
        body.Mass = WheelCollider.Mass;
    }

    /// <summary>Puts the wheel back on: full health, rims straight, model re-attached, collider running.</summary>
    public override void RestoreObject()
    {
        base.RestoreObject();
        foreach (var (child, rotation) in InitialChildRotations)
            child.LocalRotation = rotation;
        Enabled = true;
        WheelCollider.Enabled = true;
        ConfigureSubsteps();
        WakeVehicle();
        if (WheelView is null)
            return;
        // Kept where it lies for now; the next frames' poses bring it back to the wheel.
        WheelView.SetParent(InitialParent, keepWorldPose: true);
        var looseCollider = WheelView.Object.GetComponentInChildren<Collider>(includeInactive: true);
        if (looseCollider is not null)
            looseCollider.Enabled = false;
        var body = WheelView.Object.GetComponent<RigidBody>();
        if (body is not null)
        {
            // Out of the simulation now, not only at the end of the frame.
            body.Enabled = false;
            Destroy(body);
        }
    }

    private void OnResetAction()
    {
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        CurrentGroundConfig = DefaultGroundConfig;
    }

    // A resting body sleeps and would not notice a wheel coming or going.
    private void WakeVehicle()
    {
        if (Vehicle.Exists() && Vehicle.RB.Exists())
            Vehicle.RB.WakeUp();
    }

    private void ConfigureSubsteps() =>
        WheelCollider.ConfigureVehicleSubsteps(SubstepSpeedThreshold, SubstepsBelowThreshold, SubstepsAboveThreshold);

    private void ReadPose()
    {
        WheelCollider.GetWorldPose(out Position, out Rotation);
        LocalPosition = Node.InverseTransformPoint(Position);
    }

    private float CurrentSuspensionPosition() =>
        WheelMath.SuspensionPosition(LocalPosition.Y, WheelCollider.Center.Y, WheelCollider.SuspensionDistance);
}
