namespace Skyhook.Engine.Core;

/// <summary>
/// Calls scheduled for a moment of scaled game time, each bound to an owner component.
/// A call runs in the frame phase once due; destroying the owner cancels its calls.
/// Many pending calls per owner are allowed and none is merged with another.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly Runtime _runtime;
    private List<Entry> _pending = new();
    private List<Entry> _scratch = new();

    public DelayedCalls(Runtime runtime) => _runtime = runtime;

    public int Count => _pending.Count;

    public void Schedule(Component owner, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Add(new Entry(owner, action, _runtime.Time.GameTime + Math.Max(0f, delay)));
    }

    public void RunDue()
    {
        if (_pending.Count == 0)
            return;
        (_pending, _scratch) = (_scratch, _pending);
        double now = _runtime.Time.FrameTime;
        foreach (var e in _scratch)
        {
            if (!e.Owner.IsAlive || e.Owner.IsDestroyPending)
                continue;
            if (e.DueAt > now + 1e-9)
            {
                _pending.Add(e);
                continue;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"[{e.Owner.Name}] delayed call failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        _scratch.Clear();
    }

    private readonly record struct Entry(Component Owner, Action Action, double DueAt);
}
