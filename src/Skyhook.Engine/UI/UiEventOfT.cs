using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// A UI event carrying a value (a slider's value, a drop-down's index). Stored bindings get a
/// constant, or the value itself with <see cref="AddPersistentValueCall"/>; run-time listeners get the value.
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    private readonly List<PersistentCall> _persistent = new();
    [NonSerialized] private readonly List<Action<T>> _listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a public method that takes the event's value.</summary>
    public PersistentCall AddPersistentValueCall(EngineObject target, string method) => Add(target, method, PersistentArgumentKind.EventValue, null);

    public PersistentCall AddPersistentCall(EngineObject target, string method) => Add(target, method, PersistentArgumentKind.None, null);

    public PersistentCall AddPersistentCall(EngineObject target, string method, int argument) => Add(target, method, PersistentArgumentKind.Int, argument);

    public PersistentCall AddPersistentCall(EngineObject target, string method, float argument) => Add(target, method, PersistentArgumentKind.Float, argument);

    public PersistentCall AddPersistentCall(EngineObject target, string method, bool argument) => Add(target, method, PersistentArgumentKind.Bool, argument);

    /// <summary>Binds a public method taking one reference, for example the slider itself.</summary>
    public PersistentCall AddPersistentCall(EngineObject target, string method, object? argument) => Add(target, method, PersistentArgumentKind.Object, argument);

    public void Invoke(T value)
    {
        foreach (var call in _persistent.ToArray())
            UiEvent.Guard(() => call.Invoke(value), call.ToString());
        foreach (var listener in _listeners.ToArray())
            UiEvent.Guard(() => listener(value), "a listener");
    }

    private PersistentCall Add(EngineObject target, string method, PersistentArgumentKind kind, object? argument)
    {
        var call = PersistentCall.Create(target, method, kind, argument, typeof(T));
        _persistent.Add(call);
        return call;
    }
}
