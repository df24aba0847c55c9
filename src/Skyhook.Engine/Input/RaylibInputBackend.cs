using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Skyhook.Engine.Input;

/// <summary>
/// Reads the keyboard, mouse, first gamepad and touch points of the open raylib window. raylib
/// puts the origin at the window's top-left with y down; this is the one place that turns its
/// positions and movements into the engine's screen space (origin bottom-left, y up).
/// A key pressed and released between two polls is invisible to raylib's key states but still sits
/// in its pressed-key queue, so it is passed on as a tap. Mouse buttons have no such queue: a click
/// shorter than one frame is not seen.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int Pad = 0;

    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton Button, RlButton Raylib)[] PadButtons =
    [
        (GamepadButton.A, RlButton.RightFaceDown),
        (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft),
        (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.Guide, RlButton.Middle),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private static readonly Dictionary<KeyboardKey, KeyCode> ByRaylibKey = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    public void Poll(InputFeed feed)
    {
        float height = Raylib.GetScreenHeight();
        PollKeys(feed);
        PollMouse(feed, height);
        PollPad(feed);
        PollTouches(feed, height);
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        // raylib cannot keep the pointer inside the window without hiding it, so Confined acts as None.
        if (mode == CursorLockMode.Locked)
            Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            if (visible)
                Raylib.ShowCursor();
            else
                Raylib.HideCursor();
        }
    }

    /// <summary>Screen space of a raylib window position: origin bottom-left, y up.</summary>
    public static Vector2 ToScreen(Vector2 raylibPosition, float windowHeight) => new(raylibPosition.X, windowHeight - raylibPosition.Y);

    private static void PollKeys(InputFeed feed)
    {
        foreach (var (key, raylibKey) in Keys)
            feed.SetKey(key, Raylib.IsKeyDown(raylibKey));
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)k;
            if (ByRaylibKey.TryGetValue(raylibKey, out var key) && !Raylib.IsKeyDown(raylibKey))
                feed.TapKey(key);
        }
    }

    private static void PollMouse(InputFeed feed, float height)
    {
        feed.MousePosition = ToScreen(Raylib.GetMousePosition(), height);
        // raylib's own delta also works while the cursor is locked and the position stands still.
        var delta = Raylib.GetMouseDelta();
        feed.SetMouseDelta(new Vector2(delta.X, -delta.Y));
        feed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        feed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        feed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        feed.AddScroll(Raylib.GetMouseWheelMove());
    }

    private static void PollPad(InputFeed feed)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        feed.GamepadConnected = connected;
        foreach (var (button, raylibButton) in PadButtons)
            feed.SetGamepadButton(button, connected && Raylib.IsGamepadButtonDown(Pad, raylibButton));
        if (!connected)
        {
            for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightTrigger; a++)
                feed.SetGamepadAxis(a, 0f);
            return;
        }
        // raylib's sticks have +y down and its triggers run -1 (released) .. 1.
        feed.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftX));
        feed.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftY));
        feed.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightX));
        feed.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightY));
        feed.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        feed.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Real touch points (none on a desktop: there the touch mode makes finger 0 of the mouse).</summary>
    private static void PollTouches(InputFeed feed, float height)
    {
        feed.LiftAllFingers();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
            feed.SetFinger(Raylib.GetTouchPointId(i), ToScreen(Raylib.GetTouchPosition(i), height));
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            keys.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
            keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        keys.AddRange(
        [
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return keys.ToArray();
    }
}
