/*
 * Builds a runtime with a canvas and an event system, and lets a test play input into it without a
 * window. A test adds elements or buttons, scripts input through the backend and advances time
 * with Step; the finger helpers do both at once. Buttons from AddButton write their pointer events
 * and clicks into one shared journal, which Take returns and empties, so a test can compare the
 * exact order of events between two points. DragJournal keeps a separate record for drags.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

/// <summary>
/// A runtime with a 1920x1080 screen canvas, an event system and scripted input. Elements are
/// placed by their bottom-left-anchored centre in screen pixels.
/// </summary>
internal sealed class UiFixture
{
    public const float Dt = 0.02f;

    public UiFixture(bool touchMode = false)
    {
        Runtime = new Runtime();
        // Backend is set by a property initializer, which runs before this constructor body, so it
        // already exists here.
        Runtime.Input.Backend = Backend;
        Runtime.Input.TouchMode = touchMode;
        CanvasObject = Runtime.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        EventObject = Runtime.CreateObject("EventSystem");
        EventSystem = EventObject.AddComponent<EventSystem>();
    }

    public Runtime Runtime { get; }
    public ScriptedInputBackend Backend { get; } = new();
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public SceneObject EventObject { get; }
    public EventSystem EventSystem { get; }
    public List<string> Journal { get; } = new();

    /// <summary>An element with a rect; add its graphic and widget yourself.</summary>
    public SceneObject AddElement(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, (parent ?? CanvasObject).Node);
        var rt = o.AddComponent<RectTransform>();
        // Equal anchors keep the rect from stretching, so SizeDelta is its full size and the
        // position counts from the parent's bottom-left corner. For a child in a 360 by 360
        // parent, (180, 180) is the middle.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return o;
    }

    public JournalButton AddButton(string name, Vector2 center, Vector2? size = null)
    {
        var o = AddElement(name, center, size ?? new Vector2(200, 100));
        o.AddComponent<Image>();
        var b = o.AddComponent<JournalButton>();
        // Replaces the button's own list with the fixture's, so that events of several buttons
        // land in one list in the order they happen.
        b.Journal = Journal;
        b.OnClick.AddListener(() => Journal.Add($"{name}:click"));
        return b;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Input is taken in before the frame runs, so a scripted change made before Step is
            // seen by the very next frame.
            Runtime.Input.BeginFrame(Dt);
            Runtime.RunFrame(Dt);
        }
    }

    /// <summary>
    /// One frame runs per finger action, so a down and an up in succession are not merged into the
    /// same frame.
    /// </summary>
    public void FingerDown(int id, Vector2 p) { Backend.FingerDown(id, p); Step(); }
    public void FingerMove(int id, Vector2 p) { Backend.FingerMove(id, p); Step(); }
    public void FingerUp(int id) { Backend.FingerUp(id); Step(); }

    /// <summary>The journal so far, then cleared.</summary>
    public string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }
}

/// <summary>A button that writes its pointer events (after its own handling) as "name:event pointer".</summary>
public class JournalButton : Button
{
    public List<string> Journal = new();

    private void Note(string what, PointerEventData e) => Journal.Add($"{Name}:{what} {e.PointerId}");

    public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); Note("enter", e); }
    public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); Note("exit", e); }
    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); Note("down", e); }
    public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); Note("up", e); }
}

/// <summary>Writes drag events with their deltas.</summary>
public class DragJournal : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Journal = new();
    /// <summary>
    /// The sum of the deltas from OnDrag, for comparing the whole distance dragged however many
    /// events it was split into.
    /// </summary>
    public Vector2 Total;
    public bool NoThreshold;

    public void OnPointerDown(PointerEventData e)
    {
        Journal.Add($"down {e.Position.X},{e.Position.Y}");
        // The threshold is switched off on the event object itself, at pointer down, which comes
        // before any drag begins.
        if (NoThreshold)
            e.UseDragThreshold = false;
    }

    public void OnPointerUp(PointerEventData e) => Journal.Add($"up {e.Position.X},{e.Position.Y}");
    public void OnBeginDrag(PointerEventData e) => Journal.Add("begin");
    public void OnDrag(PointerEventData e) { Total += e.Delta; Journal.Add($"drag {e.Delta.X},{e.Delta.Y}"); }
    public void OnEndDrag(PointerEventData e) => Journal.Add("end");
}
