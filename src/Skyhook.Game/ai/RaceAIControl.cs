using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.AI;

/// <summary>
/// A racer on an <see cref="AIPath"/>: it steers at a point a speed-dependent distance ahead,
/// slows for the coming turn, takes the speed of a vehicle close ahead as far as its
/// aggressiveness lets it, moves sideways within the route's overtaking room to pass what its
/// rays see, backs up when stuck, and has the car reset when it gets stuck again soon after.
/// </summary>
public class RaceAIControl : PositioningAIControl
{
    public RaceAIConfig RaceAIConfig = new(); // tuning in use; replaced by the asset's at start-up

    public bool Reverse;            // backing up
    public float ReverseTimer;      // s stuck, or s backing up
    public float LastReverseTime;   // game time the last backing-up ended; 0 at start

    public RoutePoint TargetPoint { get; internal set; }
    public RoutePoint TurnPredictionPoint { get; internal set; }

    /// <summary>Sideways offset from the route line, m, positive to the right.</summary>
    public float CurrentHorizontalOffset { get; internal set; }

    public Vector3 HorizontalOffset;                 // the offset as a world vector
    public RigidBody? AheadRB;                       // nearest vehicle the front rays hit
    public float DistanceToAheadCollider = float.MaxValue; // m; the largest float when nothing was hit

    public readonly RaycastHit[] MainHits = new RaycastHit[3];       // front rays: left, right, middle
    public readonly RaycastHit[] AdditionalHits = new RaycastHit[2]; // rear side rays: left, right
    public readonly Vector3[] MainHitPoints = new Vector3[3];        // front ray origins, car space
    public readonly Vector3[] AdditionalHitPoints = new Vector3[2];  // rear side ray origins, car space
    private readonly Vector3[] _mainHitDirections = new Vector3[3];  // car space, unit
    private readonly float[] _mainHitLengths = new float[3];         // m
    private float _additionalHitLength;                              // m

    public float LastMainHitsTime, LastAdditionalHitsTime; // game time each ray set was last cast

    // ---- tuning shortcuts ----
    public float Aggressiveness => RaceAIConfig.Aggressiveness;
    public float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    public float HitPointHeight => RaceAIConfig.HitPointHeight;
    public float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    public float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    public float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    public float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    public float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    public float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    protected override void Start()
    {
        base.Start();
        if (!Enabled)
            return;
        if (AIConfigAsset is RaceAIConfigAsset race)
            RaceAIConfig = race.RaceAIConfig;
        else
            RaceAIConfig = new RaceAIConfig();
        LayOutRays();
    }

    /// <summary>Ray origins and directions from the vehicle's bounds (car space: x right, y up, z forward).</summary>
    private void LayOutRays()
    {
        var size = Car.Bounds.Extents * 2f;
        var centre = Car.Bounds.Center;
        float h = HitPointHeight, reach = ObstacleHitDistance;
        float s = OffsetForMainHitPoints + size.X / 2f;
        float a = size.X / 2f + OffsetForAdditionalHitPoints;
        MainHitPoints[0] = new Vector3(-s, h, size.Z / 2f);
        MainHitPoints[1] = new Vector3(s, h, size.Z / 2f);
        MainHitPoints[2] = new Vector3(centre.X, h, size.Z / 2f + 1f);
        _mainHitDirections[0] = MathUtil.Normalize(new Vector3(OffsetForMainHitDirections * s, 0f, reach));
        _mainHitDirections[1] = MathUtil.Normalize(new Vector3(-OffsetForMainHitDirections * s, 0f, reach));
        _mainHitDirections[2] = MathUtil.Normalize(new Vector3(-OffsetForMainHitDirections * centre.X, 0f, reach));
        _mainHitLengths[0] = reach;
        _mainHitLengths[1] = reach;
        _mainHitLengths[2] = reach / 2f;
        AdditionalHitPoints[0] = new Vector3(-a, h, -size.Z / 2f);
        AdditionalHitPoints[1] = new Vector3(a, h, -size.Z / 2f);
        _additionalHitLength = reach + size.Z;
    }

    /// <summary>Direction of front ray <paramref name="index"/> (0 left, 1 right, 2 middle) in the car's space.</summary>
    public Vector3 MainHitDirection(int index) => _mainHitDirections[index];

    protected override void FixedUpdate()
    {
        if (Finished)
        {
            HandBrake = true;
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            return;
        }
        HandBrake = false;
        base.FixedUpdate();
        if (Reverse)
        {
            BackingUpStep(ref Reverse, ref ReverseTimer, ref LastReverseTime);
            return;
        }
        ForwardStep();
        float now = Now;
        if (now - LastMainHitsTime >= MainHitDellayTime)
            CastMainRays(now);
        if (now - LastAdditionalHitsTime >= AdditionalHitDellayTime)
            CastAdditionalRays(now);
    }

    private void ForwardStep()
    {
        float speed = Car.CurrentSpeed;
        TargetPoint = RouteAhead(OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = RouteAhead(OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);

        float targetSpeed = TargetSpeed(AngleTo(TurnPredictionPoint.Position), LookAngleSppedFactor, SpeedLimit, MinSpeed, MaxSpeed);
        if (AheadRB is not null)
            targetSpeed = AdaptToVehicleAhead(targetSpeed, AheadRB.Velocity.Length(), DistanceToAheadCollider, Aggressiveness, ObstacleHitDistance);

        float p = Math.Clamp(PedalTowards(MathF.Min(SpeedLimit, targetSpeed), speed), -1f, 1f);
        Acceleration = MathF.Max(p, 0f);
        BrakeReverse = MathF.Max(-p, 0f);

        float wanted = SidewaysTarget(MainHits, AdditionalHits, CurrentHorizontalOffset, TargetPoint.OvertakeZoneLeft, TargetPoint.OvertakeZoneRight,
            OffsetToTargetPoint == 0f && MainHits[0].IsHit && MainHits[1].IsHit ? Runtime.Random.CoinFlip : null);
        float rate = AheadRB is not null ? 1f - DistanceToAheadCollider / ObstacleHitDistance : 0.2f;
        CurrentHorizontalOffset = Math.Clamp(
            MathUtil.MoveTowards(CurrentHorizontalOffset, wanted, rate * Time.FixedDeltaTime * ChangeHorizontalOffsetSpeed),
            -TargetPoint.OvertakeZoneLeft, TargetPoint.OvertakeZoneRight);
        var along = TargetPoint.Direction;
        HorizontalOffset = along == Vector3.Zero
            ? Vector3.Zero
            : Vector3.Cross(Vector3.Normalize(along), Node.Up) * -CurrentHorizontalOffset;

        Horizontal = SteerFor(SignedAngleTo(TargetPoint.Position + HorizontalOffset));
        StuckStep(ref Reverse, ref ReverseTimer, LastReverseTime, fullReverse: false);
    }

    /// <summary>
    /// The speed to hold for the coming turn: the full margin above <paramref name="minSpeed"/>
    /// when straight, none at a turn of <paramref name="lookAngle"/>, within min..max.
    /// </summary>
    public static float TargetSpeed(float turnAngle, float lookAngle, float speedLimit, float minSpeed, float maxSpeed) =>
        Math.Clamp(minSpeed + TurnFactor(turnAngle, lookAngle) * (speedLimit - minSpeed), minSpeed, maxSpeed);

    /// <summary>
    /// Gives way to the vehicle ahead: blends toward its speed by how little aggressive the driver
    /// is, and back toward the own target the farther away it is (none of it at 2 m or closer).
    /// </summary>
    public static float AdaptToVehicleAhead(float targetSpeed, float aheadSpeed, float distance, float aggressiveness, float reach)
    {
        float blended = aheadSpeed + (targetSpeed - aheadSpeed) * Math.Clamp(aggressiveness, 0f, 1f);
        blended += (targetSpeed - blended) * Math.Clamp((distance - 2f) / reach, 0f, 1f);
        return MathF.Min(targetSpeed, blended);
    }

    /// <summary>
    /// Where to move sideways, from the latest ray results (front left, right, middle; rear left,
    /// right), given the current offset and the rooms at the steering target. With both front
    /// side rays hit the driver passes on the side of the farther hit, or on
    /// <paramref name="coinPassesRight"/> when it has no steering offset to judge by.
    /// </summary>
    public static float SidewaysTarget(RaycastHit[] main, RaycastHit[] additional, float offset, float roomLeft, float roomRight, bool? coinPassesRight)
    {
        bool left = main[0].IsHit, right = main[1].IsHit, middle = main[2].IsHit;
        if (left && right)
        {
            bool passRight = coinPassesRight ?? main[0].Distance < main[1].Distance;
            return passRight ? roomRight : -roomLeft;
        }
        if (left)
            return roomRight;
        if (right)
            return -roomLeft;
        if (middle)
            return offset > 0f ? roomRight : -roomLeft;
        // Nothing ahead: back to the line once the side to return to is clear.
        if ((offset > 0f && !additional[0].IsHit) || (offset < 0f && !additional[1].IsHit))
            return 0f;
        return offset;
    }

    private void CastMainRays(float now)
    {
        AheadRB = null;
        DistanceToAheadCollider = float.MaxValue;
        LastMainHitsTime = now;
        for (int i = 0; i < MainHits.Length; i++)
        {
            var hit = CastForVehicles(Node.TransformPoint(MainHitPoints[i]), Node.TransformDirection(_mainHitDirections[i]), _mainHitLengths[i]);
            MainHits[i] = hit;
            if (hit.IsHit && hit.Distance < DistanceToAheadCollider)
            {
                DistanceToAheadCollider = hit.Distance;
                AheadRB = hit.Body;
            }
        }
    }

    private void CastAdditionalRays(float now)
    {
        LastAdditionalHitsTime = now;
        var forward = Node.Forward;
        for (int i = 0; i < AdditionalHits.Length; i++)
            AdditionalHits[i] = CastForVehicles(Node.TransformPoint(AdditionalHitPoints[i]), forward, _additionalHitLength);
    }
}
