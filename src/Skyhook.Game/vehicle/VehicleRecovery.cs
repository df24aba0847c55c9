using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.UI;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// Gets a vehicle back into play. Each physics step it notes where the vehicle drives safely
/// (every wheel on the ground, nearly upright, moving, inside the world) in a ring of recent poses
/// a few metres apart, and watches the scene's <see cref="WorldBoundary"/>: a vehicle that leaves the
/// world is put back at its last safe pose (the player's behind a short fade), or, where the scene
/// says leaving is failing, only reported.
/// <para>
/// It also chooses where <see cref="VehicleController.ResetVehicle"/> puts the vehicle. A reset
/// normally rights the vehicle 2 m above where it is; when that cannot help, because the vehicle
/// is outside the world or was reset at the same place moments ago and is still there (stuck in a
/// ditch, wedged against a wall), it goes to the newest safe pose well away from here instead; stuck
/// again there, the next reset goes to an older pose still.
/// </para>
/// The vehicle body adds one to every vehicle; nothing needs to be set up.
/// </summary>
public sealed class VehicleRecovery : Component
{
    public const int RingSize = 24;

    public float SampleInterval = 0.5f;      // s of game time between two recorded poses
    public float SampleSpacing = 3f;         // m the vehicle must have moved since the last recorded pose
    public float MaxSafeTilt = 15f;          // degrees from upright a safe pose may lean
    public float MinSafeSpeed = 1f;          // m/s: only where the vehicle was driving counts (not where it sat stuck, wheels spinning)
    public float StuckWindow = 15f;          // s after a reset in which a reset at the same place counts as stuck
    public float StuckRadius = 4f;           // m around the last reset (along the ground) that count as the same place
    public float AwayDistance = 10f;         // m at least between a stuck vehicle and the pose it is put back at
    public float PutBackLift = 0.15f;        // m above the recorded pose, so the wheels settle onto the ground

    private readonly Vector3[] _positions = new Vector3[RingSize];
    private readonly Quaternion[] _rotations = new Quaternion[RingSize];
    private readonly long[] _serials = new long[RingSize]; // rises with every recorded pose: newer is larger
    private long _nextSerial = 1;
    private int _count;
    private int _newest = -1;
    private double _lastSampleTime = double.NegativeInfinity;

    private (Vector3 Position, Quaternion Rotation)? _entry; // where the vehicle came into the scene: safe until a better pose is known

    private VehicleController _vehicle = null!;
    private bool _hasReset;
    private Vector3 _lastResetPosition;
    private double _lastResetTime;
    private long _lastChosenSerial; // the safe pose the last reset went to, 0 when it was a plain reset

    private bool _outside;         // left the world and not yet back in it
    private float _fadeTime = -1f; // s into a put-back behind the fade, -1 when none is running
    private bool _fadeReset;       // the put-back's reset has happened (the fade is coming back)
    private (Vector3 Position, Quaternion Rotation)? _pending;

    /// <summary>Safe poses recorded and still in the ring.</summary>
    public int SafePoseCount => _count;

    /// <summary>True while the vehicle is being put back behind the fade.</summary>
    public bool IsPuttingBack => _fadeTime >= 0f;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>()!;

    protected override void Start() => _entry = (Node.Position, Node.Rotation);

    protected override void FixedUpdate()
    {
        if (_vehicle is null)
            return;
        float dt = Time.FixedDeltaTime;
        if (IsPuttingBack)
        {
            AdvancePutBack(dt);
            return;
        }
        var boundary = WorldBoundary.Of(Runtime);
        var position = Node.Position;
        if (boundary is not null && !boundary.Contains(position))
        {
            if (!_outside)
                LeaveWorld(boundary);
            return;
        }
        _outside = false;
        RecordIfSafe(position);
    }

    protected override void OnDisable()
    {
        // A put-back cut short (the scene unloads, the car is taken away) must not leave the screen black.
        if (IsPuttingBack && _vehicle is { IsPlayerVehicle: true })
            ScreenFade.Of(Runtime).Alpha = 0f;
        _fadeTime = -1f;
    }

    /// <summary>
    /// Where a reset puts the vehicle: <paramref name="upright"/> (the plain reset: righted, 2 m up),
    /// or a safe pose when the vehicle is outside the world or stuck where it was last reset.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) ChooseResetPose((Vector3 Position, Quaternion Rotation) upright)
    {
        var here = Node.Position;
        (Vector3 Position, Quaternion Rotation) chosen;
        if (_pending is { } pending)
        {
            chosen = pending;
            _pending = null;
        }
        else
        {
            var boundary = WorldBoundary.Of(Runtime);
            bool outside = boundary is not null && !boundary.Contains(here);
            bool stuck = _hasReset && Time.GameTime - _lastResetTime <= StuckWindow
                && HorizontalDistance(here, _lastResetPosition) <= StuckRadius;
            // Stuck again where a safe pose put it: that pose was no help, so go back further.
            long olderThan = stuck && _lastChosenSerial > 0 ? _lastChosenSerial : long.MaxValue;
            _lastChosenSerial = 0;
            chosen = outside || stuck ? SafePose(here, olderThan) ?? upright : upright;
        }
        _hasReset = true;
        _lastResetPosition = chosen.Position;
        _lastResetTime = Time.GameTime;
        return chosen;
    }

    /// <summary>Starts putting the vehicle back at its last safe pose (at once for vehicles no player watches).</summary>
    public void PutBack()
    {
        _lastChosenSerial = 0;
        _pending = SafePose(Node.Position, long.MaxValue);
        var boundary = WorldBoundary.Of(Runtime);
        float fadeOut = boundary?.FadeOutTime ?? 0f;
        if (_vehicle.IsPlayerVehicle && fadeOut > 0f)
        {
            _fadeTime = 0f;
            _fadeReset = false;
            return;
        }
        _vehicle.ResetVehicle();
    }

    private void LeaveWorld(WorldBoundary boundary)
    {
        _outside = true;
        boundary.ReportLeft(_vehicle);
        if (boundary.Response == BoundaryResponse.PutBack)
            PutBack();
    }

    private void AdvancePutBack(float dt)
    {
        var boundary = WorldBoundary.Of(Runtime);
        float fadeOut = MathF.Max(boundary?.FadeOutTime ?? 0f, 1e-3f);
        float fadeIn = MathF.Max(boundary?.FadeInTime ?? 0f, 1e-3f);
        _fadeTime += dt;
        var fade = ScreenFade.Of(Runtime);
        if (!_fadeReset)
        {
            fade.Alpha = _fadeTime / fadeOut;
            if (_fadeTime < fadeOut)
                return;
            // Black: the jump of the car and of the camera behind it is not seen.
            _vehicle.ResetVehicle();
            _outside = false;
            _fadeReset = true;
            _fadeTime = 0f;
            return;
        }
        fade.Alpha = 1f - _fadeTime / fadeIn;
        if (_fadeTime >= fadeIn)
        {
            fade.Alpha = 0f;
            _fadeTime = -1f;
        }
    }

    private void RecordIfSafe(Vector3 position)
    {
        if (Time.GameTime - _lastSampleTime < SampleInterval)
            return;
        if (_count > 0 && Vector3.Distance(position, _positions[_newest]) < SampleSpacing)
            return;
        if (_vehicle.CurrentSpeed < MinSafeSpeed || Node.Up.Y < MathF.Cos(MaxSafeTilt * MathUtil.DegToRad) || !AllWheelsDown())
            return;
        _newest = (_newest + 1) % RingSize;
        _positions[_newest] = position;
        _rotations[_newest] = Node.Rotation;
        _serials[_newest] = _nextSerial++;
        _count = Math.Min(_count + 1, RingSize);
        _lastSampleTime = Time.GameTime;
    }

    private bool AllWheelsDown()
    {
        var wheels = _vehicle.Wheels;
        if (wheels.Length == 0)
            return false;
        foreach (var wheel in wheels)
            if (!wheel.Exists() || !wheel.IsGrounded)
                return false;
        return true;
    }

    /// <summary>
    /// The newest safe pose older than <paramref name="olderThan"/> and at least
    /// <see cref="AwayDistance"/> from <paramref name="here"/>. When none qualifies: where the
    /// vehicle entered the scene if that is far enough, else the oldest pose kept. Null when there
    /// is nothing at all. Remembers the pose chosen.
    /// </summary>
    private (Vector3 Position, Quaternion Rotation)? SafePose(Vector3 here, long olderThan)
    {
        _lastChosenSerial = 0;
        for (int k = 0; k < _count; k++)
        {
            int i = (_newest - k + RingSize) % RingSize;
            if (_serials[i] < olderThan && Vector3.Distance(_positions[i], here) >= AwayDistance)
                return Chosen(i);
        }
        if (_entry is { } entry && (Vector3.Distance(entry.Position, here) >= AwayDistance || _count == 0))
            return entry;
        return _count > 0 ? Chosen((_newest - _count + 1 + RingSize) % RingSize) : null;
    }

    // A reset lifts the vehicle 2 m and it falls back: height says nothing about having moved on.
    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private (Vector3 Position, Quaternion Rotation) Chosen(int i)
    {
        _lastChosenSerial = _serials[i];
        return (_positions[i] + new Vector3(0f, PutBackLift, 0f), _rotations[i]);
    }
}
