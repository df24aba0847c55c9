using System.Numerics;
using Skyhook.Engine.Input;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Player;

[Collection(SharedStateCollection.Name)]
public class CarControllerInputTests
{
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
        car.Gearbox.AutomaticGearBox = false;
        rig.Player.Initialize(car);
        rig.Frames(30);
        int before = car.CurrentGear;
        rig.Keys.Press(KeyCode.LeftShift);
        rig.Frames(2);
        Assert.Equal(before + 1, car.CurrentGear);
    }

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
        rig.Keys.MoveMouse(new Vector2(100, 100));
        rig.Frames();
        rig.Keys.MoveMouse(new Vector2(130, 100));
        rig.Frames();
        Assert.True(rig.Input.ViewDelta.X > 0f);
        Assert.False(rig.Input.ManualCameraRotation); // measured on the previous frame's delta
        rig.Keys.MoveMouse(new Vector2(160, 100));
        rig.Frames();
        Assert.True(rig.Input.ManualCameraRotation);
    }
}
