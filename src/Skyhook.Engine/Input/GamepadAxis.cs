namespace Skyhook.Engine.Input;

/// <summary>
/// Analogue inputs of the first pad. Sticks are -1..1 with +y up; triggers 0 (released) .. 1;
/// the d-pad axes are -1, 0 or 1, made from its buttons.
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    DpadX,
    DpadY,
}
