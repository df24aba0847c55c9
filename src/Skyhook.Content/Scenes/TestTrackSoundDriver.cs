using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A scripted drive that plays the car's sounds one after another on the test track, from the
/// spawn on the main straight: full throttle through the gears, a steady cruise on asphalt, a
/// handbrake slide, a run across the grass onto the gravel and a cruise there, and a turn back
/// east into a barrier on the outside of the north curve. Off the full-throttle run it works the
/// accelerator in pulses, so the tyres roll rather than spin on loose ground.
/// </summary>
public sealed class TestTrackSoundDriver : IDrivingScript
{
    public float LaunchUntilSpeed = 34f;     // m/s at which the full-throttle run ends
    public float LaunchUntilZ = 40f;         // m, or when it gets this far up the straight
    public float CruiseSpeed = 16f;          // m/s on the asphalt and on the gravel
    public float CruiseThrottle = 0.5f;      // share of the time the accelerator is down while cruising
    public float PedalPeriod = 0.5f;         // s, one press and release of the accelerator while cruising
    public float CruiseSeconds = 3f;         // s of steady cruise on the asphalt
    public float SlideSpeed = 17f;           // m/s when the handbrake goes on
    public float SlideSeconds = 1.1f;        // s the handbrake is held for the slide
    public float WestLineZ = 150f;           // m, the line driven west to the gravel
    public float GravelFromX = -90f;         // m, well onto the gravel
    public float GravelSeconds = 2.5f;        // s of cruise on the gravel
    public float CrashSpeed = 20f;           // m/s into the barrier
    public static readonly Vector2 Barrier = BarrierCentre(3); // the barrier block driven into

    /// <summary>What the driver is doing.</summary>
    public enum Phase { Launch, Slow, Cruise, Slide, ToGravel, Gravel, ToBarrier, Stopped }

    public Phase Current { get; private set; } = Phase.Launch;

    /// <summary>Seconds since the drive began.</summary>
    public float Time { get; private set; }

    private float _phaseTime;
    private float _steerDebt;
    private float _pedalClock;

    public DrivingKeys Decide(Vector3 position, Vector3 forward, float speed, float deltaTime)
    {
        Time += deltaTime;
        _phaseTime += deltaTime;
        _pedalClock = (_pedalClock + deltaTime) % PedalPeriod;
        var p = new Vector2(position.X, position.Z);
        var heading = new Vector2(forward.X, forward.Z);
        switch (Current)
        {
            case Phase.Launch:
                if (speed >= LaunchUntilSpeed || p.Y >= LaunchUntilZ)
                    Enter(Phase.Slow);
                return Steer(p, heading, new Vector2(0f, p.Y + 30f)) with { Throttle = true };
            case Phase.Slow:
                if (speed <= CruiseSpeed)
                    Enter(Phase.Cruise);
                return Steer(p, heading, new Vector2(0f, p.Y + 30f)) with { Brake = true };
            case Phase.Cruise:
                if (_phaseTime >= CruiseSeconds && speed <= SlideSpeed + 1f)
                    Enter(Phase.Slide);
                return Steer(p, heading, new Vector2(0f, p.Y + 30f)) with { Throttle = Pedal(speed, CruiseSpeed), Brake = speed > SlideSpeed + 3f && _phaseTime >= CruiseSeconds };
            case Phase.Slide:
                // Hard left with the handbrake, then hold left until the car points west.
                if (_phaseTime >= SlideSeconds && heading.X < -0.6f)
                    Enter(Phase.ToGravel);
                return new DrivingKeys(Throttle: false, Brake: false, Left: true, Right: false, HandBrake: _phaseTime < SlideSeconds);
            case Phase.ToGravel:
                if (p.X <= GravelFromX)
                    Enter(Phase.Gravel);
                return Cruise(p, heading, speed, new Vector2(p.X - 30f, WestLineZ));
            case Phase.Gravel:
                if (_phaseTime >= GravelSeconds)
                    Enter(Phase.ToBarrier);
                return Cruise(p, heading, speed, new Vector2(p.X - 30f, WestLineZ));
            case Phase.ToBarrier:
                // Steering for the block turns the car round to the right, then lines it up; the collision stops it.
                if (_phaseTime > 3f && speed < 3f)
                    Enter(Phase.Stopped);
                // It coasts round the turn and speeds up once it points at the block.
                return Steer(p, heading, Barrier) with { Throttle = Pedal(speed, CrashSpeed, Vector2.Dot(Vector2.Normalize(heading), Vector2.Normalize(Barrier - p)) > 0.9f ? 0.7f : 0f) };
            default:
                // The brake key would reverse a car at rest: it stands on the handbrake.
                return new DrivingKeys(Throttle: false, Brake: false, Left: false, Right: false, HandBrake: true);
        }
    }

    private void Enter(Phase phase)
    {
        Current = phase;
        _phaseTime = 0f;
    }

    private DrivingKeys Cruise(Vector2 p, Vector2 heading, float speed, Vector2 target) =>
        Steer(p, heading, target) with { Throttle = Pedal(speed, CruiseSpeed), Brake = speed > CruiseSpeed + 4f };

    /// <summary>The accelerator below <paramref name="target"/>, pressed for a share of each pedal period.</summary>
    private bool Pedal(float speed, float target, float share = -1f) =>
        speed < target && _pedalClock < (share < 0f ? CruiseThrottle : share) * PedalPeriod;

    /// <summary>Pulses left or right so that the share of frames steering follows the heading error toward <paramref name="target"/>.</summary>
    private DrivingKeys Steer(Vector2 p, Vector2 heading, Vector2 target)
    {
        var to = target - p;
        float cross = heading.Y * to.X - heading.X * to.Y;
        float error = MathF.Atan2(cross, Vector2.Dot(heading, to)) * MathUtil.RadToDeg; // positive: target to the right
        float demand = MathF.Abs(error) < 0.5f ? 0f : Math.Clamp(error / 12f, -1f, 1f);
        _steerDebt += demand;
        int press = _steerDebt >= 0.5f ? 1 : _steerDebt <= -0.5f ? -1 : 0;
        _steerDebt -= press;
        return new DrivingKeys(Throttle: false, Brake: false, Left: press < 0, Right: press > 0);
    }

    /// <summary>Centre of barrier block <paramref name="index"/> on the north curve's outside, from the west end.</summary>
    private static Vector2 BarrierCentre(int index)
    {
        float a = MathF.PI * index / TestTrackLayout.BarriersPerCurve;
        float cx = (TestTrackLayout.MainStraightX + TestTrackLayout.BackStraightX) * 0.5f;
        return new Vector2(cx - TestTrackLayout.BarrierRadius * MathF.Cos(a), TestTrackLayout.LoopNorthZ + TestTrackLayout.BarrierRadius * MathF.Sin(a));
    }
}
