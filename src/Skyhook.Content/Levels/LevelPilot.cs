using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Levels;

/// <summary>
/// A scripted driver for a level: it follows the course's driving line (steering at a point
/// ahead of the car), holds each stretch's speed, brakes in time for slower ones and keeps the
/// wheel straight in the air. It decides once per physics step from the car's state alone, so
/// its run is the same in the window and headless. Used to drive and record a level's winning run.
/// </summary>
public sealed class LevelPilot : InitializePlayer, ICarControl
{
    public PilotPoint[] Line = [];
    public float BrakingDeceleration = 6f; // m/s² it plans to brake with before a slower stretch
    public float FullLockAngle = 18f;      // degrees off the line at which it steers fully

    [NonSerialized] private long _decidedStep = -1;
    [NonSerialized] private int _nearest;
    [NonSerialized] private float _acceleration, _brake, _steer;

    public float Acceleration => Decide()._acceleration;
    public float BrakeReverse => Decide()._brake;
    public float Horizontal => Decide()._steer;
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;

    /// <summary>
    /// Puts a pilot in the driver's seat of the gameplay scene just loaded, on the stored level's
    /// line (before the scene's first frame). Null when the scene has no such level.
    /// </summary>
    public static LevelPilot? TakeOver(Skyhook.Game.GameFlow.GameManager game)
    {
        int level = game.Runtime.Store.GetInt(Skyhook.Game.GameFlow.StoredKeys.CurrentLevel);
        if ((uint)level >= (uint)game._levels.Length || game._playerController is not { } player
            || game._levels[level].GetComponent<LevelRoute>() is not { } route)
            return null;
        var pilot = game.Runtime.CreateObject("Pilot", player.Node).AddComponent<LevelPilot>();
        pilot.Line = route.Line;
        game.UseDriver(pilot);
        return pilot;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (Car is { } car)
            car.CarControl = this;
        return IsInitialized;
    }

    public override void Uninitialize()
    {
        if (Car is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
        base.Uninitialize();
    }

    private LevelPilot Decide()
    {
        if (_decidedStep == Time.FixedStepCount)
            return this;
        _decidedStep = Time.FixedStepCount;
        _acceleration = _brake = _steer = 0f;
        if (Car is not { } car || Line.Length < 2 || car.RB is null)
            return this;
        // Held by the intro (frozen or kinematic): nothing to do until it lets go.
        if (car.RB.IsKinematic || car.RB.Constraints != Engine.Physics.RigidBodyConstraints.None)
            return this;

        var position = car.Node.Position;
        var forward = car.Node.Forward;
        float speed = Vector3.Dot(car.RB.Velocity, forward);
        FindNearest(position);
        float lookahead = Math.Clamp(speed * 0.55f, 5f, 16f);
        var target = PointAhead(lookahead);
        if (car.VehicleIsGrounded)
            _steer = Math.Clamp(SideAngle(forward, target - position) / FullLockAngle, -1f, 1f);

        float want = SpeedToHold();
        if (speed < want)
            _acceleration = Math.Clamp((want - speed) * 0.35f + 0.25f, 0f, 1f);
        else if (speed > want + 1f)
            _brake = Math.Clamp((speed - want - 1f) * 0.3f, 0f, 1f);
        return this;
    }

    private void FindNearest(Vector3 position)
    {
        float best = DistanceXZ(Line[_nearest].Position, position);
        for (int i = _nearest + 1; i < Math.Min(Line.Length, _nearest + 12); i++)
        {
            float d = DistanceXZ(Line[i].Position, position);
            if (d < best)
            {
                best = d;
                _nearest = i;
            }
        }
    }

    private Vector3 PointAhead(float distance)
    {
        float left = distance;
        for (int i = _nearest; i + 1 < Line.Length; i++)
        {
            float span = DistanceXZ(Line[i].Position, Line[i + 1].Position);
            if (span >= left)
                return Vector3.Lerp(Line[i].Position, Line[i + 1].Position, left / MathF.Max(span, 1e-3f));
            left -= span;
        }
        return Line[^1].Position;
    }

    // The lowest speed that still lets it brake in time for every slower stretch within reach.
    private float SpeedToHold()
    {
        float want = Line[_nearest].Speed;
        float along = 0f;
        for (int i = _nearest + 1; i < Line.Length && along < 80f; i++)
        {
            along += DistanceXZ(Line[i - 1].Position, Line[i].Position);
            float reachable = MathF.Sqrt(Line[i].Speed * Line[i].Speed + 2f * BrakingDeceleration * along);
            want = MathF.Min(want, reachable);
        }
        return want;
    }

    /// <summary>Degrees from the car's heading to a direction, positive to the right, in the horizontal plane.</summary>
    private static float SideAngle(Vector3 forward, Vector3 to)
    {
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var d = new Vector2(to.X, to.Z);
        if (d.LengthSquared() < 1e-6f)
            return 0f;
        d = Vector2.Normalize(d);
        float cross = f.Y * d.X - f.X * d.Y;
        float dot = Vector2.Dot(f, d);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    private static float DistanceXZ(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
