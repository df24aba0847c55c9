using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Input;

/// <summary>
/// What the player's devices did this frame: keys held, pressed and released, the named axes and
/// buttons of the <see cref="Configuration"/>, the mouse, the first gamepad, touches and tilt.
/// The host calls <see cref="BeginFrame"/> once before each frame; everything else reads.
/// A key pressed and released between two polls reads as pressed and held in that frame and as
/// released in the next, so a quick tap is never lost.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private const int Slots = InputFeed.SlotCount;
    private const int MaxPendingTaps = 4;

    /// <summary>Speed the emulated tilt leans with a tilt key held, and rights itself without, per second.</summary>
    public const float EmulatedTiltRate = 3f;
    public const KeyCode TiltLeftKey = KeyCode.Comma;
    public const KeyCode TiltRightKey = KeyCode.Period;

    private readonly InputFeed _feed = new();
    private readonly bool[] _down = new bool[Slots];
    private readonly bool[] _pressed = new bool[Slots];
    private readonly bool[] _released = new bool[Slots];
    private readonly bool[] _releaseNext = new bool[Slots];
    private readonly int[] _pendingTaps = new int[Slots];
    private readonly Touch[] _touches = new Touch[InputFeed.MaxFingers * 2];
    private readonly Touch[] _previousTouches = new Touch[InputFeed.MaxFingers * 2];
    private int _touchCount;
    private int _previousTouchCount;
    private InputConfiguration _configuration = InputConfiguration.CreateDefault();
    private float[] _axisValues = [];
    private float[] _axisRaw = [];
    private float[] _keyAxisState = [];
    private Vector2 _mousePosition;
    private bool _havePolled;
    private float _emulatedTilt;
    private CursorLockMode _lockMode;
    private bool _cursorVisible = true;
    private bool _cursorDirty;
    private readonly ApplicationServices? _application;
    private bool _touchMode;

    /// <summary>With application services, touch mode is their mobile-platform switch (one switch for the whole game).</summary>
    public InputState(ApplicationServices? application = null)
    {
        _application = application;
        ResetAxes();
    }

    /// <summary>Where input comes from; null reads nothing (every key up, no pointer movement).</summary>
    public IInputBackend? Backend { get; set; }

    public InputConfiguration Configuration
    {
        get => _configuration;
        set
        {
            _configuration = value ?? throw new ArgumentNullException(nameof(value));
            ResetAxes();
        }
    }

    /// <summary>
    /// The touch-controls mode of the desktop (--touch): the mouse acts as finger 0, tilt is
    /// emulated on the keyboard, and the game takes its touch paths.
    /// </summary>
    public bool TouchMode
    {
        get => _application?.IsMobilePlatform ?? _touchMode;
        set
        {
            if (_application is not null)
                _application.IsMobilePlatform = value;
            else
                _touchMode = value;
        }
    }

    /// <summary>Kept for code that asks for it; each finger is always its own touch.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public long FramesPolled { get; private set; }

    // ---- per frame ----

    /// <summary>Polls the backend and works out this frame's presses, releases, axes and touches.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0 ? unscaledDeltaTime : 0f;
        if (_cursorDirty)
        {
            _cursorDirty = false;
            Backend?.ApplyCursor(_lockMode, _cursorVisible);
        }
        _feed.ClearSincePoll();
        Backend?.Poll(_feed);
        UpdateKeys();
        UpdateMouse();
        UpdateTouches();
        UpdateAxes(dt);
        UpdateTilt(dt);
        _havePolled = true;
        FramesPolled++;
    }

    private void UpdateKeys()
    {
        for (int i = 0; i < Slots; i++)
        {
            bool was = _down[i];
            bool level = _feed.Level[i];
            int taps = _pendingTaps[i] + (_feed.Tapped[i] ? 1 : 0);
            bool now;
            if (_releaseNext[i])
            {
                // Last frame's tap ends now, unless the key has really been held since.
                _releaseNext[i] = false;
                now = level;
            }
            else if (level)
                now = true;
            else if (taps > 0 && !was)
            {
                // Down and up between two polls: held for this frame, released in the next.
                now = true;
                _releaseNext[i] = true;
                taps--;
            }
            else
                now = false;
            // Taps that could not show yet (the key was still being released) wait for the next
            // frames, so back-to-back taps all count; a key held now has absorbed them.
            _pendingTaps[i] = level ? 0 : Math.Min(taps, MaxPendingTaps);
            _pressed[i] = now && !was;
            _released[i] = was && !now;
            _down[i] = now;
        }
    }

    private void UpdateMouse()
    {
        var position = _feed.MousePosition;
        MouseDelta = _feed.MouseDeltaOverride ?? (_havePolled ? position - _mousePosition : Vector2.Zero);
        _mousePosition = position;
        MouseScrollDelta = _feed.Scroll;
    }

    // ---- keys ----

    public bool GetKey(KeyCode key) => _down[InputFeed.Slot(key)];

    public bool GetKeyDown(KeyCode key) => _pressed[InputFeed.Slot(key)];

    public bool GetKeyUp(KeyCode key) => _released[InputFeed.Slot(key)];

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool p in _pressed)
                if (p)
                    return true;
            return false;
        }
    }

    // ---- mouse ----

    public Vector2 MousePosition => _mousePosition;

    /// <summary>Pointer movement this frame, pixels, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float MouseScrollDelta { get; private set; }

    /// <summary>0 = left, 1 = right, 2 = middle. In touch mode button 0 also reads held while a finger is down.</summary>
    public bool GetMouseButton(int button) =>
        _down[InputFeed.MouseSlot(button)] || (button == 0 && TouchMode && _touchCount > 0 && AnyFingerDown());

    public bool GetMouseButtonDown(int button) => _pressed[InputFeed.MouseSlot(button)];

    public bool GetMouseButtonUp(int button) => _released[InputFeed.MouseSlot(button)];

    public CursorLockMode CursorLockMode
    {
        get => _lockMode;
        set { if (_lockMode != value) { _lockMode = value; _cursorDirty = true; } }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set { if (_cursorVisible != value) { _cursorVisible = value; _cursorDirty = true; } }
    }

    // ---- gamepad ----

    public bool GamepadConnected => _feed.GamepadConnected;

    /// <summary>Always empty: the game treats no pad as a named joystick.</summary>
    public IReadOnlyList<string> GetJoystickNames() => [];

    public bool GetGamepadButton(GamepadButton button) => GetKey(InputConfiguration.Pad(button));

    public bool GetGamepadButtonDown(GamepadButton button) => GetKeyDown(InputConfiguration.Pad(button));

    /// <summary>Raw pad axis (no dead zone): sticks -1..1 with +y up, triggers 0..1, d-pad -1/0/1.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.DpadX => DpadValue(GamepadButton.DpadLeft, GamepadButton.DpadRight),
        GamepadAxis.DpadY => DpadValue(GamepadButton.DpadDown, GamepadButton.DpadUp),
        _ => _feed.PadAxes[(int)axis],
    };

    private float DpadValue(GamepadButton negative, GamepadButton positive) =>
        (GetGamepadButton(positive) ? 1f : 0f) - (GetGamepadButton(negative) ? 1f : 0f);

    // ---- named axes and buttons ----

    /// <summary>The smoothed value of a named axis; throws for a name that is not configured.</summary>
    public float GetAxis(string name) => Strongest(_axisValues, _configuration.IndicesOf(name));

    /// <summary>The value without key smoothing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => Strongest(_axisRaw, _configuration.IndicesOf(name));

    /// <summary>Held: any positive key or pad button bound to the name is down.</summary>
    public bool GetButton(string name) => AnyPositive(_down, name);

    public bool GetButtonDown(string name) => AnyPositive(_pressed, name);

    public bool GetButtonUp(string name) => AnyPositive(_released, name);

    private bool AnyPositive(bool[] state, string name)
    {
        var entries = _configuration.Entries;
        foreach (int i in _configuration.IndicesOf(name))
        {
            var e = entries[i];
            if (e.Source == InputAxisSource.Keys && (Read(state, e.PositiveKey) || Read(state, e.AltPositiveKey)))
                return true;
        }
        return false;
    }

    private static bool Read(bool[] state, KeyCode key) => key != KeyCode.None && state[(int)key];

    private static float Strongest(float[] values, int[] indices)
    {
        float best = 0f;
        foreach (int i in indices)
            if (MathF.Abs(values[i]) > MathF.Abs(best))
                best = values[i];
        return best;
    }

    private void ResetAxes()
    {
        _axisValues = new float[_configuration.Entries.Count];
        _axisRaw = new float[_configuration.Entries.Count];
        _keyAxisState = new float[_configuration.Entries.Count];
    }

    private void UpdateAxes(float dt)
    {
        var entries = _configuration.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            float value, raw;
            switch (e.Source)
            {
                case InputAxisSource.Keys:
                    raw = (Held(e.PositiveKey) || Held(e.AltPositiveKey) ? 1f : 0f) - (Held(e.NegativeKey) || Held(e.AltNegativeKey) ? 1f : 0f);
                    _keyAxisState[i] = EaseKeyAxis(_keyAxisState[i], raw, e, dt);
                    value = MathF.Abs(_keyAxisState[i]) < e.DeadZone ? 0f : _keyAxisState[i];
                    break;
                case InputAxisSource.MouseMovement:
                    float delta = e.MouseAxis switch { 0 => MouseDelta.X, 1 => MouseDelta.Y, _ => MouseScrollDelta };
                    raw = value = delta * e.Sensitivity;
                    break;
                default:
                    raw = value = ApplyDeadZone(GetGamepadAxis(e.GamepadAxis), e.DeadZone) * e.Sensitivity;
                    break;
            }
            _axisValues[i] = e.Invert ? -value : value;
            _axisRaw[i] = e.Invert ? -raw : raw;
        }
    }

    private bool Held(KeyCode key) => Read(_down, key);

    /// <summary>Moves towards the keys' target at the sensitivity, back to rest at the gravity; snap jumps through 0 on a reversal.</summary>
    private static float EaseKeyAxis(float value, float target, InputAxis e, float dt)
    {
        if (target != 0f)
        {
            if (e.Snap && value * target < 0f)
                value = 0f;
            return MathUtil.MoveTowards(value, target, e.Sensitivity * dt);
        }
        return MathUtil.MoveTowards(value, 0f, e.Gravity * dt);
    }

    /// <summary>Values inside the dead zone read 0; beyond it the range is stretched back to reach 1.</summary>
    private static float ApplyDeadZone(float v, float deadZone)
    {
        float m = MathF.Abs(v);
        if (m < deadZone || m == 0f)
            return 0f;
        if (deadZone <= 0f)
            return v;
        return MathF.Sign(v) * MathF.Min(1f, (m - deadZone) / (1f - deadZone));
    }

    // ---- touches ----

    public int TouchCount => _touchCount;

    /// <summary>The touch at an index of this frame's list (0 .. TouchCount-1); fingers that lifted this frame are listed as Ended.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        return _touches[index];
    }

    private bool AnyFingerDown()
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
        return false;
    }

    private void UpdateTouches()
    {
        Array.Copy(_touches, _previousTouches, _touchCount);
        _previousTouchCount = _touchCount;
        _touchCount = 0;

        // Fingers still down keep their place in the list, so an index follows one finger for its life.
        for (int p = 0; p < _previousTouchCount; p++)
        {
            var old = _previousTouches[p];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            if (TryFindFinger(old.FingerId, out var position))
            {
                var delta = position - old.Position;
                _touches[_touchCount++] = new Touch(old.FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
            }
            else
                _touches[_touchCount++] = old with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        }
        int fingers = CurrentFingers(out bool emulated);
        for (int f = 0; f < fingers && _touchCount < _touches.Length; f++)
        {
            int id = emulated ? 0 : _feed.FingerIds[f];
            if (WasTracked(id))
                continue;
            var position = emulated ? _mousePosition : _feed.FingerPositions[f];
            _touches[_touchCount++] = new Touch(id, TouchPhase.Began, position, Vector2.Zero);
        }
    }

    /// <summary>The backend's fingers, or in touch mode without any, the mouse as finger 0 while button 0 is held.</summary>
    private int CurrentFingers(out bool emulated)
    {
        emulated = TouchMode && _feed.FingerCount == 0;
        if (!emulated)
            return _feed.FingerCount;
        return _down[InputFeed.MouseSlot(0)] ? 1 : 0;
    }

    private bool TryFindFinger(int id, out Vector2 position)
    {
        int fingers = CurrentFingers(out bool emulated);
        for (int f = 0; f < fingers; f++)
        {
            if ((emulated ? 0 : _feed.FingerIds[f]) != id)
                continue;
            position = emulated ? _mousePosition : _feed.FingerPositions[f];
            return true;
        }
        position = default;
        return false;
    }

    private bool WasTracked(int id)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == id && _touches[i].Phase != TouchPhase.Ended)
                return true;
        return false;
    }

    // ---- tilt ----

    /// <summary>Has a real accelerometer, or emulates one in touch mode.</summary>
    public bool HasAccelerometer => _feed.Acceleration is not null || TouchMode;

    /// <summary>Device acceleration in g (x about -1..1 for a roll to the right); zero without an accelerometer.</summary>
    public Vector3 Acceleration
    {
        get
        {
            if (_feed.Acceleration is { } real)
                return real;
            if (!TouchMode)
                return Vector3.Zero;
            // Gravity seen by a device held upright and rolled by the emulated tilt.
            return new Vector3(_emulatedTilt, -MathF.Sqrt(1f - _emulatedTilt * _emulatedTilt), 0f);
        }
    }

    private void UpdateTilt(float dt)
    {
        float target = (GetKey(TiltRightKey) ? 1f : 0f) - (GetKey(TiltLeftKey) ? 1f : 0f);
        _emulatedTilt = MathUtil.MoveTowards(_emulatedTilt, target, EmulatedTiltRate * dt);
    }
}
