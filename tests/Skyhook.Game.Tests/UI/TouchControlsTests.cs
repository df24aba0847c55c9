/*
 * Plays finger input against a small hand-built scene and checks what arrives at the shared user
 * input, the car and the player. Each test calls Build, which wires three steering schemes, their
 * pedals and the action buttons under an inactive root, wakes them together and returns them in a
 * Controls record. The tests then press, slide and lift numbered fingers at the fixed positions at
 * the top of the class. The index of the chosen scheme lives in the runtime's key-value store, so
 * a test that starts on another scheme writes it through beforeWake, and the restart test backs
 * that store with a file.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;
using Skyhook.Engine.UI;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap in
/// time with others that carry the same name.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class TouchControlsTests : IDisposable
{
    /// <summary>
    /// Each position is both where Build places a button and where a test puts its finger, so the
    /// two cannot drift apart. The pedals stand 200 px from each other, and a finger on one must
    /// not reach its neighbour.
    /// </summary>
    private static readonly Vector2 Accelerator = new(1800f, 200f);
    private static readonly Vector2 Brake = new(1600f, 200f);
    private static readonly Vector2 HandBrake = new(1400f, 200f);
    private static readonly Vector2 Boost = new(1800f, 450f);
    private static readonly Vector2 Left = new(150f, 200f);
    private static readonly Vector2 Right = new(400f, 200f);
    private static readonly Vector2 SwitchScheme = new(100f, 1000f);
    private static readonly Vector2 NextGear = new(900f, 1000f);
    private static readonly Vector2 Exit = new(1100f, 1000f);
    /// <summary>
    /// The order matches AllControls in Build, so the stored index picks the name as well: 0 is the
    /// wheel, 1 the buttons, 2 the tilt.
    /// </summary>
    private static readonly string[] SchemeNames = ["Steering wheel", "Buttons", "Tilt"];

    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test its own folder and
    /// no state file leaks from one test to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-touch-" + Guid.NewGuid().ToString("N"));

    public TouchControlsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // An IOException, for example from a file that is still open, is dropped so that cleaning
        // up does not fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed record Controls(HudRig Rig, MobileUI Ui, CarController Car, SteerWheelControls Wheel, ButtonControls Buttons, AccelerometerControls Tilt);

    /// <summary>
    /// The three schemes with their pedals at the same places, the action buttons and the scheme
    /// switch, put together as a scene would and woken as one, on a touch device with a bound car.
    /// </summary>
    private Controls Build(bool mobile = true, string? statePath = null, Action<CarController>? tune = null, Action<HudRig>? beforeWake = null)
    {
        var rig = new HudRig(mobile);
        // The store is swapped before the car and the controls exist, so whatever they read on
        // waking comes from this file. Without a path the rig keeps the store it came with.
        if (statePath is not null)
            rig.Runtime.UseStore(KeyValueStore.Open(statePath, rig.Runtime.Log));
        var car = rig.BoundCar(tune);
        var root = rig.Scheme("Touch controls");
        // The root stays inactive while components are added, because they need the references
        // assigned below before they wake. Adding them to an active root would wake each one half
        // wired.
        root.SetActive(false);
        var ui = root.AddComponent<MobileUI>();
        ui.UserInput = rig.Input;
        ui.PlayerController = rig.Player;

        (ButtonCustom, ButtonCustom, ButtonCustom, ButtonCustom) Pedals(SceneObject scheme) =>
            (rig.Button("Accelerator", Accelerator, scheme), rig.Button("Brake", Brake, scheme), rig.Button("Handbrake", HandBrake, scheme), rig.Button("Boost", Boost, scheme));

        var wheelScheme = Child(rig, root, SchemeNames[0]);
        var wheel = wheelScheme.AddComponent<SteerWheelControls>();
        (wheel.AccelerationBtn, wheel.BrakeReverseBtn, wheel.HandBrakeBtn, wheel.BoostBtn) = Pedals(wheelScheme);
        var wheelFace = rig.Element("Wheel", new Vector2(400f, 500f), new Vector2(300f, 300f), wheelScheme);
        wheelFace.Object.AddComponent<Image>();
        wheel.SteerWheelUI = wheelFace.Object.AddComponent<SteerWheelUI>();

        var buttonScheme = Child(rig, root, SchemeNames[1]);
        var buttons = buttonScheme.AddComponent<ButtonControls>();
        (buttons.AccelerationBtn, buttons.BrakeReverseBtn, buttons.HandBrakeBtn, buttons.BoostBtn) = Pedals(buttonScheme);
        buttons.LeftSteerBtn = rig.Button("Left", Left, buttonScheme);
        buttons.RightSteerBtn = rig.Button("Right", Right, buttonScheme);
        // The accelerator, the steering buttons and the boost of this scheme are wired by method
        // name with a fixed argument: 1 on press and 0 on release for the pedal, -1, 0 or 1 for
        // steering. The brake gets no call here, and a later test relies on that.
        buttons.AccelerationBtn!.OnPointerDownAction.AddPersistentCall(buttons, nameof(ButtonControls.SetAcceleration), 1f);
        buttons.AccelerationBtn.OnPointerUpAction.AddPersistentCall(buttons, nameof(ButtonControls.SetAcceleration), 0f);
        buttons.LeftSteerBtn.OnPointerDownAction.AddPersistentCall(buttons, nameof(ButtonControls.setSteering), -1);
        buttons.LeftSteerBtn.OnPointerUpAction.AddPersistentCall(buttons, nameof(ButtonControls.setSteering), 0);
        buttons.RightSteerBtn.OnPointerDownAction.AddPersistentCall(buttons, nameof(ButtonControls.setSteering), 1);
        buttons.RightSteerBtn.OnPointerUpAction.AddPersistentCall(buttons, nameof(ButtonControls.setSteering), 0);
        // Boost listens to enter and exit instead of down and up, so it holds for as long as a
        // finger is over the button, wherever the press began.
        buttons.BoostBtn!.OnPointerEnterAction.AddPersistentCall(buttons, nameof(ButtonControls.SetBoost), true);
        buttons.BoostBtn.OnPointerExitAction.AddPersistentCall(buttons, nameof(ButtonControls.SetBoost), false);

        var tiltScheme = Child(rig, root, SchemeNames[2]);
        var tilt = tiltScheme.AddComponent<AccelerometerControls>();
        (tilt.AccelerationBtn, tilt.BrakeReverseBtn, tilt.HandBrakeBtn, tilt.BoostBtn) = Pedals(tiltScheme);

        // The position in this list is the number kept under MobileControlsIndexKey. Reordering it
        // changes which scheme the tests' stored indices select.
        ui.AllControls = [wheel, buttons, tilt];
        ui.SelectNextControl = rig.Button("Switch", SwitchScheme, root);
        ui.CurrentControlText = rig.Element("Scheme name", new Vector2(300f, 1000f), new Vector2(200f, 50f), root).Object.AddComponent<Label>();
        ui.NextGearBtn = rig.Button("Next gear", NextGear, root);
        ui.ExitFromCar = rig.Button("Leave car", Exit, root);
        // Runs when all is wired but nothing under the root is awake, the last moment to set what
        // the controls read on waking, such as the stored index or whether the player sits in the
        // car.
        beforeWake?.Invoke(rig);
        root.SetActive(true);
        rig.Frames();
        return new Controls(rig, ui, car, wheel, buttons, tilt);
    }

    private static SceneObject Child(HudRig rig, SceneObject parent, string name)
    {
        // The child is stretched over its parent, so buttons placed under any scheme share one
        // coordinate space and the pedals can lie at the same spots.
        var rt = rig.Runtime.CreateObject(name, parent.Node).AddComponent<RectTransform>();
        rt.Stretch();
        return rt.Object;
    }

    /// <summary>
    /// Reads each scheme's own flag, not whether its parents are active, and returns the names in
    /// list order. One name in the result proves that the other schemes are off.
    /// </summary>
    private static string[] Active(MobileUI ui) => ui.AllControls.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name).ToArray();

    // ---- the button ----

    [Fact]
    public void TheButtonReportsEnterDownUpExitAndLetsGoWhenHidden()
    {
        // Four listeners write to one journal, so the test checks the order of the events as well
        // as their number. A press gives enter before down, and a lift gives up before exit.
        var c = Build();
        var pedal = c.Wheel.AccelerationBtn!;
        var journal = new List<string>();
        pedal.OnPointerEnterAction.AddListener(() => journal.Add("enter"));
        pedal.OnPointerExitAction.AddListener(() => journal.Add("exit"));
        pedal.OnPointerDownAction.AddListener(() => journal.Add("down"));
        pedal.OnPointerUpAction.AddListener(() => journal.Add("up"));

        c.Rig.FingerDown(0, Accelerator);
        Assert.True(pedal.Pressed && pedal.PointerEnter);
        c.Rig.FingerUp(0);
        Assert.Equal(["enter", "down", "up", "exit"], journal);

        // Slid off while held: out at once, but released only when the finger lifts.
        journal.Clear();
        c.Rig.FingerDown(0, Accelerator);
        // No button lies at this point, so the slide leaves the pedal without entering another
        // one.
        c.Rig.FingerMove(0, new Vector2(1000f, 600f));
        Assert.Equal(["enter", "down", "exit"], journal);
        c.Rig.FingerUp(0);
        Assert.Equal(["enter", "down", "exit", "up"], journal);

        // Hidden while held: up, then exit.
        journal.Clear();
        c.Rig.FingerDown(0, Accelerator);
        // No frame runs between hiding the pedal and the checks, so the release has to happen
        // during the deactivation itself.
        pedal.Object.SetActive(false);
        Assert.Equal(["enter", "down", "up", "exit"], journal);
        Assert.False(pedal.Pressed || pedal.PointerEnter);
    }

    [Fact]
    public void TwoFingersOnOneButtonHoldItUntilTheLastLetsGo()
    {
        var c = Build();
        c.Rig.FingerDown(0, Accelerator);
        // The second finger lands 20 px off the centre, still on the same pedal. Lifting the first
        // must not zero the input, so the button has to keep track of both fingers.
        c.Rig.FingerDown(1, Accelerator + new Vector2(20f, 20f));
        c.Rig.FingerUp(0);
        Assert.True(c.Wheel.AccelerationBtn!.Pressed);
        Assert.Equal(1f, c.Rig.Input.Acceleration);
        c.Rig.FingerUp(1);
        Assert.Equal(0f, c.Rig.Input.Acceleration);
    }

    // ---- pedals ----

    [Fact]
    public void TwoFingersOnTwoPedalsPressBothAndLiftingOneReleasesOnlyIt()
    {
        var c = Build();
        c.Rig.FingerDown(0, Accelerator);
        c.Rig.FingerDown(1, Brake);
        Assert.Equal((1f, 1f), (c.Rig.Input.Acceleration, c.Rig.Input.BrakeReverse));
        c.Rig.FingerUp(0);
        Assert.Equal((0f, 1f), (c.Rig.Input.Acceleration, c.Rig.Input.BrakeReverse));
        c.Rig.FingerUp(1);
        Assert.Equal((0f, 0f), (c.Rig.Input.Acceleration, c.Rig.Input.BrakeReverse));
    }

    [Fact]
    public void AFingerSlidingFromTheBrakeOntoTheHandbrakePullsItWhileOver()
    {
        // The press stays with the button where the finger went down, while the handbrake follows
        // whatever the finger is over. One finger can therefore work both pedals at once, as the
        // values after the move show.
        var c = Build();
        c.Rig.FingerDown(0, Brake);
        c.Rig.FingerMove(0, HandBrake);
        Assert.True(c.Rig.Input.HandBrake);
        Assert.Equal(1f, c.Rig.Input.BrakeReverse); // the brake keeps the press until the finger lifts
        c.Rig.FingerMove(0, HandBrake + new Vector2(0f, 300f));
        Assert.False(c.Rig.Input.HandBrake);
        c.Rig.FingerUp(0);
        Assert.Equal(0f, c.Rig.Input.BrakeReverse);
    }

    [Fact]
    public void SwitchingSchemesWhileTheAcceleratorIsHeldReleasesIt()
    {
        // The finger stays down during the switch. The next scheme has its accelerator at the same
        // place, but the input must read 0 at once and not pass on to the new pedal.
        var c = Build();
        c.Rig.FingerDown(0, Accelerator);
        Assert.Equal(1f, c.Rig.Input.Acceleration);
        c.Ui.OnSelectNextControl();
        Assert.Equal(0f, c.Rig.Input.Acceleration);
        Assert.Equal(["Buttons"], Active(c.Ui));
    }

    [Fact]
    public void TheButtonSchemeSteersFullLeftFullRightOrStraightAndItsBoostPressesTheAccelerator()
    {
        var c = Build(beforeWake: rig => rig.Runtime.Store.SetInt(MobileUI.MobileControlsIndexKey, 1));
        Assert.Equal(["Buttons"], Active(c.Ui));
        c.Rig.FingerDown(0, Left);
        Assert.Equal(-1f, c.Rig.Input.TargetHorizontal);
        c.Rig.FingerUp(0);
        Assert.Equal(0f, c.Rig.Input.TargetHorizontal);
        c.Rig.FingerDown(0, Right);
        Assert.Equal(1f, c.Rig.Input.TargetHorizontal);
        c.Rig.FingerUp(0);

        // One touch on boost must raise two inputs, the boost and full acceleration, and lifting
        // the finger must clear both.
        c.Rig.FingerDown(0, Boost);
        Assert.True(c.Rig.Input.Boost);
        Assert.Equal(1f, c.Rig.Input.Acceleration);
        c.Rig.FingerUp(0);
        Assert.False(c.Rig.Input.Boost);
        Assert.Equal(0f, c.Rig.Input.Acceleration);
        c.Rig.FingerDown(0, Brake);
        Assert.Equal(1f, c.Rig.Input.BrakeReverse); // the brake it wires itself
    }

    // ---- the root ----

    [Fact]
    public void CyclingPastTheLastSchemeReturnsToTheFirstAndTheChoiceSurvivesARestart()
    {
        string state = Path.Combine(_folder, "state.json");
        // Starting at index 2, the last scheme, makes the next switch wrap: 2 + 1 gives 3, which
        // becomes 0. The direct call after it moves on to 1, the value that the file must hold.
        var c = Build(statePath: state, beforeWake: rig => rig.Runtime.Store.SetInt(MobileUI.MobileControlsIndexKey, 2));
        Assert.Equal(["Tilt"], Active(c.Ui));
        Assert.Equal("Tilt", c.Ui.CurrentControlText!.Text);

        c.Rig.FingerDown(0, SwitchScheme);
        c.Rig.FingerUp(0);
        Assert.Equal(["Steering wheel"], Active(c.Ui));
        Assert.Equal("Steering wheel", c.Ui.CurrentControlText.Text);
        Assert.Equal(0, c.Rig.Runtime.Store.GetInt(MobileUI.MobileControlsIndexKey));
        c.Ui.OnSelectNextControl();
        c.Rig.Frames(); // the store writes its file at the end of the frame
        c.Rig.Runtime.Shutdown();

        // No beforeWake is passed here, so index 1 can only have come from the file written by the
        // first runtime.
        var again = Build(statePath: state);
        Assert.Equal(["Buttons"], Active(again.Ui));
    }

    [Fact]
    public void AStoredSchemeBeyondTheSchemesThereAreWrapsRound()
    {
        var c = Build(beforeWake: rig => rig.Runtime.Store.SetInt(MobileUI.MobileControlsIndexKey, 7));
        Assert.Equal(["Buttons"], Active(c.Ui)); // 7 in three schemes is the second
    }

    [Fact]
    public void OnTheDesktopTheControlsHideThemselvesAndDriveNothing()
    {
        var c = Build(mobile: false);
        Assert.False(c.Ui.Object.ActiveSelf);
        Assert.Null(c.Wheel.UserInput);
        // The event is raised directly because a finger cannot reach a hidden button. The scheme
        // was given no UserInput, so the call must leave the acceleration at 0.
        c.Wheel.AccelerationBtn!.OnPointerDownAction.Invoke();
        Assert.Equal(0f, c.Rig.Input.Acceleration);
    }

    [Fact]
    public void ActionButtonsReachTheCarAndLeaveCarShowsOnlyWhenThePlayerMayGetOut()
    {
        // With the automatic gearbox off, only the button can bring the car from neutral into gear
        // 1. The 30 frames show that the gear then stays.
        var c = Build(tune: car => car.Gearbox.AutomaticGearBox = false);
        Assert.False(c.Ui.ExitFromCar!.Object.ActiveSelf);
        c.Rig.FingerDown(0, NextGear);
        c.Rig.FingerUp(0);
        c.Rig.Frames(30);
        Assert.Equal(1, c.Car.CurrentGear);

        // The player enters the car before the controls wake, which is what makes the leave button
        // visible. Pressing it must end in a player that is no longer initialized.
        var entered = Build(beforeWake: rig => rig.Player.EnterInCar(rig.Player.Car!));
        Assert.True(entered.Ui.ExitFromCar!.Object.ActiveSelf);
        entered.Rig.FingerDown(0, Exit);
        entered.Rig.FingerUp(0);
        Assert.False(entered.Rig.Player.IsInitialized);
    }
}
