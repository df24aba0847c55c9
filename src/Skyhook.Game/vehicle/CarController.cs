using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Damage;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The car: a vehicle that reads its six driver commands each physics step, runs its engine
/// (revs, torque curve, rev limiter, turbo, boost, backfire, start and stop) and gearbox
/// (automatic or manual), brakes with ABS, traction control and the launch mode, and steers with
/// speed-limited steering and drift help. Each physics step runs, in this order: the body state,
/// the engine, the transmission, the brakes, the steering and the steering-wheel model.
/// </summary>
public partial class CarController : VehicleController
{
    // ---- trailer coupling ----
    public int TrailerConnectorMask; // layers of the trailers' coupling colliders; default none
    public SceneNode? TrailerConnectorPosition; // the car's hitch

    /// <summary>A trailer was coupled or uncoupled.</summary>
    public event Action? OnConnectTrailer;

    public bool CanConnectTrailer { get; protected set; } // a trailer is within reach
    public TrailerController? ConnectedTrailer { get; protected set; } // the coupled trailer
    public TrailerController? NearestTrailer { get; protected set; } // the trailer within reach

    // ---- driver ----

    /// <summary>The command source: the player's input or an AI driver installs itself here.</summary>
    public ICarControl? CarControl { get; set; }

    /// <summary>While true the car ignores its command source.</summary>
    public bool BlockControl { get; protected set; }

    // ---- engine ----
    public bool StartEngineInAwake; // the engine runs from creation; default false
    public float StartEngineDellay = 0.5f; // s, length of the start sequence; default 0.5
    public EngineConfig Engine = new(); // engine settings
    public DamageableObject? EngineDamageableObject; // optional engine part whose health weakens the engine

    /// <summary>The start sequence begins; the argument is its length in seconds.</summary>
    public event Action<float>? OnStartEngineAction;

    /// <summary>The engine was stopped.</summary>
    public event Action? OnStopEngineAction;

    public bool EngineIsOn { get; protected set; }
    public float EngineRPM { get; protected set; } // rpm
    public float TargetRPM { get; protected set; } // rpm the engine is heading for
    public float EngineLoad { get; protected set; } // -1..1, pull toward a higher speed, scaled by the accelerator

    /// <summary>A backfire happened.</summary>
    public event Action? BackFireAction;

    [NonSerialized] private float MaxMotorTorque; // N m per drive wheel
    [NonSerialized] private float CutOffTimer; // s left in the current limiter cut
    [NonSerialized] private bool InCutOff;

    public float CurrentAcceleration { get; protected set; } // effective accelerator this step, 0..1
    public float CurrentTurbo { get; protected set; } // turbo boost pressure, 0..1
    public float CurrentBrake { get; protected set; } // effective brake this step, 0..1
    public float BoostAmount { get; protected set; } // s of boost left
    public bool InBoost { get; protected set; }
    public float TCSMultiplayer { get; protected set; } = 1f; // traction-control torque factor, 1 while it is off

    [NonSerialized] private Sequence? StartEngineCoroutine;

    // ---- gearbox ----
    public GearboxConfig Gearbox = new(); // gearbox settings

    /// <summary>The gear changed; the argument is the new gear (-1 reverse, 0 neutral, 1.. forward).</summary>
    public event Action<int>? OnChangeGearAction;

    [NonSerialized] private int _CurrentGear;
    [NonSerialized] private float ChangeGearTimer; // s left of the current shift
    [NonSerialized] private float[] AllGearsRatio = [0f, 0f]; // total ratio by gear + 1
    [NonSerialized] private Wheel[] DriveWheels = [];

    // ---- steering ----
    public float SteerWheelMaxAngle; // degrees the visible steering wheel turns at full steer
    public SceneNode? SteerWheel; // optional visible steering wheel
    [NonSerialized] private float SteerWheelStartXAngle; // its authored tilt about x, degrees 0..360
    public SteerConfig Steer = new(); // steering and driver-aid settings
    [NonSerialized] protected internal float PrevSteerAngle; // CurrentSteerAngle before the last steering step
    [NonSerialized] protected internal float CurrentSteerAngle; // degrees, -MaxSteerAngle..MaxSteerAngle
    [NonSerialized] protected internal Wheel[] SteeringWheels = [];

    /// <summary>ABS released at least one wheel in the last brake step.</summary>
    public bool ABSIsActive { get; private set; }

    // ---- derived state ----

    public float MaxRPM => Engine.MaxRPM;

    public float MinRPM => Engine.MinRPM;

    /// <summary>Health share of the engine part, 1 without one.</summary>
    public float EngineHealth => EngineDamageableObject.Exists() ? EngineDamageableObject.HealthPercent : 1f;

    public bool InHandBrake => CarControl is not null && CarControl.HandBrake && !BlockControl;

    /// <summary>The steering command, 0 without a command source or while control is blocked.</summary>
    public float HorizontalControl => CarControl is null || BlockControl ? 0f : CarControl.Horizontal;

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears. Setting a different gear announces it.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        set
        {
            if (_CurrentGear == value)
                return;
            _CurrentGear = value;
            OnChangeGearAction.SafeInvoke(value);
        }
    }

    /// <summary>Index into the gear list: 0 reverse, 1 neutral, 2.. forward gears.</summary>
    public int CurrentGearIndex => CurrentGear + 1;

    public bool InChangeGear => ChangeGearTimer > 0f;

    /// <summary>Number of forward gears.</summary>
    public int ForwardGears => AllGearsRatio.Length - 2;

    // ---- creation and physics step ----

    protected override void Awake()
    {
        base.Awake();
        CarControl ??= GetComponent<ICarControl>();
        AllGearsRatio = GearboxMath.BuildAllGearsRatio(Gearbox);
        DriveWheels = SelectWheels(Wheels, steering: false);
        if (DriveWheels.Length == 0)
            Log.Error($"[{Name}] CarController has no drive wheel: the engine cannot move the car.");
        MaxMotorTorque = DriveWheels.Length > 0 ? Engine.MaxMotorTorque / DriveWheels.Length : 0f;
        BoostAmount = Engine.BoostAmount;
        if (StartEngineInAwake)
        {
            EngineIsOn = true;
            EngineRPM = MinRPM;
        }
        SetUpSteering();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        float dt = Time.FixedDeltaTime;
        EngineStep(dt);
        TransmissionStep(dt);
        BrakeStep();
        SteeringStep(dt);
        UpdateSteerWheelView();
    }

    /// <summary>The base reset, then idle revs and neutral. The engine stays on or off as it was.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }

    /// <summary>The player takes this car over and may leave it again.</summary>
    public void EnterInCar() => PlayerController.GetOrCreatePlayerController()?.EnterInCar(this);

    /// <summary>The player leaves the car they are in; without a player nothing happens.</summary>
    public void ExitFromCar()
    {
        var player = PlayerController.Instance;
        if (player.Exists())
            player.ExitFromCar();
    }

    /// <summary>
    /// Couples the trailer within reach, or uncouples the coupled one; with neither, nothing happens.
    /// </summary>
    public virtual void TryConnectDisconnectTrailer()
    {
        if (ConnectedTrailer is null && NearestTrailer is null)
            return;
        if (ConnectedTrailer is not null)
        {
            ConnectedTrailer.ConnectVehicle(null);
            ConnectedTrailer = null;
        }
        else
        {
            ConnectedTrailer = NearestTrailer;
            NearestTrailer!.ConnectVehicle(this);
        }
        OnConnectTrailer.SafeInvoke();
    }

    // A trailer's coupling collider came within reach of the car's triggers.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrailerConnectorMask.LayerInMask(other.Layer) || !other.AttachedBody.Exists())
            return;
        CanConnectTrailer = true;
        NearestTrailer = other.AttachedBody.GetComponent<TrailerController>();
    }

    // A coupled trailer stays the nearest one whatever leaves the triggers.
    protected override void OnTriggerExit(Collider other)
    {
        if (ConnectedTrailer is not null || !TrailerConnectorMask.LayerInMask(other.Layer))
            return;
        NearestTrailer = null;
        CanConnectTrailer = false;
    }

    private static Wheel[] SelectWheels(Wheel[] wheels, bool steering)
    {
        int count = 0;
        foreach (var wheel in wheels)
            if (wheel is not null && (steering ? wheel.IsSteeringWheel : wheel.DriveWheel))
                count++;
        var selected = new Wheel[count];
        int i = 0;
        foreach (var wheel in wheels)
            if (wheel is not null && (steering ? wheel.IsSteeringWheel : wheel.DriveWheel))
                selected[i++] = wheel;
        return selected;
    }

    // A missing curve reads as an empty one: 0 everywhere.
    private static float Evaluate(Curve? curve, float x) => curve?.Evaluate(x) ?? 0f;
}
