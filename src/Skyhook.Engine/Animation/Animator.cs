using System.Collections.Concurrent;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// A small state machine over authored transform clips, driven by bool parameters. Enabling it
/// (again) starts its <see cref="DefaultState"/> from the beginning; parameters keep their values.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private static readonly ConcurrentDictionary<string, int> ParameterIds = new(StringComparer.Ordinal);
    private static int _nextParameterId;

    public List<AnimatorState> States = new();

    public List<AnimatorTransition> Transitions = new();

    /// <summary>Name of the state entered on enable.</summary>
    public string DefaultState = "";

    [NonSerialized] private Dictionary<int, bool> _bools = new();
    [NonSerialized] private AnimatorState? _state;
    [NonSerialized] private float _stateTime;

    /// <summary>The same id for the same parameter name, for the life of the process.</summary>
    public static int ParameterId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return ParameterIds.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextParameterId));
    }

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _stateTime;

    public void SetBool(int id, bool value) => _bools[id] = value;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public bool GetBool(int id) => _bools.TryGetValue(id, out bool v) && v;

    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string state)
    {
        var s = FindState(state) ?? throw new ArgumentException($"Animator on '{Object.Name}' has no state \"{state}\".", nameof(state));
        Enter(s);
    }

    protected override void OnEnable()
    {
        Runtime.Animation.Add(this);
        if (FindState(DefaultState) is { } s)
            Enter(s);
        else
            _state = null;
    }

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    void IAnimated.Advance(float dt)
    {
        if (_state is null)
            return;
        _stateTime += dt;
        if (NextState() is { } next)
        {
            Enter(next);
            return;
        }
        Sample();
    }

    private AnimatorState? NextState()
    {
        foreach (var t in Transitions)
        {
            if (t.To == _state!.Name || t.Parameter.Length == 0)
                continue;
            if (!string.IsNullOrEmpty(t.From) && t.From != _state.Name)
                continue;
            if (GetBool(ParameterId(t.Parameter)) == t.Value && FindState(t.To) is { } to)
                return to;
        }
        return null;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _stateTime = 0f;
        Sample();
    }

    private void Sample()
    {
        if (_state?.Clip is not { } clip)
            return;
        float length = clip.Length;
        float t = _state.Loop && length > 0f ? _stateTime % length : _stateTime;
        clip.Apply(t);
    }

    private AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name)
                return s;
        return null;
    }
}
