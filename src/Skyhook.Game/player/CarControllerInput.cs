/*
 * Turns device input into the commands and one-shot actions of the bound car. Initialize makes
 * this object the car's CarControl, unless the car is on an AI route, and Uninitialize or
 * OnDestroy clears that link again. Update first smooths the steering, then forms the camera
 * request from mouse or touches, and last reads keys or named bindings. On-screen controls write
 * the same state through the public Set methods, so the last writer counts. Gear, trailer, reset
 * and view actions are carried out at once and then announced through OnDriverAction.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.AI;
using Skyhook.Game.Foundation;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Player;

/// <summary>
/// The human driver: reads keys, named axes and buttons (or takes the on-screen controls' calls)
/// and serves them to the bound car as its six commands; turns mouse or touch movement into a
/// camera-rotation request; carries the one-shot driver actions (gears, reset, view, leaving).
/// </summary>
public class CarControllerInput : InitializePlayer, ICarControl
{
    public float HorizontalChangeSpeed = 10f; // 1/s, how fast Horizontal follows the requested steering
    public bool RotateCameraWithMousePressed; // desktop: turn the camera only while mouse button 0 is held

    // Key binding settings
    public bool UseBindingsFromInputManager; // false: fixed keys and two axes; true: named axes and buttons (and the d-pad)

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public KeyCode PichUpKey = KeyCode.Keypad8;
    public KeyCode PichDownKey = KeyCode.Keypad2;
    public KeyCode NextGearKey = KeyCode.LeftShift;
    public KeyCode PrevGearKey = KeyCode.RightShift;
    public KeyCode SwitchLightsKey = KeyCode.L;
    public KeyCode SwitchLeftTurnLightsKey = KeyCode.Q;
    public KeyCode SwitchRightTurnLightsKey = KeyCode.E;
    public KeyCode SwitchAlarmKey = KeyCode.X;
    public KeyCode ConnectTrailerKey = KeyCode.T;
    public KeyCode ResetCarKey = KeyCode.R;
    public KeyCode RestoreCarKey = KeyCode.F2;
    public KeyCode ChangeViewKey = KeyCode.C;
    public KeyCode HandBrakeKey = KeyCode.Space;
    public KeyCode BoostKey = KeyCode.LeftAlt;
    public KeyCode EnterExitKey = KeyCode.F;

    public string SteerAxis = "Steer";
    public string AccelerationAxis = "Acceleration";
    public string BrakeReverseAxis = "BrakeReverse";
    public string PitchAxis = "Pitch";
    public string NextGearButton = "NextGear";
    public string PrevGearButton = "PrevGear";
    public string SwitchLightsButton = "SwitchLights";
    public string SwitchLeftTurnLightsButton = "SwitchLeftTurnLights";
    public string SwitchRightTurnLightsButton = "SwitchRightTurnLights";
    public string SwitchAlarmButton = "SwitchAlarm";
    public string ConnectTrailerButton = "ConnectTrailer";
    public string ResetCarButton = "ResetCar";
    public string RestoreCarButton = "RestoreCar";
    public string ChangeViewButton = "ChangeView";
    public string HandBrakeButton = "HandBrake";
    public string BoostButton = "Boost";
    public string EnterExitButton = "EnterExit";
    public string DpadX = "DpadX";
    public string DpadY = "DpadY";

    public string MouseX = "Mouse X";
    public string MouseY = "Mouse Y";

    // ---- commands the car reads ----
    public float Horizontal { get; private set; }
    /// <summary>
    /// The commands are held state, not events: each keeps its last value until a binding or a Set
    /// method writes it again.
    /// </summary>
    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Pitch { get; private set; }
    public bool HandBrake { get; private set; }
    public bool Boost { get; private set; }

    // ---- camera-rotation request ----
    public Vector2 ViewDelta { get; private set; }
    public bool ManualCameraRotation { get; private set; }

    /// <summary>
    /// The steering asked for, by an axis or by SetSteer. The car reads Horizontal, which Update
    /// moves towards this value.
    /// </summary>
    public float TargetHorizontal;

    /// <summary>
    /// Must not be readonly: the tracker is a mutable struct, and its Update would then work on a
    /// copy. The starting id 0 turns to -1 on the first frame without touches, as no finger with
    /// that id is found.
    /// </summary>
    [NonSerialized] private CameraTouchTracker _touch = new() { RotateTouchId = 0 };
    [NonSerialized] private DpadEdges _dpad;
    /// <summary>
    /// Reused every frame to avoid allocating; touches beyond the sixteenth are not looked at.
    /// </summary>
    [NonSerialized] private Touch[] _touches = new Touch[16];
    /// <summary>
    /// Made on first use and kept, because turning IsOverUi into a delegate on every frame would
    /// allocate each time.
    /// </summary>
    [NonSerialized] private Func<Vector2, bool>? _isOverUi;

    public int TouchCount => _touch.TouchCount;
    public Touch Touch => _touch.Touch;
    public int RotateTouchId => _touch.RotateTouchId;
    public Vector2Int PrevDpadValue => _dpad.PrevDpadValue;
    public bool DpadUpDown => _dpad.DpadUpDown;
    public bool DpadDownDown => _dpad.DpadDownDown;
    public bool DpadLeftDown => _dpad.DpadLeftDown;
    public bool DpadRightDown => _dpad.DpadRightDown;

    /// <summary>The player asked for the next camera view.</summary>
    public event Action? OnChangeViewAction;

    public event Action? OnDestroyAction;

    /// <summary>A one-shot driver action reached the car (a run's recording keeps these beside the commands).</summary>
    public event Action<DriverAction>? OnDriverAction;

    public override bool Initialize(VehicleController? vehicle)
    {
        // The base call comes first because the lines below read Car. The result is the base's
        // IsInitialized, so it does not tell whether this object took over CarControl.
        base.Initialize(vehicle);
        // A car on an AI route keeps its driver: the player only watches it.
        if (Car is { } car && car.CarControl is not PositioningAIControl)
            car.CarControl = this;
        return IsInitialized;
    }

    public override void Uninitialize()
    {
        // Cleared only while this input is still the driver: if an AI or another player has been
        // assigned since, that driver stays.
        if (Car is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
        base.Uninitialize();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // Uses the target left by the previous frame or by SetSteer, since UpdateKeys runs last. A
        // new axis value therefore starts to move Horizontal one frame later.
        Horizontal = CarInputRules.SmoothSteer(Horizontal, TargetHorizontal, Time.DeltaTime, HorizontalChangeSpeed);
        if (GameSettings.IsMobilePlatform)
            UpdateTouchRotation(input);
        else
            UpdateMouseRotation(input);
        UpdateKeys(input);
    }

    private void UpdateMouseRotation(InputState input)
    {
        // Without the button option, the test sees the delta of the frame before, because
        // ViewDelta is read afterwards. The limit is on the squared length, so movement counts
        // from about 0.22: a delta of (0.3, 0) gives 0.09 and turns the camera, (0.2, 0) gives
        // 0.04 and does not.
        ManualCameraRotation = RotateCameraWithMousePressed
            ? input.GetMouseButton(0)
            : ViewDelta.LengthSquared() > 0.05f;
        ViewDelta = new Vector2(input.GetAxis(MouseX), input.GetAxis(MouseY));
    }

    private void UpdateTouchRotation(InputState input)
    {
        int count = Math.Min(input.TouchCount, _touches.Length);
        for (int i = 0; i < count; i++)
            _touches[i] = input.GetTouch(i);
        // The tracker works on its own copies, so the current values go in before its Update and
        // come back after it. While no finger is tracked it leaves the delta alone, and a value
        // given through SetViewDelta survives the frame.
        _touch.ManualCameraRotation = ManualCameraRotation;
        _touch.ViewDelta = ViewDelta;
        _touch.Update(_touches.AsSpan(0, count), _isOverUi ??= IsOverUi);
        ManualCameraRotation = _touch.ManualCameraRotation;
        ViewDelta = _touch.ViewDelta;
    }

    /// <summary>
    /// Without an event system nothing can be hit, so every touch counts as free screen and may
    /// turn the camera.
    /// </summary>
    private bool IsOverUi(Vector2 screenPoint) => Runtime.Ui.CurrentEventSystem?.IsPointerOverUi(screenPoint) ?? false;

    private void UpdateKeys(InputState input)
    {
        // Stands before the touch check so that the scene keys also work while a finger is down.
        // After that check, a frame without touch reads the bindings and overwrites what the
        // on-screen controls set.
        UpdateSceneKeys(input);
        // On a touch screen the on-screen controls drive while a finger is down.
        if (GameSettings.IsMobilePlatform && (input.TouchCount > 0 || input.GetMouseButton(0)))
            return;
        if (UseBindingsFromInputManager)
            ReadConfiguredBindings(input);
        else
            ReadKeys(input);
    }

    // Restart, next car and time scale, in scenes that have a scene controller.
    private void UpdateSceneKeys(InputState input)
    {
        if (GameController is not { } scene)
            return;
        if (input.GetKeyDown(KeyCode.F3)) scene.RestartScene();
        // Ignored in split screen. Like the other scene keys it acts on the press only, so holding
        // a key does not repeat it.
        if (input.GetKeyDown(KeyCode.N) && !GameController.SplitScreen) scene.SetNextCar();
        if (input.GetKeyDown(KeyCode.Equals)) scene.ChangeTimeScale(0.1f);
        if (input.GetKeyDown(KeyCode.Minus)) scene.ChangeTimeScale(-0.1f);
    }

    private void ReadConfiguredBindings(InputState input)
    {
        // Must come before the actions below, which read DpadLeftDown and its siblings; otherwise
        // they would act on the presses of an earlier frame.
        _dpad.Update(input.GetAxis(DpadX), input.GetAxis(DpadY));
        TargetHorizontal = input.GetAxis(SteerAxis);
        Acceleration = input.GetAxis(AccelerationAxis);
        BrakeReverse = input.GetAxis(BrakeReverseAxis);
        SetBoost(input.GetButton(BoostButton));
        HandBrake = input.GetButton(HandBrakeButton);
        Pitch = input.GetAxis(PitchAxis);

        if (input.GetButtonDown(NextGearButton)) NextGear();
        if (input.GetButtonDown(PrevGearButton)) PrevGear();
        if (input.GetButtonDown(SwitchLightsButton)) SwitchLights();
        // Button and d-pad share one condition, so pressing both in the same frame switches once
        // and not on and off again.
        if (input.GetButtonDown(SwitchLeftTurnLightsButton) || DpadLeftDown) SwitchLeftTurnSignal();
        if (input.GetButtonDown(SwitchRightTurnLightsButton) || DpadRightDown) SwitchRightTurnSignal();
        if (input.GetButtonDown(SwitchAlarmButton) || DpadDownDown) SwitchAlarm();
        if (input.GetButtonDown(ConnectTrailerButton) || DpadUpDown) ConnectTrailer();
        if (input.GetButtonDown(ResetCarButton)) ResetCar();
        if (input.GetButtonDown(RestoreCarButton)) RestoreCar();
        if (input.GetButtonDown(ChangeViewButton)) ChangeView();
        if (input.GetButtonDown(EnterExitButton)) TryExitFromCar();
    }

    private void ReadKeys(InputState input)
    {
        // One axis steers and a second is split into throttle and brake, where the named bindings
        // have an axis for each. The d-pad is not updated on this path, so the Dpad properties
        // keep their last values.
        TargetHorizontal = input.GetAxis(HorizontalAxis);
        (Acceleration, BrakeReverse) = CarInputRules.SplitVertical(input.GetAxis(VerticalAxis));
        SetBoost(input.GetKey(BoostKey));
        HandBrake = input.GetKey(HandBrakeKey);
        Pitch = CarInputRules.PitchFromKeys(input.GetKey(PichUpKey), input.GetKey(PichDownKey));

        if (input.GetKeyDown(NextGearKey)) NextGear();
        if (input.GetKeyDown(PrevGearKey)) PrevGear();
        if (input.GetKeyDown(SwitchLightsKey)) SwitchLights();
        if (input.GetKeyDown(SwitchLeftTurnLightsKey)) SwitchLeftTurnSignal();
        if (input.GetKeyDown(SwitchRightTurnLightsKey)) SwitchRightTurnSignal();
        if (input.GetKeyDown(SwitchAlarmKey)) SwitchAlarm();
        if (input.GetKeyDown(ConnectTrailerKey)) ConnectTrailer();
        if (input.GetKeyDown(ResetCarKey)) ResetCar();
        if (input.GetKeyDown(RestoreCarKey)) RestoreCar();
        if (input.GetKeyDown(ChangeViewKey)) ChangeView();
        if (input.GetKeyDown(EnterExitKey)) TryExitFromCar();
    }

    // ---- operations of the on-screen controls ----

    public void SetSteer(float value) => TargetHorizontal = value;

    /// <summary>
    /// Lasts until the next frame that reads bindings. On a desktop that is the next Update; on a
    /// touch screen it holds while a finger is down.
    /// </summary>
    public void SetAcceleration(float value) => Acceleration = value;

    public void SetBrakeReverse(float value) => BrakeReverse = value;

    public void SetPitch(float value) => Pitch = value;

    public void SetHandBrake(bool value) => HandBrake = value;

    /// <summary>The gameplay scene's nitro effect follows the boost command; without a gameplay manager only the command is set.</summary>
    public void SetBoost(bool value)
    {
        // The instance is static, so it may belong to another runtime; the comparison keeps this
        // player from switching an effect in a game that is not its own. The binding readers call
        // this every frame, so the effect gets the current state repeatedly and not only when it
        // changes.
        if (GameManager.instance is { } game && game.Exists() && game.Runtime == Runtime)
            game.nitroEffectEnable(value);
        Boost = value;
    }

    /// <summary>
    /// On a desktop the next Update replaces this with the mouse movement, after using it once for
    /// the rotation test when no button is required.
    /// </summary>
    public void SetViewDelta(Vector2 value) => ViewDelta = value;

    public void NextGear()
    {
        if (!Car.Exists())
            return;
        // The car acts first and the event follows, so a listener sees the car after the request.
        // Without a car nothing is raised; with one, the event comes whether or not the gear
        // changed, since no result is checked.
        Car.NextGear();
        OnDriverAction?.Invoke(DriverAction.NextGear);
    }

    public void PrevGear()
    {
        if (!Car.Exists())
            return;
        Car.PrevGear();
        OnDriverAction?.Invoke(DriverAction.PrevGear);
    }

    // Lights and turn signals do nothing until cars carry a lights component.
    public void SwitchLights() { }

    public void SwitchLeftTurnSignal() { }

    public void SwitchRightTurnSignal() { }

    public void SwitchAlarm() { }

    public void ConnectTrailer()
    {
        if (!Car.Exists())
            return;
        Car.TryConnectDisconnectTrailer();
        OnDriverAction?.Invoke(DriverAction.ConnectTrailer);
    }

    public void ResetCar()
    {
        // Needs a bound Vehicle where the gear and trailer actions need Car; without one nothing
        // happens and no action is announced.
        if (!Vehicle.Exists())
            return;
        Vehicle.ResetVehicle();
        OnDriverAction?.Invoke(DriverAction.ResetCar);
    }

    public void RestoreCar()
    {
        if (!Vehicle.Exists())
            return;
        Vehicle.RestoreVehicle();
        OnDriverAction?.Invoke(DriverAction.RestoreCar);
    }

    public void ChangeView()
    {
        // Has no check for a car, so a view change is announced even when none is bound.
        OnChangeViewAction.SafeInvoke();
        OnDriverAction?.Invoke(DriverAction.ChangeView);
    }

    /// <summary>
    /// Looks for the player among the parents at each call and does nothing when there is none.
    /// Unlike the actions above, this raises no OnDriverAction here.
    /// </summary>
    public void TryExitFromCar() => GetComponentInParent<PlayerController>()?.ExitFromCar();

    protected override void OnDestroy()
    {
        // Otherwise the car would go on reading the last commands (a held throttle) of a gone player.
        if (Car is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
        // Raised after the car has been let go, so listeners no longer find this object as its
        // driver.
        OnDestroyAction.SafeInvoke();
    }
}
