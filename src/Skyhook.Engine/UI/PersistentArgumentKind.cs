namespace Skyhook.Engine.UI;

/// <summary>What a stored UI-event binding passes to its method.</summary>
public enum PersistentArgumentKind
{
    None,
    Int,
    Float,
    Bool,
    Object,
    /// <summary>The event's own value (a slider's new value, a drop-down's new index).</summary>
    EventValue,
}
