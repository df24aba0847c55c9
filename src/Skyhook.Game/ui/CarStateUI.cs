using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Damage;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.UI;

/// <summary>
/// The dashboard of the player's car: speed with its unit, gear, a tachometer (needle and fill)
/// coloured by rev band, turbo gauge, boost bar, handbrake / ABS / traction-control lights that
/// light up and fade out, and a top-down damage plan with one icon per wheel and one for the
/// engine, each tinted by that part's health. Bound to the car with the player's other parts.
/// </summary>
public class CarStateUI : InitializePlayer
{
    public const string MilesUnit = "mph";
    public const string KilometresUnit = "kmh";

    // Main info settings
    public float UpdateSpeedTime;                 // s between speed-readout refreshes, 0 = every frame
    public Label? CurrentSpeedText;
    public Label? CurrentGearText;                // its colour follows the rev band
    public Label? MeasurementUnits;
    public Image? GearCircleImage;                // ring round the gear, coloured like it
    public Image? ArrowImage;                     // tachometer needle, coloured like the gear
    public RectTransform? ArrowRotateTransform;   // turned to show the revs
    public float ZeroRpmArrowAngle;               // degrees of the needle at 0 rpm
    public float MaxRpmArrowAnle;                 // degrees of the needle at the engine's maximum
    public Image? FillTachometrImage;             // tachometer fill bar
    public float ZeroRpmFill;                     // fill amount at 0 rpm
    public float MaxRpmFill;                      // fill amount at the maximum
    public Color LowRpmColor = Color.White;
    public Color MediumRpmColor = Color.White;
    public Color HighRpmColor = Color.White;
    public float ChangeColorSpeed = 10f;          // 1/s, one over the colour blend's length

    // Turbo
    public SceneObject? TurboStateGO;             // shown only for cars with a turbo
    public RectTransform? TurboArrowTransform;    // turbo gauge needle
    public float ZeroTurboAngle;                  // degrees at no boost pressure
    public float MaxTurboAngle = -90f;            // degrees at full boost pressure

    // Boost
    public SceneObject? BoostStateGO;             // shown only for cars with boost
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;

    // DashboardIcons
    public Image? ABSIcon;
    public Image? TCSIcon;
    public Image? HandbrakeIcon;
    public Image? WheelImageRef;                  // template of one wheel's icon
    public Image? EngineImage;
    public Color FullHPPartColor = Color.White;
    public Color HightHPPartColor = Color.White;
    public Color LowHPPartColor = Color.White;
    public Color DeadPartColor = Color.White;
    public float MaxLocalDistanceBetweenWheels = 20f; // UI units from the plan's centre to the farthest wheel icon

    // ---- run-time state ----
    public int CurrentGear { get; private set; }
    public float UpdateSpeedTimer { get; private set; }
    public float RPMPercent { get; private set; }
    public RpmState CurrentRpmState { get; private set; } = RpmState.Low;

    /// <summary>The colour blend towards the rev band's colour is running.</summary>
    public bool IsBlendingColor => _blending;

    public IReadOnlyList<Image> WheelImages => _wheelImages;

    [NonSerialized] private Image[] _wheelImages = [];
    [NonSerialized] private readonly Dictionary<DamageableObject, Action<float>> ActionsDict = new();
    // The parts shown and the health each was last shown at: a kill tells its listeners before the
    // health drops, so the frame update catches what the handler could not see.
    [NonSerialized] private readonly List<(DamageableObject Part, Image Icon)> _parts = new();
    [NonSerialized] private float[] _shownHealth = [];
    [NonSerialized] private bool _blending;
    [NonSerialized] private float _blendTime;
    [NonSerialized] private Color _blendFrom;
    [NonSerialized] private Color _blendTo;

    protected override void Awake()
    {
        if (MeasurementUnits is not null)
            MeasurementUnits.Text = B.GameSettings?.EnumMeasurementSystem == MeasurementSystem.Mile ? MilesUnit : KilometresUnit;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (!IsInitialized)
            return false;
        var car = Car;
        TurboStateGO?.SetActive(car is not null && car.Engine.EnableTurbo);
        BoostStateGO?.SetActive(car is not null && car.Engine.EnableBoost);
        BuildWheelPlan(Vehicle!);
        if (EngineImage is not null)
        {
            bool hasEnginePart = car is not null && car.EngineDamageableObject.Exists();
            EngineImage.Object.SetActive(hasEnginePart);
            if (hasEnginePart)
                Track(car!.EngineDamageableObject!, EngineImage);
        }
        foreach (var icon in (ReadOnlySpan<Image?>)[HandbrakeIcon, ABSIcon, TCSIcon])
            if (icon is not null)
                icon.Color = icon.Color.WithAlpha(0f);
        return IsInitialized;
    }

    public override void Uninitialize()
    {
        RemoveHealthHandlers();
        foreach (var image in _wheelImages)
            if (image.Exists())
                Destroy(image.Object);
        _wheelImages = [];
        ActionsDict.Clear();
        _parts.Clear();
        base.Uninitialize();
    }

    protected override void OnDestroy() => RemoveHealthHandlers();

    /// <summary>One icon per wheel, cloned from the template and laid out as a top-down plan of the car.</summary>
    private void BuildWheelPlan(VehicleController vehicle)
    {
        var wheels = vehicle.Wheels ?? [];
        if (WheelImageRef is null)
            return;
        WheelImageRef.Object.SetActive(true);
        _wheelImages = new Image[wheels.Length];
        float farthest = 0f;
        for (int j = 0; j < wheels.Length; j++)
        {
            var copy = Runtime.Instantiate(WheelImageRef.Object, WheelImageRef.Node.Parent);
            copy.Name = Engine.Core.Text.Format("{0}_{1}", WheelImageRef.Name, j);
            _wheelImages[j] = copy.GetComponent<Image>()!;
            if (!wheels[j].Exists())
                continue;
            Track(wheels[j], _wheelImages[j]);
            farthest = MathF.Max(farthest, wheels[j].LocalPositionOnAwake.Length());
        }
        WheelImageRef.Object.SetActive(false);
        for (int j = 0; j < wheels.Length; j++)
            if (wheels[j].Exists())
                _wheelImages[j].RectTransform.LocalPosition =
                    DashboardRules.WheelIconPosition(wheels[j].LocalPositionOnAwake, farthest, MaxLocalDistanceBetweenWheels);
    }

    /// <summary>Colours the icon from the part's health now and on every change of it.</summary>
    private void Track(DamageableObject part, Image icon)
    {
        if (ActionsDict.ContainsKey(part))
            return;
        Action<float> handler = _ => OnChangeHealthPart(part, icon);
        OnChangeHealthPart(part, icon);
        part.OnChangeHealthAction += handler;
        ActionsDict[part] = handler;
        _parts.Add((part, icon));
        Array.Resize(ref _shownHealth, _parts.Count);
        _shownHealth[^1] = part.HealthPercent;
    }

    public void OnChangeHealthPart(DamageableObject part, Image image) =>
        image.Color = DashboardRules.PartColor(part.HealthPercent, FullHPPartColor, HightHPPartColor, LowHPPartColor, DeadPartColor);

    private void RemoveHealthHandlers()
    {
        foreach (var (part, handler) in ActionsDict)
            if (part.Exists())
                part.OnChangeHealthAction -= handler;
    }

    // After every update: the player's input of this frame has reached the car by then.
    protected override void LateUpdate()
    {
        if (!IsInitialized || !Vehicle.Exists())
            return;
        float dt = Time.DeltaTime;
        UpdateSpeed(Vehicle, dt);
        if (Car is not { } car)
            return;
        UpdateGear(car);
        UpdateTachometer(car, dt);
        UpdateRevBand(car, dt);
        if (car.Engine.EnableTurbo && TurboArrowTransform is not null)
            TurboArrowTransform.Rotation = ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * Math.Clamp(car.CurrentTurbo, 0f, 1f);
        if (car.Engine.EnableBoost && BoostFillImage is not null)
        {
            float share = car.Engine.BoostAmount > 0f ? Math.Clamp(car.BoostAmount / car.Engine.BoostAmount, 0f, 1f) : 0f;
            BoostFillImage.FillAmount = ZeroBoostFillAmount + (MaxBoostFillAmount - ZeroBoostFillAmount) * share;
        }
        UpdateWarningIcons(car, dt * 10f);
        CatchMissedHealthChanges();
    }

    private void UpdateSpeed(VehicleController vehicle, float dt)
    {
        if (UpdateSpeedTimer > 0f)
        {
            UpdateSpeedTimer -= dt;
            return;
        }
        if (CurrentSpeedText is not null)
            CurrentSpeedText.Text = NumberText.Of(vehicle.SpeedInHour.ToInt());
        UpdateSpeedTimer = UpdateSpeedTime;
    }

    private void UpdateGear(CarController car)
    {
        if (car.InChangeGear)
        {
            if (CurrentGear != 0)
            {
                CurrentGear = 0;
                SetGearText(DashboardRules.NeutralGearText);
            }
            return;
        }
        int gear = car.CurrentGear;
        if (gear == CurrentGear)
            return;
        CurrentGear = gear;
        SetGearText(DashboardRules.GearText(gear));
    }

    private void SetGearText(string text)
    {
        if (CurrentGearText is not null)
            CurrentGearText.Text = text;
    }

    private void UpdateTachometer(CarController car, float dt)
    {
        float target = car.Engine.MaxRPM > 0f ? car.EngineRPM / car.Engine.MaxRPM : 0f;
        RPMPercent += (target - RPMPercent) * Math.Clamp(dt * 15f, 0f, 1f);
        float r = Math.Clamp(RPMPercent, 0f, 1f);
        if (ArrowRotateTransform is not null)
            ArrowRotateTransform.Rotation = r * (MaxRpmArrowAnle - ZeroRpmArrowAngle) + ZeroRpmArrowAngle;
        if (FillTachometrImage is not null)
            FillTachometrImage.FillAmount = ZeroRpmFill + r * (MaxRpmFill - ZeroRpmFill);
    }

    private void UpdateRevBand(CarController car, float dt)
    {
        var band = DashboardRules.RevBand(car.EngineRPM, car.Engine.CutOffRPM);
        if (band != CurrentRpmState)
        {
            // The blend in progress stops where it got to last frame; the new one starts from there.
            CurrentRpmState = band;
            StartColorBlend(band switch { RpmState.High => HighRpmColor, RpmState.Medium => MediumRpmColor, _ => LowRpmColor }, dt);
        }
        else if (_blending)
            StepColorBlend(dt);
    }

    /// <summary>
    /// Starts the blend of the gear text, its ring and the needle from the colour they show now
    /// towards <paramref name="target"/>; a blend in progress is dropped. It advances once per
    /// frame and lands exactly on the target, without allocating a sequence per band change.
    /// </summary>
    private void StartColorBlend(Color target, float dt)
    {
        _blendFrom = CurrentGearText?.Color ?? GearCircleImage?.Color ?? ArrowImage?.Color ?? target;
        _blendTo = target;
        _blendTime = 0f;
        _blending = true;
        StepColorBlend(dt);
    }

    private void StepColorBlend(float dt)
    {
        if (_blendTime >= 1f)
        {
            ApplyBandColor(_blendTo);
            _blending = false;
            return;
        }
        _blendTime += dt * ChangeColorSpeed;
        ApplyBandColor(Color.Lerp(_blendFrom, _blendTo, _blendTime));
    }

    private void ApplyBandColor(Color c)
    {
        if (CurrentGearText is not null)
            CurrentGearText.Color = c;
        if (GearCircleImage is not null)
            GearCircleImage.Color = c;
        if (ArrowImage is not null)
            ArrowImage.Color = c;
    }

    private void UpdateWarningIcons(CarController car, float step)
    {
        FadeIcon(HandbrakeIcon, car.InHandBrake, step);
        FadeIcon(ABSIcon, car.ABSIsActive, step);
        FadeIcon(TCSIcon, car.Steer.TCS > 0f && car.TCSMultiplayer < 1f, step);
    }

    private static void FadeIcon(Image? icon, bool lit, float step)
    {
        if (icon is not null)
            icon.Color = icon.Color.WithAlpha(DashboardRules.IconAlpha(icon.Color.A, lit, step));
    }

    private void CatchMissedHealthChanges()
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var (part, icon) = _parts[i];
            if (!part.Exists() || part.HealthPercent == _shownHealth[i])
                continue;
            _shownHealth[i] = part.HealthPercent;
            if (icon.Exists())
                OnChangeHealthPart(part, icon);
        }
    }
}
