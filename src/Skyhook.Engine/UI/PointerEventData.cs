using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// One pointer (the mouse, or one finger) as the event system tracks it. The same object is
/// passed to every handler for the pointer's whole press, so handlers may compare it by reference.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id; fingers use their finger id (0 and up).</summary>
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, pixels; in the first drag event, all the movement since the press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that received enter (null when over nothing).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received pointer down; it gets the up, wherever the pointer is then.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A handler of pointer down may clear this to get drag events from the first pixel of movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    internal bool EligibleForClick;
    internal bool Seen;
}
