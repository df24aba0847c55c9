using System.Numerics;

namespace Skyhook.Engine.Input;

/// <summary>
/// Input for tests and demos: each call changes what the next poll reports, and
/// <see cref="Script"/> queues whole frames, one per poll. Levels (keys, fingers, axes) stay as
/// set until changed, like real devices.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly List<Action<InputFeed>> _next = new();
    private readonly Queue<Action<InputFeed>> _frames = new();

    public CursorLockMode CursorLockMode { get; private set; }

    public bool CursorVisible { get; private set; } = true;

    public int Polls { get; private set; }

    public void Poll(InputFeed feed)
    {
        Polls++;
        foreach (var change in _next)
            change(feed);
        _next.Clear();
        if (_frames.TryDequeue(out var frame))
            frame(feed);
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        CursorLockMode = mode;
        CursorVisible = visible;
    }

    /// <summary>Queues frames: the first runs at the next poll (after any single changes), the next one at the poll after.</summary>
    public ScriptedInputBackend Script(params Action<InputFeed>[] frames)
    {
        foreach (var f in frames)
            _frames.Enqueue(f);
        return this;
    }

    public ScriptedInputBackend Next(Action<InputFeed> change)
    {
        _next.Add(change);
        return this;
    }

    public ScriptedInputBackend Press(KeyCode key) => Next(f => f.SetKey(key, true));

    public ScriptedInputBackend Release(KeyCode key) => Next(f => f.SetKey(key, false));

    public ScriptedInputBackend Tap(KeyCode key) => Next(f => f.TapKey(key));

    public ScriptedInputBackend PressPad(GamepadButton button) => Next(f => f.SetGamepadButton(button, true));

    public ScriptedInputBackend ReleasePad(GamepadButton button) => Next(f => f.SetGamepadButton(button, false));

    public ScriptedInputBackend SetPadAxis(GamepadAxis axis, float value) => Next(f => f.SetGamepadAxis(axis, value));

    public ScriptedInputBackend MoveMouse(Vector2 position) => Next(f => f.MousePosition = position);

    public ScriptedInputBackend MouseButton(int button, bool down) => Next(f => f.SetMouseButton(button, down));

    public ScriptedInputBackend FingerDown(int fingerId, Vector2 position) => Next(f => f.SetFinger(fingerId, position));

    public ScriptedInputBackend FingerMove(int fingerId, Vector2 position) => Next(f => f.SetFinger(fingerId, position));

    public ScriptedInputBackend FingerUp(int fingerId) => Next(f => f.LiftFinger(fingerId));
}
