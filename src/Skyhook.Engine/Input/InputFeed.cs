using System.Numerics;

namespace Skyhook.Engine.Input;

/// <summary>
/// The raw device picture a backend writes at each poll. Levels (keys held, fingers down, pad axes)
/// persist until the backend changes them; taps and mouse movement cover only the time since the
/// last poll. Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputFeed
{
    internal const int MouseButtonCount = 3;
    internal const int MouseBase = (int)KeyCode.GamepadButton15 + 1;
    internal const int SlotCount = MouseBase + MouseButtonCount;
    internal const int MaxFingers = 10;

    internal readonly bool[] Level = new bool[SlotCount];
    internal readonly bool[] Tapped = new bool[SlotCount];
    internal readonly float[] PadAxes = new float[(int)GamepadAxis.DpadY + 1];
    internal readonly int[] FingerIds = new int[MaxFingers];
    internal readonly Vector2[] FingerPositions = new Vector2[MaxFingers];
    internal int FingerCount;
    internal Vector2? MouseDeltaOverride;
    internal float Scroll;

    public Vector2 MousePosition { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Acceleration of the device in g, when it has an accelerometer (null: none).</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>Whether the key (or pad button) is down now.</summary>
    public void SetKey(KeyCode key, bool down) => Level[Slot(key)] = down;

    /// <summary>The key went down and up again since the last poll, too quickly to be seen held.</summary>
    public void TapKey(KeyCode key) => Tapped[Slot(key)] = true;

    public bool IsKeyDown(KeyCode key) => Level[Slot(key)];

    public void SetGamepadButton(GamepadButton button, bool down) => SetKey(InputConfiguration.Pad(button), down);

    /// <summary>
    /// Sticks -1..1 (+y up), triggers 0..1. The d-pad axes follow the d-pad buttons. A value that is
    /// not a number (a driver glitch, a pad unplugged mid-read) reads as the axis at rest.
    /// </summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => PadAxes[(int)axis] = Finite(value);

    /// <summary>0 = left, 1 = right, 2 = middle.</summary>
    public void SetMouseButton(int button, bool down) => Level[MouseSlot(button)] = down;

    public void TapMouseButton(int button) => Tapped[MouseSlot(button)] = true;

    /// <summary>Movement since the last poll, for a locked pointer whose position does not change; otherwise it is the change of position.</summary>
    public void SetMouseDelta(Vector2 delta) => MouseDeltaOverride = new Vector2(Finite(delta.X), Finite(delta.Y));

    /// <summary>Wheel steps since the last poll (+1 per step away from the user).</summary>
    public void AddScroll(float steps) => Scroll += Finite(steps);

    // Axis values feed smoothing and dead-zone maths every frame; one NaN would stick there or throw.
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>Puts a finger down or moves it.</summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        for (int i = 0; i < FingerCount; i++)
            if (FingerIds[i] == fingerId)
            {
                FingerPositions[i] = position;
                return;
            }
        if (FingerCount == MaxFingers)
            return; // more fingers than any screen reports; the extra one is ignored
        FingerIds[FingerCount] = fingerId;
        FingerPositions[FingerCount] = position;
        FingerCount++;
    }

    public void LiftFinger(int fingerId)
    {
        for (int i = 0; i < FingerCount; i++)
            if (FingerIds[i] == fingerId)
            {
                for (int j = i + 1; j < FingerCount; j++)
                {
                    FingerIds[j - 1] = FingerIds[j];
                    FingerPositions[j - 1] = FingerPositions[j];
                }
                FingerCount--;
                return;
            }
    }

    public void LiftAllFingers() => FingerCount = 0;

    internal void ClearSincePoll()
    {
        Array.Clear(Tapped);
        MouseDeltaOverride = null;
        Scroll = 0;
    }

    internal static int Slot(KeyCode key)
    {
        int i = (int)key;
        if (i < 0 || i >= MouseBase)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key or gamepad button.");
        return i;
    }

    internal static int MouseSlot(int button)
    {
        if (button is < 0 or >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        return MouseBase + button;
    }
}
