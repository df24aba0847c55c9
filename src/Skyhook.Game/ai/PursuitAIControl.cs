using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.AI;

/// <summary>
/// A chaser: it waits with the handbrake on until it sees its target (a clear line of sight
/// within reach, in front of it, tested every few seconds; or the target coming close, obstacles
/// or not), then drives at a point ahead of the target's motion for good. It follows no route.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    public RigidBody? TargetRB;                  // the body to chase
    public PursuitAIConfig PursuitAIConfig = new(); // tuning in use; replaced by the asset's at start-up

    public Vector3 TargetPoint;                  // point aimed at
    public Vector3 TurnPredictionPoint;          // point the turn is judged by
    public float VisibilityAreaIgnoreObstacleSqr;

    public bool Reverse;            // backing up
    public float ReverseTimer;      // s stuck, or s backing up
    public float LastReverseTime;   // game time the last backing-up ended; 0 at start

    public float LastHitTime;                    // game time the sight ray was last cast
    public float StartHitPointDistance;          // m from the car's position where the sight ray starts
    public RaycastHit Hit;                       // result of the sight ray
    public bool InPursuit;                       // the target has been seen; the chase never ends

    public int ObstacleHitMask => PursuitAIConfig.ObstacleHitMask;
    public float HitPointHeight => PursuitAIConfig.HitPointHeight;
    public float VisibilityArea => PursuitAIConfig.VisibilityArea;
    public float VisibilityAreaIgnoreObstacle => PursuitAIConfig.VisibilityAreaIgnoreObstacle;
    public float HitDellayTime => PursuitAIConfig.HitDellayTime;

    protected override void Start()
    {
        base.Start();
        if (!Enabled)
            return;
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = VisibilityAreaIgnoreObstacle * VisibilityAreaIgnoreObstacle;
        StartHitPointDistance = Car.Size / 2f + 0.1f;
        if (!TargetRB.Exists())
            Log.Error($"[{Name}] PursuitAIControl has no target to chase: it waits until one is set");
    }

    protected override void FixedUpdate()
    {
        if (Reverse)
        {
            BackingUpStep(ref Reverse, ref ReverseTimer, ref LastReverseTime);
            return;
        }
        ForwardStep();
        SightTest();
    }

    private void ForwardStep()
    {
        // A target that is gone leaves the chaser waiting where it is.
        if (!InPursuit || !TargetRB.Exists())
        {
            Horizontal = 0f;
            HandBrake = true;
            Acceleration = 0f;
            BrakeReverse = 0f;
            return;
        }
        HandBrake = false;
        var p = TargetRB.Position;
        var v = TargetRB.Velocity;
        // The look-ahead settings act here as seconds of the target's motion.
        TargetPoint = p + v * OffsetToTargetPoint + v * SpeedFactorToTargetPoint;
        TurnPredictionPoint = p + v * OffsetTurnPrediction + v * SpeedFactorToTurnPrediction;

        float turnFactor = TurnFactor(AngleTo(TurnPredictionPoint), LookAngleSppedFactor);
        float targetSpeed = Math.Clamp(MinSpeed + turnFactor * (MaxSpeed - MinSpeed), MinSpeed, MaxSpeed);
        if (Node.InverseTransformDirection(TargetPoint - Node.Position).Z < 0f)
            targetSpeed = MinSpeed;

        float pedal = Math.Clamp(PedalTowards(targetSpeed, Car.CurrentSpeed), -1f, 1f);
        Acceleration = MathF.Max(pedal, 0f);
        BrakeReverse = MathF.Max(-pedal, 0f);
        Horizontal = SteerFor(SignedAngleTo(TargetPoint));
        StuckStep(ref Reverse, ref ReverseTimer, LastReverseTime, fullReverse: false);
    }

    private void SightTest()
    {
        if (InPursuit || !TargetRB.Exists())
            return;
        var here = Node.Position;
        var there = TargetRB.Position;
        if (Vector3.DistanceSquared(here, there) <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        float now = Now;
        if (now - LastHitTime < HitDellayTime)
            return;
        LastHitTime = now;
        var d = MathUtil.Normalize(there - here);
        var origin = here + d * StartHitPointDistance + Vector3.UnitY * HitPointHeight;
        // Trigger volumes are no walls: the sight ray passes through them.
        Runtime.Physics.Raycast(origin, d, out Hit, VisibilityArea, ObstacleHitMask, hitTriggers: false, ignoreBody: Car.RB);
        InPursuit = Vector3.Dot(d, Node.Forward) > 0f && Hit.IsHit && ReferenceEquals(Hit.Body, TargetRB);
    }
}
