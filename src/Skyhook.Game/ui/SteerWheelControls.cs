using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>Pedal buttons and the on-screen steering wheel.</summary>
public class SteerWheelControls : BaseControls
{
    public SteerWheelUI? SteerWheelUI;

    // Buttons
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public override void Init(CarControllerInput? userInput)
    {
        base.Init(userInput);
        WirePedals(AccelerationBtn, BrakeReverseBtn, HandBrakeBtn, BoostBtn);
        if (SteerWheelUI is not null)
            SteerWheelUI.UserInput = userInput;
    }

    // After every update, so the wheel wins over the input's own reading of keys and axes,
    // whatever order the two were enabled in.
    protected override void LateUpdate()
    {
        if (SteerWheelUI is not null)
            UserInput?.SetSteer(SteerWheelUI.HorizontalControl);
    }

    /// <summary>A hidden wheel stops steering.</summary>
    protected override void OnDisable() => UserInput?.SetSteer(0f);
}
