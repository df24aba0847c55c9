using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Game.Damage;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes;

/// <summary>
/// Runs the Crash scene: launches the car at each obstacle in turn, watches it from the side,
/// repairs it smoothly once it has settled and moves on to the next. Keys 1, 2 and 3 start a run
/// at once; the repair key repairs whenever pressed. It is the car's driver too: hands off the
/// wheel, and the handbrake pulled once the car has hit something, so it does not roll away.
/// </summary>
public sealed class CrashDirector : Component, ICarControl
{
    public CarController? Car;
    public SceneObject? Camera;
    public Label? Caption;
    public List<CrashRun> Runs = new();
    public float RepairTime = 1.6f;       // s from the repair to the next launch
    public float CameraFollow = 4f;       // 1/s, how quickly the camera turns after the car
    public float CameraHeight = 0.6f;     // m above the car's origin the camera aims at
    public float CameraReach = 15f;       // m: after the hit the camera follows a car that gets farther than this
    public string RestoreCarButton = "RestoreCar";

    [NonSerialized] private int _run = -1;
    [NonSerialized] private float _clock;
    [NonSerialized] private bool _repaired;
    [NonSerialized] private Vector3 _aim;
    [NonSerialized] private bool _hit;
    [NonSerialized] private VehicleDamageController? _damage;

    public float Acceleration => 0f;
    public float BrakeReverse => 0f;
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => _hit;
    public bool Boost => false;

    public int CurrentRun => _run;

    public CrashRun? Current => _run >= 0 && _run < Runs.Count ? Runs[_run] : null;

    protected override void Start()
    {
        if (!Car.Exists() || Runs.Count == 0)
        {
            Log.Error($"[{Name}] CrashDirector has no car or no runs: nothing to show.");
            Enabled = false;
            return;
        }
        Car.CarControl = this;
        _damage = Car.GetComponent<VehicleDamageController>();
        if (_damage.Exists())
            _damage.OnDamageAction += OnHit;
        Launch(0);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        for (int i = 0; i < Runs.Count && i < 9; i++)
            if (input.GetKeyDown(KeyCode.Alpha1 + i))
                Launch(i);
        if (input.GetButtonDown(RestoreCarButton))
            Car!.RestoreVehicle();

        _clock += Time.DeltaTime;
        var run = Current!;
        if (!_repaired && _clock >= run.Duration)
        {
            _repaired = true;
            Car!.RestoreVehicle();
        }
        else if (_repaired && _clock >= run.Duration + RepairTime)
        {
            Launch((_run + 1) % Runs.Count);
        }
    }

    protected override void OnDestroy()
    {
        if (_damage.Exists())
            _damage.OnDamageAction -= OnHit;
    }

    private void OnHit(DamageData data) => _hit = true;

    protected override void LateUpdate()
    {
        if (!Camera.Exists() || !Car.Exists())
            return;
        var target = Car.Node.Position + new Vector3(0f, CameraHeight, 0f);
        _aim = Vector3.Lerp(_aim, target, Math.Clamp(CameraFollow * Time.DeltaTime, 0f, 1f));
        var eye = Camera.Node.Position;
        var flat = new Vector3(eye.X - _aim.X, 0f, eye.Z - _aim.Z);
        if (_hit && flat.Length() > CameraReach)
        {
            eye = new Vector3(_aim.X, eye.Y, _aim.Z) + Vector3.Normalize(flat) * CameraReach;
            Camera.Node.Position = eye;
        }
        if (Vector3.DistanceSquared(_aim, eye) > 1e-4f)
            Camera.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(_aim - eye));
    }

    /// <summary>Puts the car, undamaged, at the start of run <paramref name="index"/> and sends it off.</summary>
    public void Launch(int index)
    {
        _run = index;
        _clock = 0f;
        _repaired = false;
        _hit = false;
        var run = Runs[index];
        var car = Car!;
        if (car.GetComponent<VehicleDamageController>() is { } damage)
            RepairInPlace(damage);
        var rotation = VehicleBodyMath.HeadingRotation(run.Heading);
        car.Node.SetPositionAndRotation(run.Start, rotation);
        car.RB.AngularVelocity = Vector3.Zero;
        var travel = VehicleBodyMath.HeadingRotation(run.Travel ?? run.Heading);
        car.RB.Velocity = Vector3.Transform(new Vector3(0f, 0f, run.Speed), travel);
        if (Camera.Exists())
            Camera.Node.Position = run.CameraPosition;
        _aim = run.Start + new Vector3(0f, CameraHeight, 0f);
        if (Caption.Exists())
            Caption.Text = $"{run.Name}  ·  1 wall   2 pillar   3 ramp   F2 repair";
    }

    // Whatever the last run broke is put right at once, where the car now stands; a smooth
    // repair still running is cut short.
    private static void RepairInPlace(VehicleDamageController damage)
    {
        bool lift = damage.MoveCarWhileRestoring, smooth = damage.SmoothMeshRestore;
        damage.MoveCarWhileRestoring = false;
        damage.SmoothMeshRestore = false;
        damage.RestoreCar();
        damage.MoveCarWhileRestoring = lift;
        damage.SmoothMeshRestore = smooth;
    }
}
