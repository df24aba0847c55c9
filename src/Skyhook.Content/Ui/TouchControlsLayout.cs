/*
 * Builds the on-screen driving controls as one canvas and wires them to a MobileUI component,
 * which Build returns. Each requested scheme becomes a full-screen object with its own controls
 * component and its own set of pedals, while the gear buttons, top row and sliding panel are made
 * once on the root and shared. Scheme builders fill in the button fields of their controls; only
 * the buttons scheme also binds pointer events to methods here. Pedal, RoundIcon and the UiBuild
 * helpers do the drawing. Offsets are measured from the anchored corner, so negative x runs left
 * from the right edge and negative y runs down from the top.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.UI;
using static Skyhook.Content.Ui.UiBuild;

namespace Skyhook.Content.Ui;

/// <summary>
/// The touch controls: three schemes (steering wheel, buttons, tilt), each with the pedals in the
/// bottom-right corner and its steering in the bottom-left; the gear buttons above the pedals;
/// along the top-left the scheme switch, the camera button and the sliding panel of extra
/// buttons. Laid out for a 1920x1080 canvas, every piece anchored to its corner. The root hides
/// itself unless the game runs with touch controls.
/// </summary>
public static class TouchControlsLayout
{
    public const string Name = "Touch controls";
    /// <summary>
    /// The scheme names double as identifiers: callers pass them to Build, its switch matches on
    /// them, and they name the scheme objects.
    /// </summary>
    public const string WheelScheme = "Steering wheel";
    public const string ButtonsScheme = "Buttons";
    public const string TiltScheme = "Tilt";

    /// <summary>The schemes in the order the switch button cycles through them; the first is shown until the player picks another.</summary>
    public static readonly string[] SchemeOrder = [WheelScheme, ButtonsScheme, TiltScheme];

    /// <summary>
    /// The top row's buttons are 66 high and start 20 below the edge, so they end at -86 and the
    /// open panel hangs 18 units under them.
    /// </summary>
    public const float PanelOpenY = -104f;   // anchored height of the open panel, just under the top row
    /// <summary>
    /// The panel's pivot is its top-left corner and it is 270 high, so at 320 its bottom edge is
    /// still 50 units above the screen. A taller panel needs a larger value.
    /// </summary>
    public const float PanelCloseY = 320f;   // ... closed: above the screen's top edge

    /// <summary>
    /// The touch controls for the player <paramref name="input"/>, under <paramref name="parent"/>.
    /// <paramref name="schemes"/> picks the schemes and their cycling order (names from
    /// <see cref="SchemeOrder"/>); all three in that order when none are given.
    /// </summary>
    public static MobileUI Build(Runtime runtime, SceneNode parent, CarControllerInput input, params string[] schemes)
    {
        // Calling without names gives an empty array, which here means the full default order.
        if (schemes.Length == 0)
            schemes = SchemeOrder;
        // Names are checked before any object is created, so a bad one throws without leaving half
        // a canvas behind. The check also lets the last arm of the switch below stand for tilt
        // alone. Repeated names pass, and each builds its own copy.
        foreach (var name in schemes)
            if (!SchemeOrder.Contains(name))
                throw new ArgumentException($"There is no touch scheme \"{name}\"; the schemes are {string.Join(", ", SchemeOrder)}.", nameof(schemes));
        var canvas = ScreenCanvas(runtime, Name, parent, sortOrder: 20);
        var root = canvas.Object;
        // Fingers only: the keys and the pad that drive the car must not move a focus over the controls.
        runtime.CreateObject("Event system", root.Node).AddComponent<EventSystem>().SendNavigationEvents = false;
        var ui = root.AddComponent<MobileUI>();
        ui.UserInput = input;

        // The list keeps the caller's order. ToList matters because Select is lazy: it makes the
        // scheme objects exist now, before the shared buttons are added to the root. The cast
        // gives the switch arms the common type BaseControls.
        ui.AllControls = schemes.Select(name => name switch
        {
            WheelScheme => (BaseControls)WheelControls(runtime, root),
            ButtonsScheme => ButtonControlsScheme(runtime, root, input),
            _ => TiltControls(runtime, root),
        }).ToList();

        // Gear buttons belong to the root, so one pair serves every scheme. At 92 units each, with
        // bottoms at 290 and 392, they stack with a gap of 10 above the brake pedal, whose top is
        // at 256.
        ui.NextGearBtn = RoundIcon(runtime, root, "Gear up", BottomRight, new Vector2(-300f, 392f), 92f, HudArt.ChevronUp);
        ui.PrevGearBtn = RoundIcon(runtime, root, "Gear down", BottomRight, new Vector2(-300f, 290f), 92f, HudArt.ChevronDown);

        var (switchButton, schemeName) = SchemeSwitch(runtime, root);
        ui.SelectNextControl = switchButton;
        ui.CurrentControlText = schemeName;
        // Placed after the scheme switch, which ends at 24 + 322 = 346; this button runs from 364
        // to 430, leaving room for the panel button at 444.
        var camera = RoundIcon(runtime, root, "Camera", TopLeft, new Vector2(364f, -20f), 66f, HudArt.CameraView);
        // The lens is a second layer over the camera icon. Its centre, 33, and its factor, 0.56,
        // repeat what RoundIcon works out for a 66-unit button, so the two must change together to
        // stay aligned.
        Image(At(runtime, camera.Object, "Lens", new Vector2(33f, 33f), new Vector2(66f * 0.56f, 66f * 0.56f)), HudArt.CameraLens, HudPalette.Panel);
        ui.ChangeViewBtn = camera;
        BuildPanel(runtime, root, ui);
        return ui;
    }

    /// <summary>
    /// A thumb stick (for walking on foot): a ring with a knob, its middle at <paramref name="offset"/>
    /// from <paramref name="anchor"/> of <paramref name="parent"/>, reaching <see cref="MobileStickUI.MaxRadius"/> out.
    /// </summary>
    public static MobileStickUI BuildThumbStick(Runtime runtime, SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        // The pivot is given apart from the anchor so that the offset places the middle of the
        // ring, not its corner.
        var area = Element(runtime, parent, "Thumb stick", anchor, Middle, offset, new Vector2(440f, 440f));
        // The image is added directly because the Image helper turns pointer hits off, and this
        // ring has to receive the finger.
        var face = area.Object.AddComponent<Image>();
        face.Sprite = HudArt.RoundButton;
        face.Color = HudPalette.Control;
        Image(runtime, area.Object, "Rim", HudArt.RoundButtonRim, HudPalette.ControlEdge);
        // The knob's anchored position is its offset from the middle, which is what the stick moves.
        var knob = Element(runtime, area.Object, "Knob", Middle, Vector2.Zero, new Vector2(150f, 150f));
        // The stick component sits on the ring that takes the touch, and is given the knob's image
        // to move. The knob itself lets pointers through to the ring.
        var stick = area.Object.AddComponent<MobileStickUI>();
        stick.StickIcon = Image(knob, HudArt.RoundButton, HudPalette.ControlIcon);
        return stick;
    }

    // ---- schemes ----

    private static SteerWheelControls WheelControls(Runtime runtime, SceneObject root)
    {
        var scheme = SchemeRoot(runtime, root, WheelScheme);
        var controls = scheme.AddComponent<SteerWheelControls>();
        (controls.AccelerationBtn, controls.BrakeReverseBtn, controls.HandBrakeBtn, controls.BoostBtn) = Pedals(runtime, scheme);

        // A middle pivot puts the wheel's centre at (260, 250). The wheel inside is centred at
        // 190, half of the area's 380.
        var area = Element(runtime, scheme, "Wheel area", BottomLeft, Middle, new Vector2(260f, 250f), new Vector2(380f, 380f));
        Image(runtime, area.Object, "Backing", HudArt.Disc, HudPalette.Control);
        var wheelRect = At(runtime, area.Object, "Wheel", new Vector2(190f, 190f), new Vector2(360f, 360f));
        // Added directly, as with the thumb stick, so that the wheel's face can be touched; the
        // backing and the marker are decorations.
        var face = wheelRect.Object.AddComponent<Image>();
        face.Sprite = HudArt.SteeringWheel;
        face.Color = HudPalette.ControlIcon;
        // The marker is a child of the wheel, so it turns with it, while the backing belongs to
        // the area and stays still.
        Image(runtime, wheelRect.Object, "Marker", HudArt.SteeringMarker, HudPalette.Accent);
        controls.SteerWheelUI = wheelRect.Object.AddComponent<SteerWheelUI>();
        return controls;
    }

    /// <summary>
    /// Unlike the other two schemes, this one takes the player input, because its handbrake calls
    /// it directly.
    /// </summary>
    private static ButtonControls ButtonControlsScheme(Runtime runtime, SceneObject root, CarControllerInput input)
    {
        var scheme = SchemeRoot(runtime, root, ButtonsScheme);
        var controls = scheme.AddComponent<ButtonControls>();
        var (accelerator, brake, handBrake, boost) = Pedals(runtime, scheme);
        // Bottom-left pivots put the arrows at 60 to 250 and 290 to 480, leaving 40 units between
        // them.
        var left = RoundIcon<ButtonCustom>(runtime, scheme, "Steer left", BottomLeft, new Vector2(60f, 70f), 190f, HudArt.ArrowLeft);
        var right = RoundIcon<ButtonCustom>(runtime, scheme, "Steer right", BottomLeft, new Vector2(290f, 70f), 190f, HudArt.ArrowRight);
        (controls.AccelerationBtn, controls.BrakeReverseBtn, controls.LeftSteerBtn, controls.RightSteerBtn, controls.HandBrakeBtn, controls.BoostBtn) =
            (accelerator, brake, left, right, handBrake, boost);

        // Scene bindings of this scheme (its brake it wires itself).
        accelerator.OnPointerDownAction.AddPersistentCall(controls, nameof(ButtonControls.SetAcceleration), 1f);
        // Each press needs its matching release call; without this one the acceleration set to 1
        // on pointer down would not be set back to 0 here.
        accelerator.OnPointerUpAction.AddPersistentCall(controls, nameof(ButtonControls.SetAcceleration), 0f);
        // Steering takes whole numbers, -1 for left and 1 for right, while acceleration takes
        // floats and the switches take booleans; the argument has to suit the named method.
        left.OnPointerDownAction.AddPersistentCall(controls, nameof(ButtonControls.setSteering), -1);
        left.OnPointerUpAction.AddPersistentCall(controls, nameof(ButtonControls.setSteering), 0);
        right.OnPointerDownAction.AddPersistentCall(controls, nameof(ButtonControls.setSteering), 1);
        // Either arrow's release sends 0, so letting go of one centres the steering even if the
        // other is still held.
        right.OnPointerUpAction.AddPersistentCall(controls, nameof(ButtonControls.setSteering), 0);
        // Handbrake and boost follow enter and exit rather than down and up, so a finger can slide
        // onto them from a pedal. The handbrake goes straight to the player input, boost through
        // the scheme's controls.
        handBrake.OnPointerEnterAction.AddPersistentCall(input, nameof(CarControllerInput.SetHandBrake), true);
        handBrake.OnPointerExitAction.AddPersistentCall(input, nameof(CarControllerInput.SetHandBrake), false);
        boost.OnPointerEnterAction.AddPersistentCall(controls, nameof(ButtonControls.SetBoost), true);
        boost.OnPointerExitAction.AddPersistentCall(controls, nameof(ButtonControls.SetBoost), false);
        return controls;
    }

    private static AccelerometerControls TiltControls(Runtime runtime, SceneObject root)
    {
        var scheme = SchemeRoot(runtime, root, TiltScheme);
        var controls = scheme.AddComponent<AccelerometerControls>();
        (controls.AccelerationBtn, controls.BrakeReverseBtn, controls.HandBrakeBtn, controls.BoostBtn) = Pedals(runtime, scheme);

        // The sign only informs: everything in it is made with helpers that let pointers through.
        var sign = Element(runtime, scheme, "Tilt sign", BottomLeft, new Vector2(60f, 70f), new Vector2(330f, 190f)).Object;
        Image(runtime, sign, "Backing", HudArt.Panel, HudPalette.Control);
        var phone = At(runtime, sign, "Phone", new Vector2(82f, 95f), new Vector2(130f, 130f));
        Image(phone, HudArt.TiltPhone, HudPalette.ControlIcon);
        // TiltIndicator turns the RectTransform of its own object, so it must be on the phone and
        // not on the sign. With its default Lean of 0.5, an X reading of 0.2 gives -0.2 * 90 * 0.5
        // = -9 degrees.
        phone.Object.AddComponent<TiltIndicator>();
        Label(At(runtime, sign, "Caption", new Vector2(236f, 112f), new Vector2(170f, 40f)), "Tilt to steer", 26f, HudPalette.Text, HudFonts.Captions);
        Label(At(runtime, sign, "Keys", new Vector2(236f, 72f), new Vector2(170f, 30f)), "keys  ,  and  .", 20f, HudPalette.TextDim, HudFonts.Captions);
        return controls;
    }

    /// <summary>
    /// The scheme's object covers the whole canvas, so corner anchors inside it mean the screen's
    /// corners, and one object holds all that belongs to the scheme.
    /// </summary>
    private static SceneObject SchemeRoot(Runtime runtime, SceneObject root, string name) => Fill(runtime, root, name).Object;

    /// <summary>Accelerator, brake, handbrake and boost, the same on every scheme.</summary>
    private static (ButtonCustom Accelerator, ButtonCustom Brake, ButtonCustom HandBrake, ButtonCustom Boost) Pedals(Runtime runtime, SceneObject scheme)
    {
        // Each call makes a fresh set for the given scheme. Measured leftwards from the right
        // edge, the accelerator covers 64 to 214, the brake 246 to 418 and the handbrake 452 to
        // 584. Boost sits above the accelerator, whose top is at 56 + 280 = 336.
        var accelerator = Pedal(runtime, scheme, "Accelerator", new Vector2(-64f, 56f), new Vector2(150f, 280f), HudPalette.Accelerator);
        var brake = Pedal(runtime, scheme, "Brake", new Vector2(-246f, 56f), new Vector2(172f, 200f), HudPalette.Brake);
        // ButtonCustom is asked for here because the buttons scheme binds to its pointer down, up,
        // enter and exit actions.
        var handBrake = RoundIcon<ButtonCustom>(runtime, scheme, "Handbrake", BottomRight, new Vector2(-452f, 60f), 132f, HudArt.HandbrakeLight);
        var boost = RoundIcon<ButtonCustom>(runtime, scheme, "Boost", BottomRight, new Vector2(-74f, 362f), 130f, HudArt.Bolt);
        return (accelerator, brake, handBrake, boost);
    }

    private static ButtonCustom Pedal(Runtime runtime, SceneObject parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var rect = Element(runtime, parent, name, BottomRight, offset, size);
        // At rest the pedal shows 0.8 of its colour and alpha, for example 0.8 * 0.8 = 0.64 alpha.
        // The button helper's 1.25 brightening brings that back to the given colour, and a press
        // makes it fully opaque.
        var button = Button<ButtonCustom>(rect, HudArt.SquareButton, color * new Color(0.8f, 0.8f, 0.8f, 0.8f), color.WithAlpha(1f));
        Image(runtime, rect.Object, "Ribs", HudArt.PedalRibs, new Color(0f, 0f, 0f, 0.28f));
        return button;
    }

    private static Button RoundIcon(Runtime runtime, SceneObject parent, string name, Vector2 anchor, Vector2 offset, float size, Sprite icon) =>
        RoundIcon<Button>(runtime, parent, name, anchor, offset, size, icon);

    /// <summary>
    /// Layers a rim and an icon over a round face. Only the face takes the pointer, so a touch on
    /// the icon still reaches the button. T lets callers choose between a plain Button and one with
    /// pointer actions.
    /// </summary>
    private static T RoundIcon<T>(Runtime runtime, SceneObject parent, string name, Vector2 anchor, Vector2 offset, float size, Sprite icon) where T : Button, new()
    {
        var rect = Element(runtime, parent, name, anchor, offset, new Vector2(size, size));
        var button = Button<T>(rect, HudArt.RoundButton, HudPalette.Control, HudPalette.Accent);
        Image(runtime, rect.Object, "Rim", HudArt.RoundButtonRim, HudPalette.ControlEdge);
        // The icon is centred and takes 0.56 of the button: a size of 92 gives a centre of 46 and
        // an icon about 51.5 wide.
        Image(At(runtime, rect.Object, "Icon", new Vector2(size, size) * 0.5f, new Vector2(size, size) * 0.56f), icon, HudPalette.ControlIcon);
        return button;
    }

    // ---- top row and panel ----

    private static (Button Button, Label Name) SchemeSwitch(Runtime runtime, SceneObject root)
    {
        var rect = Element(runtime, root, "Next scheme", TopLeft, new Vector2(24f, -20f), new Vector2(322f, 66f));
        var button = Button<Button>(rect, HudArt.Pill, HudPalette.Control, HudPalette.Accent);
        Image(At(runtime, rect.Object, "Icon", new Vector2(36f, 33f), new Vector2(46f, 46f)), HudArt.Cycle, HudPalette.ControlIcon);
        // Anchored to the middle of the pill's left edge, the name starts at 66, clear of the
        // icon, which ends at 36 + 23 = 59. The label is returned so that MobileUI can hold it as
        // CurrentControlText.
        var name = Label(Element(runtime, rect.Object, "Scheme", new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(240f, 50f)), WheelScheme, 27f,
            HudPalette.Text, HudFonts.Captions, TextAnchor.MiddleLeft);
        return (button, name);
    }

    private static void BuildPanel(Runtime runtime, SceneObject root, MobileUI ui)
    {
        // Open and close share one spot, so the player taps the same place for both; the panel
        // component is given the two buttons.
        var open = RoundIcon(runtime, root, "Open panel", TopLeft, new Vector2(444f, -20f), 66f, HudArt.MenuLines);
        var close = RoundIcon(runtime, root, "Close panel", TopLeft, new Vector2(444f, -20f), 66f, HudArt.Cross);

        const int columns = 5;
        const float cell = 116f, gap = 10f, pad = 14f;
        // The size follows from the grid: 28 + 5 * 116 + 4 * 10 = 648 wide and 28 + 2 * 116 + 10 =
        // 270 high. It starts at the closed height, out of sight.
        var panelRect = Element(runtime, root, "Buttons panel", TopLeft, new Vector2(24f, PanelCloseY), new Vector2(pad * 2 + columns * cell + (columns - 1) * gap, pad * 2 + 2 * cell + gap));
        Image(panelRect, HudArt.Panel, HudPalette.Panel);
        var panel = panelRect.Object.AddComponent<MobileButtonsPanel>();
        panel.OpenY = PanelOpenY;
        panel.CloseY = PanelCloseY;
        panel.OpenButton = open;
        panel.CloseButton = close;

        // Shared with Cell, which advances it on each call, so buttons fill the rows from left to
        // right in call order.
        int index = 0;
        Button Cell(string caption, Sprite icon)
        {
            // Index 6 gives column 1, row 1, so x = 14 + 126 = 140 and y = -(14 + 126) = -140,
            // negative because it is measured down from the panel's top.
            int col = index % columns, row = index / columns;
            index++;
            var at = new Vector2(pad + col * (cell + gap), -(pad + row * (cell + gap)));
            var rect = Element(runtime, panelRect.Object, caption, TopLeft, at, new Vector2(cell, cell));
            var button = Button<Button>(rect, HudArt.SquareButton, HudPalette.Control, HudPalette.Accent);
            // The icon is set above the middle, at 0.6 of the cell's height, to leave the bottom
            // strip for the caption.
            Image(At(runtime, rect.Object, "Icon", new Vector2(cell * 0.5f, cell * 0.6f), new Vector2(cell * 0.5f, cell * 0.5f)), icon, HudPalette.ControlIcon);
            Label(At(runtime, rect.Object, "Caption", new Vector2(cell * 0.5f, 18f), new Vector2(cell, 26f)), caption, 17f, HudPalette.TextDim, HudFonts.Captions);
            return button;
        }
        // The ten calls fill the two rows of five exactly. An eleventh would start a third row
        // below the panel's edge unless its height, and with it PanelCloseY, grew too.
        ui.SwitchLightsBtn = Cell("Lights", HudArt.Headlight);
        ui.SwitchLeftTurnSignalBtn = Cell("Left", HudArt.TurnLeft);
        ui.SwitchRightTurnSignalBtn = Cell("Right", HudArt.TurnRight);
        ui.SwitchAlarmBtn = Cell("Hazard", HudArt.Hazard);
        ui.ConnectTrailerBtn = Cell("Trailer", HudArt.Trailer);
        ui.ResetCarBtn = Cell("Reset", HudArt.ResetCar);
        ui.RestoreCarBtn = Cell("Repair", HudArt.Repair);
        ui.RestartSceneBtn = Cell("Restart", HudArt.Restart);
        ui.SetNextCarBtn = Cell("Next car", HudArt.NextCar);
        ui.ExitFromCar = Cell("Leave car", HudArt.LeaveCar);
    }
}
