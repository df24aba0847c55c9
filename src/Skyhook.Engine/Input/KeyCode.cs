namespace Skyhook.Engine.Input;

/// <summary>
/// Keyboard keys and gamepad buttons, in one list so that code can ask for either the same way.
/// Gamepad button n of the first pad is <see cref="GamepadButton0"/> + n (see <see cref="GamepadButton"/>).
/// </summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Equals, Minus, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,

    GamepadButton0 = 200,
    GamepadButton1, GamepadButton2, GamepadButton3, GamepadButton4, GamepadButton5, GamepadButton6,
    GamepadButton7, GamepadButton8, GamepadButton9, GamepadButton10, GamepadButton11, GamepadButton12,
    GamepadButton13, GamepadButton14, GamepadButton15,
}
