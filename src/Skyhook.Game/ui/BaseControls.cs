using Skyhook.Engine.Core;
using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>One on-screen control scheme: it drives the player input through its setter operations.</summary>
public class BaseControls : Component
{
    /// <summary>The player input the scheme drives.</summary>
    public CarControllerInput? UserInput { get; protected set; }

    /// <summary>Called once by the controls' root when it is created.</summary>
    public virtual void Init(CarControllerInput? userInput) => UserInput = userInput;

    /// <summary>
    /// The pedal wiring the steering-wheel and tilt schemes share: the pedals follow press and
    /// release; handbrake and boost follow the finger being over them, so a finger can slide onto
    /// them from a pedal.
    /// </summary>
    protected void WirePedals(ButtonCustom? acceleration, ButtonCustom? brakeReverse, ButtonCustom? handBrake, ButtonCustom? boost)
    {
        if (acceleration is not null)
        {
            acceleration.OnPointerDownAction.AddListener(() => UserInput?.SetAcceleration(1f));
            acceleration.OnPointerUpAction.AddListener(() => UserInput?.SetAcceleration(0f));
        }
        WireBrake(brakeReverse);
        if (handBrake is not null)
        {
            handBrake.OnPointerEnterAction.AddListener(() => UserInput?.SetHandBrake(true));
            handBrake.OnPointerExitAction.AddListener(() => UserInput?.SetHandBrake(false));
        }
        if (boost is not null)
        {
            boost.OnPointerEnterAction.AddListener(() => UserInput?.SetBoost(true));
            boost.OnPointerExitAction.AddListener(() => UserInput?.SetBoost(false));
        }
    }

    protected void WireBrake(ButtonCustom? brakeReverse)
    {
        if (brakeReverse is null)
            return;
        brakeReverse.OnPointerDownAction.AddListener(() => UserInput?.SetBrakeReverse(1f));
        brakeReverse.OnPointerUpAction.AddListener(() => UserInput?.SetBrakeReverse(0f));
    }
}
