using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.AI;

/// <summary>
/// What every AI driver shares: it sits beside a car's <see cref="CarController"/> and becomes
/// its command source, takes its tuning from a configuration asset, sees other vehicles through
/// the layer of their AI-detection boxes, and may fire its boost in the boost zones
/// (<see cref="AITrigger"/>) along a track. Derived drivers compute the six commands each
/// physics step, before their car reads them.
/// </summary>
[ExecutionOrder(-5)]
public class BaseAIControl : Component, ICarControl
{
    public const string NoConfigAssetError = "AIConfigAsset is Null";

    public BaseAIConfigAsset? AIConfigAsset; // where the tuning comes from

    /// <summary>The tuning in use; none until a successful start-up.</summary>
    protected BaseAIConfig BaseAIConfig = new();

    /// <summary>The boost zone the car is in, or none.</summary>
    protected AITrigger? ActiveTrigger;

    // ---- the commands the car reads ----
    public float Acceleration { get; protected set; }
    public float BrakeReverse { get; protected set; }
    public float Horizontal { get; protected set; }
    public float Pitch { get; protected set; }
    public bool HandBrake { get; protected set; }
    public bool Boost { get; protected set; }

    /// <summary>The driven car.</summary>
    public CarController Car { get; private set; } = null!;

    /// <summary>Mask of the single layer of the vehicles' AI-detection boxes.</summary>
    public int AiDetectionMask { get; private set; }

    /// <summary>Total pedal, never negative; writing v sets the accelerator to max(v, 0) and the brake to max(-v, 0).</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    /// <summary>The tuning in use, for read-outs and tests.</summary>
    public BaseAIConfig Config => BaseAIConfig;

    public AITrigger? CurrentTrigger => ActiveTrigger;

    // ---- tuning shortcuts ----
    public float MaxSpeed => BaseAIConfig.MaxSpeed;
    public float MinSpeed => BaseAIConfig.MinSpeed;
    public float ReverseWaitTime => BaseAIConfig.ReverseWaitTime;
    public float ReverseTime => BaseAIConfig.ReverseTime;
    public float BetweenReverseTimeForReset => BaseAIConfig.BetweenReverseTimeForReset;
    public float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    public float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    public float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    public float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    public float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    public float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;

    /// <summary>Game time now, s (the time of the physics step inside it).</summary>
    protected float Now => (float)Time.GameTime;

    /// <summary>
    /// Takes over the car and reads the tuning. A driver without a car or without a tuning
    /// disables itself: it would otherwise drive on defaults nobody chose.
    /// </summary>
    protected override void Start()
    {
        var car = GetComponent<CarController>();
        if (car is null)
        {
            Log.Error($"[{Name}] {GetType().Name} needs a CarController on the same object");
            StandDown();
            return;
        }
        Car = car;
        car.CarControl = this;
        AiDetectionMask = LayerMask.Of(B.GameSettings?.LayerForAiDetection ?? 0);
        if (AIConfigAsset.Exists())
        {
            BaseAIConfig = AIConfigAsset.AIConfig;
            return;
        }
        Log.Error($"[{Name}] {NoConfigAssetError}");
        StandDown();
    }

    /// <summary>After a failed start-up: the driver disables itself and lets go of the car, which it drove only by being found on it.</summary>
    protected void StandDown()
    {
        Enabled = false;
        if (GetComponent<CarController>() is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
    }

    protected override void OnDestroy()
    {
        // The car would otherwise keep reading the last commands of a driver that is gone.
        if (Car is not null && Car.IsAlive && ReferenceEquals(Car.CarControl, this))
            Car.CarControl = null;
    }

    // ---- boost zones ----

    protected override void OnTriggerEnter(Collider other)
    {
        var trigger = other.GetComponent<AITrigger>();
        if (trigger is not null && !ReferenceEquals(trigger, ActiveTrigger))
            SetActiveTrigger(trigger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ActiveTrigger.Exists() && ReferenceEquals(other.Object, ActiveTrigger.Object))
            SetActiveTrigger(null);
    }

    /// <summary>
    /// Makes <paramref name="trigger"/> the active zone: a boost begun in the previous zone ends,
    /// and entering a boost zone fires the boost with the zone's probability.
    /// </summary>
    public void SetActiveTrigger(AITrigger? trigger)
    {
        if (ActiveTrigger.Exists() && Boost && ActiveTrigger.BoostProbability > 0f)
            Boost = false;
        ActiveTrigger = trigger;
        if (trigger.Exists() && trigger.BoostProbability > 0f && Runtime.Random.Value < trigger.BoostProbability)
            Boost = true;
    }

    // ---- helpers of the derived drivers ----

    /// <summary>Pedal factor toward <paramref name="targetSpeed"/>: above 0 accelerates, below brakes; at a standstill full throttle when the target is positive.</summary>
    protected static float PedalTowards(float targetSpeed, float currentSpeed) =>
        currentSpeed > 1e-4f ? targetSpeed / currentSpeed - 1f : targetSpeed > 0f ? 1f : 0f;

    /// <summary>1 when straight, 0 at a turn of <paramref name="lookAngle"/> degrees, rising again beyond and capped at 1.</summary>
    public static float TurnFactor(float turnAngle, float lookAngle) =>
        lookAngle > 0f ? MathF.Min(MathF.Abs(1f - turnAngle / lookAngle), 1f) : 1f;

    /// <summary>The direction from the car to <paramref name="worldPoint"/> in the car's space, flattened.</summary>
    protected Vector3 FlatLocalDirectionTo(Vector3 worldPoint)
    {
        var local = Node.InverseTransformDirection(worldPoint - Node.Position);
        return new Vector3(local.X, 0f, local.Z);
    }

    /// <summary>Degrees from the car's heading to <paramref name="worldPoint"/> about the vertical, positive to the right.</summary>
    protected float SignedAngleTo(Vector3 worldPoint) => MathUtil.SignedAngle(Vector3.UnitZ, FlatLocalDirectionTo(worldPoint), Vector3.UnitY);

    /// <summary>Degrees between the car's heading and <paramref name="worldPoint"/>, 0 when the point is on the car.</summary>
    protected float AngleTo(Vector3 worldPoint) => MathUtil.Angle(Vector3.UnitZ, FlatLocalDirectionTo(worldPoint));

    /// <summary>Steering command for an angle to the target, scaled by the car's largest steer angle.</summary>
    protected float SteerFor(float angle)
    {
        float max = Car.Steer.MaxSteerAngle;
        return max > 0f ? Math.Clamp(angle / max * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
    }

    /// <summary>
    /// Stuck handling after a forward step: a car that crawls below 1 m/s with the pedals down for
    /// <see cref="ReverseWaitTime"/> backs up, or is reset when it was backing up only a little
    /// while ago. Backing up keeps the total pedal, or goes full reverse when <paramref name="fullReverse"/>.
    /// </summary>
    protected void StuckStep(ref bool reverse, ref float reverseTimer, float lastReverseTime, bool fullReverse)
    {
        bool stuck = Car.CurrentSpeed < 1f && Vertical > 0.1f;
        if (!stuck)
        {
            reverseTimer = 0f;
            return;
        }
        if (reverseTimer < ReverseWaitTime)
        {
            reverseTimer += Time.FixedDeltaTime;
            return;
        }
        if (Now - lastReverseTime <= BetweenReverseTimeForReset)
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            Car.ResetVehicle();
            reverseTimer = 0f;
            return;
        }
        float pedal = fullReverse ? 1f : Vertical;
        Acceleration = 0f;
        BrakeReverse = pedal;
        Horizontal = -Horizontal;
        reverseTimer = 0f;
        reverse = true;
    }

    /// <summary>Backing up: the commands stay as they were set; after <see cref="ReverseTime"/> the driver goes forward again.</summary>
    protected void BackingUpStep(ref bool reverse, ref float reverseTimer, ref float lastReverseTime)
    {
        if (reverseTimer < ReverseTime)
        {
            reverseTimer += Time.FixedDeltaTime;
            return;
        }
        lastReverseTime = Now;
        reverseTimer = 0f;
        reverse = false;
    }

    /// <summary>One ray against the vehicles' AI-detection boxes (never the own car); the empty record when nothing is hit.</summary>
    protected RaycastHit CastForVehicles(Vector3 origin, Vector3 direction, float length)
    {
        Runtime.Physics.Raycast(origin, direction, out var hit, length, AiDetectionMask, hitTriggers: true, ignoreBody: Car.RB);
        return hit;
    }
}
