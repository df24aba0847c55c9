using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A scripted driver for demos and measurements: it laps the test track's paved loop with the
/// four arrow keys, steering toward a point ahead on the centre line and easing off for the curves.
/// When the car has got nowhere for a few seconds (stuck in the ditch, against a barrier) it
/// presses the reset key, as a player would; pressed again at the same place, the reset takes the
/// car back to its last safe pose.
/// </summary>
public sealed class TestTrackAutoDriver : IDrivingScript
{
    public float LookAhead = 10f;          // m along the centre line to the point it steers at, at rest
    public float LookAheadPerSpeed = 0.6f; // s: the look-ahead grows by this much per m/s
    public float FullSteerError = 12f;     // degrees of heading error at which it holds the key all the time
    public float StraightSpeed = 30f;      // m/s on the straights
    public float CurveSpeed = 19f;         // m/s through the curves
    public float JumpSpeed = 20f;          // m/s over the gap jump on the back straight
    public float SteerDeadBand = 0.5f;     // degrees of heading error it lets pass without steering
    public float StuckSeconds = 4f;        // s of game time without getting StuckDistance anywhere before it presses reset
    public float StuckDistance = 3f;       // m

    private readonly Vector2[] _line = TestTrackLayout.LoopCentreLine(pointsPerCurve: 64, straightStep: 2f);
    private int _nearest = -1;
    private float _steerDebt; // key presses owed: the keys are pulsed so that their share of frames follows the error
    private Vector3 _progressMark;
    private double _progressTime = double.NaN;

    /// <summary>Resets pressed so far.</summary>
    public int Resets { get; private set; }

    private double _scriptTime; // s of game time, summed from the script's frame times

    DrivingKeys IDrivingScript.Decide(Vector3 position, Vector3 forward, float speed, float deltaTime)
    {
        _scriptTime += deltaTime;
        return Decide(position, forward, speed, _scriptTime);
    }

    /// <summary>
    /// The keys for a car at <paramref name="position"/> facing <paramref name="forward"/>, at
    /// <paramref name="speed"/> m/s, at game time <paramref name="time"/> (s; without it the driver
    /// cannot tell that it is stuck and never presses reset).
    /// </summary>
    public DrivingKeys Decide(Vector3 position, Vector3 forward, float speed, double? time = null)
    {
        if (time is { } now && Stuck(position, now))
        {
            _nearest = -1; // the reset may put the car anywhere along the loop: search the whole line next time
            Resets++;
            return new DrivingKeys(Throttle: false, Brake: false, Left: false, Right: false, Reset: true);
        }
        var p = new Vector2(position.X, position.Z);
        _nearest = NearestIndex(p);
        var target = PointAhead(_nearest, LookAhead + LookAheadPerSpeed * speed);
        var heading = new Vector2(forward.X, forward.Z);
        float error = SignedAngle(heading, target - p); // positive: the target lies to the right

        bool inCurve = InCurve(PointAhead(_nearest, LookAhead + speed * 1.5f)) || InCurve(p);
        float wanted = NearGapJump(p) ? JumpSpeed : inCurve ? CurveSpeed : StraightSpeed;
        float demand = MathF.Abs(error) < SteerDeadBand ? 0f : Math.Clamp(error / FullSteerError, -1f, 1f);
        _steerDebt += demand;
        int press = _steerDebt >= 0.5f ? 1 : _steerDebt <= -0.5f ? -1 : 0;
        _steerDebt -= press;
        return new DrivingKeys(
            Throttle: speed < wanted,
            Brake: speed > wanted + 4f,
            Left: press < 0,
            Right: press > 0);
    }

    // True once the car has stayed within StuckDistance of one place for StuckSeconds; then it starts counting afresh.
    private bool Stuck(Vector3 position, double time)
    {
        if (double.IsNaN(_progressTime) || Vector3.Distance(position, _progressMark) > StuckDistance || time < _progressTime)
        {
            _progressMark = position;
            _progressTime = time;
            return false;
        }
        if (time - _progressTime < StuckSeconds)
            return false;
        _progressMark = position;
        _progressTime = time;
        return true;
    }

    // From well before the take-off ramp to past the landing ramp.
    private static bool NearGapJump(Vector2 p) =>
        MathF.Abs(p.X - TestTrackLayout.BackStraightX) < 12f
        && p.Y < TestTrackLayout.GapTakeOffZ + 60f
        && p.Y > TestTrackLayout.GapTakeOffZ - 2f * TestTrackLayout.GapRampLength - TestTrackLayout.GapLength;

    private static bool InCurve(Vector2 p) => p.Y > TestTrackLayout.LoopNorthZ || p.Y < TestTrackLayout.LoopSouthZ;

    // Searches near the last answer first: the car moves a few metres per frame at most.
    private int NearestIndex(Vector2 p)
    {
        int n = _line.Length;
        int from = _nearest < 0 ? 0 : _nearest - 20;
        int count = _nearest < 0 ? n : 60;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < count; k++)
        {
            int i = ((from + k) % n + n) % n;
            float d = Vector2.DistanceSquared(_line[i], p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private Vector2 PointAhead(int index, float distance)
    {
        int n = _line.Length;
        float travelled = 0f;
        for (int k = 0; k < n; k++)
        {
            var a = _line[(index + k) % n];
            var b = _line[(index + k + 1) % n];
            float step = Vector2.Distance(a, b);
            if (travelled + step >= distance)
                return Vector2.Lerp(a, b, (distance - travelled) / MathF.Max(step, 1e-4f));
            travelled += step;
        }
        return _line[index];
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> in the ground plane, positive turning toward +x from +z.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float cross = from.Y * to.X - from.X * to.Y; // (x, z): z-forward turning toward x-right is positive
        float dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * MathUtil.RadToDeg;
    }
}
