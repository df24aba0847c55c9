/*
 * Drives a whole player rig with scripted keys, mouse, gamepad and fingers, and checks what
 * arrives at the input component and the car. A test builds a PlayerRig, hands a car to the
 * player, sets device states on rig.Keys and runs frames, since device states take effect only
 * when a frame reads them. UseBindingsFromInputManager switches between fixed keys and named
 * bindings, and a mobile rig takes its values from the on-screen setters. The tests share static
 * game state, so they belong to the shared collection.
 */
using System.Numerics;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;
using Skyhook.Game.Damage;
using Skyhook.Game.Vehicle;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Player;

[Collection(SharedStateCollection.Name)]
public class CarControllerInputTests
{
    /// <summary>
    /// Up and down are one axis whose sign picks the pedal, so the other pedal must read zero. The
    /// comparison comes after 30 frames and to two decimals, so it checks the settled value and not
    /// the way there.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.UpArrow, 1f, 0f)]
    [InlineData(KeyCode.W, 1f, 0f)]
    [InlineData(KeyCode.DownArrow, 0f, 1f)]
    [InlineData(KeyCode.S, 0f, 1f)]
    public void KeyModeSplitsTheVerticalAxisIntoPedals(KeyCode key, float acceleration, float brake)
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Keys.Press(key);
        rig.Frames(30);
        Assert.Equal(acceleration, car.CarControl!.Acceleration, 2);
        Assert.Equal(brake, car.CarControl.BrakeReverse, 2);
    }

    [Fact]
    public void SteeringKeysReachTheCarSmoothed()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Keys.Press(KeyCode.RightArrow);
        rig.Frames(2);
        // After two frames the value must have left 0 without having reached 1, which tells
        // smoothing from a direct copy of the key. The 30 frames that follow let it arrive.
        float early = rig.Input.Horizontal;
        rig.Frames(30);
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.Equal(1f, rig.Input.Horizontal, 3);
        Assert.Equal(1f, car.HorizontalControl, 3);
    }

    [Fact]
    public void HandbrakeBoostAndPitchKeys()
    {
        var rig = new PlayerRig();
        rig.Player.Initialize(rig.Car());
        // Both pitch keys are held on purpose: up wins over down, so the pitch is 1 and not 0.
        rig.Keys.Press(KeyCode.Space).Press(KeyCode.LeftAlt).Press(KeyCode.Keypad8).Press(KeyCode.Keypad2);
        rig.Frames(4);
        Assert.True(rig.Input.HandBrake);
        Assert.True(rig.Input.Boost);
        Assert.Equal(1f, rig.Input.Pitch);
    }

    [Fact]
    public void ResetKeyPutsTheCarBackUpright()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Frames(10);
        // Half a turn about Z puts the car on its roof, with its up vector pointing down. A dot
        // product above 0.99 afterwards means the car is within about 8 degrees of upright.
        car.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        rig.Keys.Press(KeyCode.R);
        rig.Frames(2);
        Assert.True(Vector3.Dot(car.Node.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void GearKeysShiftTheCar()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        // With the automatic gearbox off, the key is what moves the gear, and the gear read after
        // 30 frames is a steady base for the comparison.
        car.Gearbox.AutomaticGearBox = false;
        rig.Player.Initialize(car);
        rig.Frames(30);
        int before = car.CurrentGear;
        rig.Keys.Press(KeyCode.LeftShift);
        rig.Frames(2);
        Assert.Equal(before + 1, car.CurrentGear);
    }

    /// <summary>
    /// The key is held for 10 frames and must count once. The frames run after the release let the
    /// input see the key up, so that the second press is a new one: two presses, two events.
    /// </summary>
    [Fact]
    public void ChangeViewFiresOncePerPressInBothModes()
    {
        foreach (bool configured in new[] { false, true })
        {
            var rig = new PlayerRig();
            rig.Input.UseBindingsFromInputManager = configured;
            rig.Player.Initialize(rig.Car());
            int views = 0;
            rig.Input.OnChangeViewAction += () => views++;
            rig.Keys.Press(KeyCode.C);
            rig.Frames(10);
            rig.Keys.Release(KeyCode.C);
            rig.Frames(2);
            rig.Keys.Press(KeyCode.C);
            rig.Frames(2);
            Assert.Equal(2, views);
        }
    }

    [Fact]
    public void ConfiguredBindingsReadTheGamepadTriggers()
    {
        var rig = new PlayerRig();
        rig.Input.UseBindingsFromInputManager = true;
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Keys.SetPadAxis(GamepadAxis.RightTrigger, 1f).SetPadAxis(GamepadAxis.LeftX, -1f);
        rig.Frames(20);
        Assert.Equal(1f, rig.Input.Acceleration, 2);
        Assert.Equal(-1f, rig.Input.Horizontal, 2);
    }

    /// <summary>
    /// While a finger is down the keys are not read: the pressed down arrow leaves the brake at 0,
    /// and the acceleration set on screen stays exactly 0.7.
    /// </summary>
    [Fact]
    public void OnAPhoneAFingerDownLeavesTheOnScreenValuesInForce()
    {
        var rig = new PlayerRig(mobile: true);
        rig.Player.Initialize(rig.Car());
        rig.Input.SetAcceleration(0.7f);
        rig.Keys.FingerDown(0, new Vector2(100, 100)).Press(KeyCode.DownArrow);
        rig.Frames(3);
        Assert.Equal(0.7f, rig.Input.Acceleration);
        Assert.Equal(0f, rig.Input.BrakeReverse);
    }

    [Fact]
    public void MouseMovementBecomesACameraRotationRequest()
    {
        var rig = new PlayerRig();
        rig.Player.Initialize(rig.Car());
        // The first move only sets a starting position. The second, 30 pixels to the right, gives
        // the delta that is checked.
        rig.Keys.MoveMouse(new Vector2(100, 100));
        rig.Frames();
        rig.Keys.MoveMouse(new Vector2(130, 100));
        rig.Frames();
        Assert.True(rig.Input.ViewDelta.X > 0f);
        Assert.False(rig.Input.ManualCameraRotation); // measured on the previous frame's delta
        // The request follows one frame behind the movement, so a third position is needed before
        // the flag rises.
        rig.Keys.MoveMouse(new Vector2(160, 100));
        rig.Frames();
        Assert.True(rig.Input.ManualCameraRotation);
    }

    /// <summary>
    /// The empty override keeps the trailer from reacting to the coupling. The test counts the
    /// car's own OnConnectTrailer event instead.
    /// </summary>
    private sealed class RecordingTrailer : TrailerController
    {
        public override void ConnectVehicle(CarController? car) { }
    }

    /// <summary>What the one-shot actions did to the car and the player, counted from the start.</summary>
    private sealed record Effects(int Gear, int Resets, int Restores, int Views, int Exits, int Couplings);

    /// <summary>
    /// A row holds the binding mode, a press written as device and enum name, and the one effect
    /// expected. The effect is compared together with the five others, so a binding that also
    /// triggers something else fails.
    /// </summary>
    [Theory]
    // fixed keys
    [InlineData(false, "key LeftShift", "gear up")]
    [InlineData(false, "key RightShift", "gear down")]
    [InlineData(false, "key R", "reset")]
    [InlineData(false, "key F2", "restore")]
    [InlineData(false, "key C", "view")]
    [InlineData(false, "key F", "exit")]
    [InlineData(false, "key T", "couple")]
    [InlineData(false, "key Q", "nothing")]        // lights and turn signals: nothing to switch yet
    // named buttons of the input configuration, keyboard and gamepad
    [InlineData(true, "key LeftShift", "gear up")]
    [InlineData(true, "pad RightBumper", "gear up")]
    [InlineData(true, "key RightShift", "gear down")]
    [InlineData(true, "pad LeftBumper", "gear down")]
    [InlineData(true, "pad Back", "reset")]
    [InlineData(true, "key F2", "restore")]
    [InlineData(true, "pad X", "view")]
    [InlineData(true, "pad Y", "exit")]
    [InlineData(true, "key T", "couple")]
    [InlineData(true, "pad DpadUp", "couple")]
    [InlineData(true, "pad DpadLeft", "nothing")]    // the turn signals, once cars carry lights
    public void Each_binding_does_its_one_thing_to_the_car_and_nothing_else(bool configured, string press, string effect)
    {
        const int connectorLayer = 9;
        var rig = new PlayerRig();
        rig.Input.UseBindingsFromInputManager = configured;
        var car = rig.Car();
        car.Gearbox.AutomaticGearBox = false;
        // The mask is a set of layer bits: 1 << 9 selects layer 9, the layer the trailer object is
        // given below. Without the match the car would not find the trailer.
        car.TrailerConnectorMask = 1 << connectorLayer;
        var damage = car.Object.AddComponent<VehicleDamageController>();
        int restores = 0;
        damage.OnRestoreAction += () => restores++;
        // The trailer sits 2.5 m from the car along negative Z, without gravity so that it does
        // not drop out of reach during the 20 frames before the press.
        var trailerObject = rig.Runtime.CreateObject("Trailer", car.Node.Position + new Vector3(0f, 0f, -2.5f), Quaternion.Identity);
        trailerObject.Layer = connectorLayer;
        trailerObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1.5f);
        trailerObject.AddComponent<RigidBody>().UseGravity = false;
        trailerObject.AddComponent<RecordingTrailer>();
        rig.Player.EnterInCar(car);
        rig.Frames(20);
        // Gear 2 keeps the outcomes apart: up gives 3, down gives 1 and a reset gives 0.
        car.CurrentGear = 2;
        Assert.True(car.CanConnectTrailer, "the trailer is in reach");

        // These counters are attached after the car has been entered and the frames have run, so
        // events raised during that setup are not counted.
        int resets = 0, views = 0, exits = 0, couplings = 0;
        car.BeforeResetVehicleAction += () => resets++;
        rig.Input.OnChangeViewAction += () => views++;
        rig.Player.OnExitAction += _ => exits++;
        car.OnConnectTrailer += () => couplings++;

        // "pad LeftBumper" splits into the device and the name of the enum member. Enum.Parse
        // throws on an unknown name, so a mistyped row fails instead of pressing nothing.
        string[] parts = press.Split(' ');
        if (parts[0] == "key")
            rig.Keys.Press(Enum.Parse<KeyCode>(parts[1]));
        else
            rig.Keys.PressPad(Enum.Parse<GamepadButton>(parts[1]));
        rig.Frames(5); // held: a one-shot action fires once

        var expected = new Effects(2, 0, 0, 0, 0, 0);
        expected = effect switch
        {
            "gear up" => expected with { Gear = 3 },
            "gear down" => expected with { Gear = 1 },
            "reset" => expected with { Resets = 1, Gear = 0 }, // a reset also returns to neutral
            "restore" => expected with { Restores = 1 },
            "view" => expected with { Views = 1 },
            "exit" => expected with { Exits = 1 },
            "couple" => expected with { Couplings = 1 },
            _ => expected,
        };
        // Records compare by value, so this single check covers all six fields, and the failure
        // message shows both sets.
        Assert.Equal(expected, new Effects(car.CurrentGear, resets, restores, views, exits, couplings));
    }

    [Fact]
    public void The_on_screen_controls_set_every_command_the_car_reads()
    {
        var rig = new PlayerRig(mobile: true);
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Input.SetSteer(-0.6f);
        rig.Input.SetAcceleration(0.3f);
        rig.Input.SetBrakeReverse(0.8f);
        rig.Input.SetPitch(-1f);
        rig.Input.SetHandBrake(true);
        rig.Input.SetBoost(true);
        rig.Keys.FingerDown(3, new Vector2(500, 300)); // a finger on the screen: the keys stay out of it
        rig.Frames(30);

        // CarControl is the object the car reads its commands from. Steering is compared to three
        // decimals because it is eased, while the other commands must arrive exactly as set. The
        // last check follows the steering on into the car.
        var control = car.CarControl!;
        Assert.Equal(-0.6f, control.Horizontal, 3); // eased toward the requested steering
        Assert.Equal(0.3f, control.Acceleration);
        Assert.Equal(0.8f, control.BrakeReverse);
        Assert.Equal(-1f, control.Pitch);
        Assert.True(control.HandBrake);
        Assert.True(control.Boost);
        Assert.Equal(-0.6f, car.HorizontalControl, 3);
    }

    [Fact]
    public void With_the_mouse_held_setting_the_view_turns_only_while_the_left_button_is_down()
    {
        var rig = new PlayerRig();
        rig.Input.RotateCameraWithMousePressed = true;
        rig.Player.Initialize(rig.Car());
        rig.Keys.MoveMouse(new Vector2(100, 100));
        rig.Frames();
        // The mouse jumps 60 pixels a frame, so there is plenty of movement, yet without the
        // button it must not become a request.
        for (int i = 1; i <= 3; i++)
        {
            rig.Keys.MoveMouse(new Vector2(100 + 60 * i, 100));
            rig.Frames();
            Assert.False(rig.Input.ManualCameraRotation); // moving without the button
        }
        rig.Keys.MouseButton(0, true);
        // No movement happens in these frames: in this setting the button alone decides, not the
        // delta.
        rig.Frames(3);
        Assert.True(rig.Input.ManualCameraRotation);  // held, with the mouse at rest
        rig.Keys.MouseButton(0, false);
        rig.Frames();
        Assert.False(rig.Input.ManualCameraRotation);

        // The touch screen's path sets the request directly.
        rig.Input.SetViewDelta(new Vector2(3f, -2f));
        // Read without running a frame, because the setter writes the delta at once and a frame
        // would let the mouse path replace it.
        Assert.Equal(new Vector2(3f, -2f), rig.Input.ViewDelta);
    }

    [Fact]
    public void Named_buttons_hold_the_handbrake_boost_and_pitch_on_the_gamepad()
    {
        var rig = new PlayerRig();
        rig.Input.UseBindingsFromInputManager = true;
        var car = rig.Car();
        rig.Player.Initialize(car);
        // Two buttons and two axes are held together, so the checks also show that they do not
        // disturb each other. The left trigger brakes, and acceleration must stay at exactly 0.
        rig.Keys.PressPad(GamepadButton.B).PressPad(GamepadButton.A).SetPadAxis(GamepadAxis.RightY, 1f).SetPadAxis(GamepadAxis.LeftTrigger, 1f);
        rig.Frames(20);
        var control = car.CarControl!;
        Assert.True(control.HandBrake);
        Assert.True(control.Boost);
        Assert.True(control.Pitch > 0.9f, $"pitch {control.Pitch}");
        Assert.Equal(1f, control.BrakeReverse, 2);
        Assert.Equal(0f, control.Acceleration);

        // Handbrake and boost last only as long as their buttons are held, so both must drop after
        // the release.
        rig.Keys.ReleasePad(GamepadButton.B).ReleasePad(GamepadButton.A);
        rig.Frames(2);
        Assert.False(control.HandBrake);
        Assert.False(control.Boost);
    }

    [Fact]
    public void On_a_phone_a_finger_dragged_over_free_screen_turns_the_camera()
    {
        var rig = new PlayerRig(mobile: true);
        rig.Player.Initialize(rig.Car());
        // The finger needs a frame of its own to land before its movement can be measured.
        rig.Keys.FingerDown(0, new Vector2(600, 300));
        rig.Frames();
        for (int i = 1; i <= 3; i++)
        {
            rig.Keys.FingerMove(0, new Vector2(600 + 20 * i, 300 - 5 * i));
            rig.Frames();
            Assert.True(rig.Input.ManualCameraRotation);
            // The delta covers one frame and does not add up: the finger goes from 600 to 620, 640
            // and 660, and each time the answer is 20 and -5.
            Assert.Equal(new Vector2(20f, -5f), rig.Input.ViewDelta);
        }
        rig.Keys.FingerUp(0);
        rig.Frames(2);
        Assert.False(rig.Input.ManualCameraRotation);
    }
}
