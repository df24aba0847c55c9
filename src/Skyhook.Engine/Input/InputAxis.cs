namespace Skyhook.Engine.Input;

/// <summary>
/// One entry of the input configuration. Several entries may share a name (keyboard and pad);
/// the name then reads the entry with the largest magnitude, and a button is held when any is.
/// </summary>
public sealed record InputAxis
{
    public required string Name { get; init; }

    public InputAxisSource Source { get; init; } = InputAxisSource.Keys;

    public KeyCode NegativeKey { get; init; }          // key or pad button pulling towards -1
    public KeyCode PositiveKey { get; init; }          // key or pad button pulling towards +1; also "the button"
    public KeyCode AltNegativeKey { get; init; }       // second binding of the negative side
    public KeyCode AltPositiveKey { get; init; }       // second binding of the positive side

    public float Gravity { get; init; } = 3f;          // units/s the value falls back to 0 with no key held (Keys)
    public float Sensitivity { get; init; } = 3f;      // units/s towards the target (Keys); scale factor (mouse, pad)
    public float DeadZone { get; init; } = 0.001f;     // magnitude below which the value reads 0 (pad: rescaled beyond it)
    public bool Snap { get; init; } = true;            // pressing the opposite side jumps through 0 at once (Keys)
    public bool Invert { get; init; }                  // negates the value

    public GamepadAxis GamepadAxis { get; init; }      // the pad axis read (Gamepad)
    public int MouseAxis { get; init; }                // 0 = x, 1 = y, 2 = wheel (MouseMovement)
}
