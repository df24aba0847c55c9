using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// An event of a UI element without a value (a button's click). It calls its stored bindings
/// first, then the listeners added at run time. Stored bindings are copied with the object;
/// run-time listeners are not. A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly List<PersistentCall> _persistent = new();
    [NonSerialized] private readonly List<Action> _listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a public method without parameters.</summary>
    public PersistentCall AddPersistentCall(EngineObject target, string method) => Add(target, method, PersistentArgumentKind.None, null);

    public PersistentCall AddPersistentCall(EngineObject target, string method, int argument) => Add(target, method, PersistentArgumentKind.Int, argument);

    public PersistentCall AddPersistentCall(EngineObject target, string method, float argument) => Add(target, method, PersistentArgumentKind.Float, argument);

    public PersistentCall AddPersistentCall(EngineObject target, string method, bool argument) => Add(target, method, PersistentArgumentKind.Bool, argument);

    /// <summary>Binds a public method taking one reference (an object, a component, any value held by reference).</summary>
    public PersistentCall AddPersistentCall(EngineObject target, string method, object? argument) => Add(target, method, PersistentArgumentKind.Object, argument);

    public void RemovePersistentCall(PersistentCall call) => _persistent.Remove(call);

    public void Invoke()
    {
        foreach (var call in _persistent.ToArray())
            Guard(() => call.Invoke(null), call.ToString());
        foreach (var listener in _listeners.ToArray())
            Guard(listener, "a listener");
    }

    private PersistentCall Add(EngineObject target, string method, PersistentArgumentKind kind, object? argument)
    {
        var call = PersistentCall.Create(target, method, kind, argument, eventValueType: null);
        _persistent.Add(call);
        return call;
    }

    internal static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Runtime.Current?.Log.Error($"UI event handler {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
