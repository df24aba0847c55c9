/*
 * Holds the input entries in one flat list and maps each name to the positions of its entries, so
 * that several devices can drive one name. The constructor builds both once; readers then turn a
 * name into positions with IndicesOf and look those up in Entries. CreateDefault feeds it the
 * built-in bindings, which small helpers for keys, pad axes and buttons fill with settings suited
 * to each kind.
 */
namespace Skyhook.Engine.Input;

/// <summary>
/// The named axes and buttons the game reads (for example "Horizontal", "Steer", "HandBrake").
/// Asking for a name that is not configured is a programming error and throws with the name.
/// </summary>
public sealed class InputConfiguration
{
    /// <summary>
    /// The index arrays in _byName point into this list, so its order must not change after
    /// construction.
    /// </summary>
    private readonly List<InputAxis> _entries = new();
    private readonly Dictionary<string, int[]> _byName = new(StringComparer.Ordinal);

    public InputConfiguration(IEnumerable<InputAxis> entries)
    {
        _entries.AddRange(entries);
        // Grouping keeps entry order, and names are case-sensitive. In the default set "Mouse X"
        // maps to positions 4 and 6, as entries of one name need not be adjacent.
        foreach (var group in _entries.Select((e, i) => (e, i)).GroupBy(x => x.e.Name, StringComparer.Ordinal))
            _byName[group.Key] = group.Select(x => x.i).ToArray();
    }

    public IReadOnlyList<InputAxis> Entries => _entries;

    public IEnumerable<string> Names => _byName.Keys;

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>
    /// Returns the stored array itself, so callers must not write to it. A null name throws
    /// ArgumentNullException, an unknown one ArgumentException.
    /// </summary>
    internal int[] IndicesOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var indices))
            return indices;
        throw new ArgumentException($"The input configuration has no axis or button named \"{name}\".", nameof(name));
    }

    /// <summary>Every axis and button the game uses, on the keyboard and on the first gamepad.</summary>
    public static InputConfiguration CreateDefault() => new(DefaultEntries());

    /// <summary>
    /// A lazy iterator: its body runs while the constructor copies the entries into its list.
    /// </summary>
    private static IEnumerable<InputAxis> DefaultEntries()
    {
        // Movement on the arrows, WASD and the left stick.
        yield return Keys("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D);
        yield return Pad("Horizontal", GamepadAxis.LeftX);
        yield return Keys("Vertical", KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W);
        yield return Pad("Vertical", GamepadAxis.LeftY);

        // Look: 0.1 per pixel of mouse movement; the right stick gives up to 1 per frame.
        yield return new InputAxis { Name = "Mouse X", Source = InputAxisSource.MouseMovement, MouseAxis = 0, Sensitivity = 0.1f, DeadZone = 0f };
        yield return new InputAxis { Name = "Mouse Y", Source = InputAxisSource.MouseMovement, MouseAxis = 1, Sensitivity = 0.1f, DeadZone = 0f };
        yield return Pad("Mouse X", GamepadAxis.RightX);
        yield return Pad("Mouse Y", GamepadAxis.RightY);
        // One wheel step reads as 0.1.
        yield return new InputAxis { Name = "Mouse ScrollWheel", Source = InputAxisSource.MouseMovement, MouseAxis = 2, Sensitivity = 0.1f, DeadZone = 0f };

        // Driving in the configured-bindings mode.
        yield return Keys("Steer", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D);
        yield return Pad("Steer", GamepadAxis.LeftX);
        // With no negative key the value stays within 0 to 1, the same range as the trigger that
        // shares the name; braking has its own name below.
        yield return Keys("Acceleration", KeyCode.None, KeyCode.UpArrow, KeyCode.None, KeyCode.W);
        yield return Pad("Acceleration", GamepadAxis.RightTrigger, deadZone: 0.05f);
        yield return Keys("BrakeReverse", KeyCode.None, KeyCode.DownArrow, KeyCode.None, KeyCode.S);
        yield return Pad("BrakeReverse", GamepadAxis.LeftTrigger, deadZone: 0.05f);
        yield return Keys("Pitch", KeyCode.Keypad2, KeyCode.Keypad8, KeyCode.K, KeyCode.I);
        yield return Pad("Pitch", GamepadAxis.RightY);
        // The d-pad reads -1, 0 or 1 at once, with no easing, so truncating it to an int sees a push in its first frame.
        yield return Pad("DpadX", GamepadAxis.DpadX, deadZone: 0.5f);
        yield return Pad("DpadY", GamepadAxis.DpadY, deadZone: 0.5f);

        yield return Button("NextGear", KeyCode.LeftShift, Pad(GamepadButton.RightBumper));
        yield return Button("PrevGear", KeyCode.RightShift, Pad(GamepadButton.LeftBumper));
        yield return Button("SwitchLights", KeyCode.L, Pad(GamepadButton.RightStick));
        yield return Button("SwitchLeftTurnLights", KeyCode.Q);
        yield return Button("SwitchRightTurnLights", KeyCode.E);
        yield return Button("SwitchAlarm", KeyCode.X);
        yield return Button("ConnectTrailer", KeyCode.T);
        yield return Button("ResetCar", KeyCode.R, Pad(GamepadButton.Back));
        yield return Button("RestoreCar", KeyCode.F2);
        yield return Button("ChangeView", KeyCode.C, Pad(GamepadButton.X));
        yield return Button("HandBrake", KeyCode.Space, Pad(GamepadButton.B));
        yield return Button("Boost", KeyCode.LeftAlt, Pad(GamepadButton.A));
        yield return Button("EnterExit", KeyCode.F, Pad(GamepadButton.Y));

        // Menus.
        yield return Button("Submit", KeyCode.Return, Pad(GamepadButton.A));
        // An entry has two positive bindings and the one above uses both, so the keypad key needs
        // a second entry under the same name.
        yield return Button("Submit", KeyCode.KeypadEnter);
        yield return Button("Cancel", KeyCode.Escape, Pad(GamepadButton.B));
    }

    /// <summary>
    /// Relies on the pad members of KeyCode being consecutive and in GamepadButton order:
    /// RightBumper, 5, becomes GamepadButton0 + 5.
    /// </summary>
    public static KeyCode Pad(GamepadButton button) => KeyCode.GamepadButton0 + (int)button;

    /// <summary>
    /// Source, gravity and sensitivity keep their defaults, so at 3 units/s a held key takes about
    /// a third of a second to go from 0 to 1.
    /// </summary>
    private static InputAxis Keys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative, KeyCode altPositive) => new()
    {
        Name = name,
        NegativeKey = negative,
        PositiveKey = positive,
        AltNegativeKey = altNegative,
        AltPositiveKey = altPositive,
    };

    /// <summary>
    /// The default dead zone suits sticks: a resting offset of 0.15 reads 0. Sensitivity is set to
    /// 1 because the default of 3 would triple the axis value.
    /// </summary>
    private static InputAxis Pad(string name, GamepadAxis axis, float deadZone = 0.19f) => new()
    {
        Name = name,
        Source = InputAxisSource.Gamepad,
        GamepadAxis = axis,
        DeadZone = deadZone,
        Sensitivity = 1f,
    };

    /// <summary>
    /// At 1000 units/s the value covers the full 0 to 1 in any frame of 1 ms or longer, so a button
    /// effectively has no easing. Only positive keys are bound, so it does not go below 0.
    /// </summary>
    private static InputAxis Button(string name, KeyCode key, KeyCode alt = KeyCode.None) => new()
    {
        Name = name,
        PositiveKey = key,
        AltPositiveKey = alt,
        Gravity = 1000f,
        Sensitivity = 1000f,
    };
}
