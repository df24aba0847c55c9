namespace Skyhook.Engine.Input;

/// <summary>What drives a named axis or button of the input configuration.</summary>
public enum InputAxisSource
{
    /// <summary>Keys or gamepad buttons: the value moves towards -1/0/1 at the sensitivity and falls back at the gravity.</summary>
    Keys,
    /// <summary>Mouse movement this frame in pixels times the sensitivity (<see cref="InputAxis.MouseAxis"/> 0 = x, 1 = y, 2 = wheel).</summary>
    MouseMovement,
    /// <summary>A gamepad axis, with dead zone and sensitivity applied.</summary>
    Gamepad,
}
