using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.AI;

/// <summary>
/// A driver that drifts along an <see cref="AIPath"/>: it aims between its steering target and
/// its turn point, picks its speed from its own speed range rather than the route's limits, and
/// where a turn is sharp while the car still runs straight it pulls the handbrake instead of
/// braking, so the tail comes round. It does not overtake; one forward ray tells it to ease off
/// behind a vehicle.
/// </summary>
public class DriftAIControl : PositioningAIControl
{
    /// <summary>Slide angle, degrees, from which the car counts as drifting (handbrake released, pedal brake allowed).</summary>
    public const float SlideAngle = 15f;

    public DriftAIConfig DriftAIConfig = new(); // tuning in use; replaced by the asset's at start-up

    public bool Reverse;            // backing up
    public float ReverseTimer;      // s stuck, or s backing up
    public float LastReverseTime;   // game time the last backing-up ended; 0 at start

    /// <summary>The point actually aimed at: midway between the steering target and the turn point.</summary>
    public Vector3 TargetPointResult { get; private set; }

    public RoutePoint TargetPoint { get; private set; }
    public RoutePoint TurnPredictionPoint { get; private set; }

    public RigidBody? AheadRB;                           // body the forward ray hit
    public float DistanceToAheadRB = float.MaxValue;     // m; the largest float when nothing was hit
    public RaycastHit MainHit;                           // result of the forward ray
    public float LastMainHitTime;                        // game time the ray was last cast
    public float StartPointDistance;                     // m ahead of the car's centre where the ray starts

    public float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    public float HitPointHeight => DriftAIConfig.HitPointHeight;
    public float HitDellayTime => DriftAIConfig.HitDellayTime;

    protected override void Start()
    {
        base.Start();
        if (!Enabled)
            return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        StartPointDistance = Car.Size / 2f + 0.5f;
    }

    protected override void FixedUpdate()
    {
        if (Finished)
        {
            // The forward step sets the handbrake otherwise.
            HandBrake = true;
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            return;
        }
        base.FixedUpdate();
        if (Reverse)
        {
            BackingUpStep(ref Reverse, ref ReverseTimer, ref LastReverseTime);
            return;
        }
        ForwardStep();
        float now = Now;
        if (now - LastMainHitTime >= HitDellayTime)
            CastForwardRay(now);
    }

    private void ForwardStep()
    {
        float speed = Car.CurrentSpeed;
        TargetPoint = RouteAhead(OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = RouteAhead(OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;

        float angle = SignedAngleTo(TargetPointResult);
        float targetSpeed = Math.Clamp(MinSpeed + TurnFactor(MathF.Abs(angle), LookAngleSppedFactor) * (MaxSpeed - MinSpeed), MinSpeed, MaxSpeed);
        if (AheadRB is not null)
        {
            float v = AheadRB.Velocity.Length();
            float blended = v + (targetSpeed - v) * Math.Clamp(DistanceToAheadRB / ObstacleHitDistance, 0f, 1f);
            targetSpeed = MathF.Min(targetSpeed, blended);
        }

        float p = PedalTowards(MathF.Min(targetSpeed, SpeedLimit), speed);
        (p, bool handBrake) = DriftPedal(p, MathF.Abs(angle), Car.VelocityAngle, LookAngleSppedFactor);
        HandBrake = handBrake;
        Acceleration = MathF.Max(p, 0f);
        BrakeReverse = MathF.Max(-p, 0f);
        Horizontal = SteerFor(angle);
        StuckStep(ref Reverse, ref ReverseTimer, LastReverseTime, fullReverse: true);
    }

    /// <summary>
    /// Drift entry: facing a turn sharper than <paramref name="lookAngle"/> while the car still
    /// runs straight, it pulls the handbrake while it is more than a tenth too fast, and never
    /// brakes with the pedal. Once it slides, or on gentler turns, it brakes normally. The slide
    /// counts the same either way round, so left and right corners are driven alike.
    /// </summary>
    public static (float Pedal, bool HandBrake) DriftPedal(float pedal, float turnAngle, float velocityAngle, float lookAngle)
    {
        if (turnAngle > lookAngle && MathF.Abs(velocityAngle) < SlideAngle)
            return (Math.Clamp(pedal, 0f, 1f), pedal < -0.1f);
        return (Math.Clamp(pedal, -1f, 1f), false);
    }

    private void CastForwardRay(float now)
    {
        AheadRB = null;
        DistanceToAheadRB = float.MaxValue;
        LastMainHitTime = now;
        var velocity = Car.RB.Velocity;
        float speed = velocity.Length();
        var travel = speed > 0.00001f ? velocity / speed : Vector3.Zero;
        var direction = (Node.Forward + travel) * 0.5f;
        var origin = Node.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + direction * StartPointDistance;
        MainHit = CastForVehicles(origin, direction, ObstacleHitDistance);
        if (MainHit.IsHit)
        {
            DistanceToAheadRB = MainHit.Distance;
            AheadRB = MainHit.Body;
        }
    }
}
