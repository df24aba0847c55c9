namespace Skyhook.Game.UI;

/// <summary>
/// Pedal and steering buttons: steering is full left, full right or straight. The brake is wired
/// here; the accelerator, steering, handbrake and boost buttons are bound in the scene to the
/// operations below (or to the input directly).
/// </summary>
public class ButtonControls : BaseControls
{
    // Buttons
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public ButtonCustom? LeftSteerBtn;
    public ButtonCustom? RightSteerBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public override void Init(Player.CarControllerInput? userInput)
    {
        base.Init(userInput);
        WireBrake(BrakeReverseBtn);
        Runtime.Input.MultiTouchEnabled = true;
    }

    public void SetAcceleration(float value) => UserInput?.SetAcceleration(value);

    /// <summary>Boost also presses the accelerator.</summary>
    public void SetBoost(bool value)
    {
        if (UserInput is not { } input)
            return;
        input.SetBoost(value);
        input.SetAcceleration(value ? 1f : 0f);
    }

    /// <summary>-1 full left, 0 straight, 1 full right; the input smooths it.</summary>
    public void setSteering(int value) => UserInput?.SetSteer(value);
}
