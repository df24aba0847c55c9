using Skyhook.Engine.Core;
using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>Pedal buttons and steering by tilting the device, with the drift aid: while the car slides it steers into the slide.</summary>
public class AccelerometerControls : BaseControls
{
    // Accelerometer settings
    public float DeadZone = 5f;                  // degrees of tilt ignored around level
    public float MaxAngle = 45f;                 // degrees of tilt beyond the dead zone for full steering
    public float AccelerometerLerpSpeed = 500f;  // 1/s, smoothing rate of the steering value

    // Buttons
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public float HorizontalAxis;  // smoothed steering value, -1..1

    public override void Init(CarControllerInput? userInput)
    {
        base.Init(userInput);
        WirePedals(AccelerationBtn, BrakeReverseBtn, HandBrakeBtn, BoostBtn);
    }

    protected override void OnEnable() => InputHelper.EnableAccelerometer();

    protected override void OnDisable()
    {
        InputHelper.DisableAccelerometer();
        UserInput?.SetSteer(0f);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && IsActiveAndEnabled)
            InputHelper.EnableAccelerometer();
    }

    // After every update, so the tilt wins over the input's own reading of keys and axes.
    protected override void LateUpdate()
    {
        float roll = InputHelper.GetAccelerometerData().X * 90f;
        float b = TouchSteering.TiltSteerDegrees(roll, DeadZone, MaxAngle);
        if (UserInput?.Car is { } car && car.Exists() && !car.InHandBrake && car.CurrentSpeed > 1f && MathF.Abs(car.VelocityAngle) < 90f)
            b += car.VelocityAngle;
        float target = Math.Clamp(b, -90f, 90f) / 90f;
        HorizontalAxis += (target - HorizontalAxis) * Math.Clamp(Time.DeltaTime * AccelerometerLerpSpeed, 0f, 1f);
        UserInput?.SetSteer(HorizontalAxis);
    }
}
