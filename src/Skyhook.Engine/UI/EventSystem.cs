using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;

namespace Skyhook.Engine.UI;

/// <summary>
/// Turns pointers and keys into UI events, each frame before other updates. Each finger is its own
/// pointer; the mouse is one more, except in touch mode, where it only acts as finger 0.
/// Per pointer: enter and exit follow what is under it, pressed or not (a finger sliding from one
/// button onto another leaves the first and enters the second); pointer up goes to the element
/// that got pointer down, wherever the pointer is then, and a click follows when that element is
/// still the one under it; lifting a finger sends up and then exit. Drags begin once the pointer
/// has moved <see cref="DragThreshold"/> pixels from where it went down; the deltas of the drag
/// events add up to the pointer's whole movement since the press.
/// Keys: arrows or d-pad move the focus, Enter or A submits, Escape or B cancels.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    public float DragThreshold { get; set; } = 10f;       // pixels a pressed pointer moves before a drag begins
    public bool SendNavigationEvents { get; set; } = true;
    public SceneObject? FirstSelected { get; set; }        // takes the focus at the first navigation key

    [NonSerialized] private readonly List<PointerEventData> _pointers = new();
    [NonSerialized] private readonly List<UiRaycastResult> _hits = new();
    [NonSerialized] private SceneObject? _selected;

    /// <summary>Escape or the pad's B was pressed (after the focused element's cancel handler, if any).</summary>
    public event Action? Cancelled;

    public SceneObject? CurrentSelected => _selected is { IsAlive: true, ActiveInHierarchy: true } s ? s : null;

    /// <summary>The pointers being tracked this frame (the mouse and fingers down).</summary>
    public IReadOnlyList<PointerEventData> Pointers => _pointers;

    protected override void OnEnable() => Runtime.Ui.AddEventSystem(this);

    /// <summary>Lets go of every pointer (up, then exit), so no button stays held by a pointer nobody tracks.</summary>
    protected override void OnDisable()
    {
        Runtime.Ui.RemoveEventSystem(this);
        foreach (var p in _pointers)
        {
            ForgetInactiveTargets(p);
            if (p.IsPressed)
                Release(p, null);
            UpdateHover(p, null);
        }
        _pointers.Clear();
    }

    /// <summary>Every ray-cast-target graphic under a screen point, front-most first.</summary>
    public int RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results) => Runtime.Ui.Raycast(screenPoint, results);

    /// <summary>True when at least one UI element is under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Runtime.Ui.Raycast(screenPoint, _hits) > 0;

    public void SetSelected(SceneObject? target)
    {
        if (target == _selected)
            return;
        if (_selected is { IsAlive: true } old && old.GetComponent<Selectable>() is { } oldSelectable)
            oldSelectable.SetSelected(false);
        _selected = target;
        if (target?.GetComponent<Selectable>() is { } selectable)
            selectable.SetSelected(true);
    }

    protected override void Update()
    {
        if (Runtime.Ui.CurrentEventSystem != this)
            return;
        var input = Runtime.Input;
        foreach (var p in _pointers)
        {
            p.Seen = false;
            ForgetInactiveTargets(p);
        }
        if (input.TouchCount > 0 || input.TouchMode)
            for (int i = 0; i < input.TouchCount; i++)
                ProcessTouch(input.GetTouch(i));
        else
            ProcessMouse(input);
        DropUnseenPointers();
        if (SendNavigationEvents)
            ProcessNavigation(input);
    }

    // ---- pointers ----

    private void ProcessTouch(Touch touch)
    {
        var data = PointerFor(touch.FingerId);
        data.Seen = true;
        data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        var hit = TopHit(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                UpdateHover(data, hit);
                Press(data, hit);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                UpdateHover(data, hit);
                Release(data, hit);
                UpdateHover(data, null);
                _pointers.Remove(data);
                break;
            default:
                UpdateHover(data, hit);
                Drag(data);
                break;
        }
    }

    private void ProcessMouse(InputState input)
    {
        var data = PointerFor(PointerEventData.MousePointerId);
        data.Seen = true;
        data.Delta = input.MousePosition - data.Position;
        data.Position = input.MousePosition;
        var hit = TopHit(data.Position);
        UpdateHover(data, hit);
        if (input.GetMouseButtonDown(0))
            Press(data, hit);
        if (data.IsPressed)
            Drag(data);
        if (data.IsPressed && input.GetMouseButtonUp(0))
            Release(data, hit);
    }

    private PointerEventData PointerFor(int id)
    {
        foreach (var p in _pointers)
            if (p.PointerId == id)
                return p;
        var data = new PointerEventData(id);
        _pointers.Add(data);
        return data;
    }

    /// <summary>A pointer that vanished without a lift (the mouse when fingers appear): release it as if lifted.</summary>
    private void DropUnseenPointers()
    {
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.Seen)
                continue;
            if (p.IsPressed)
                Release(p, null);
            UpdateHover(p, null);
            _pointers.RemoveAt(i);
        }
    }

    /// <summary>Targets that were deactivated or destroyed have already let go (see Selectable); stop sending to them.</summary>
    private static void ForgetInactiveTargets(PointerEventData p)
    {
        if (!IsLive(p.PointerEnter))
            p.PointerEnter = null;
        if (!IsLive(p.PointerPress))
            p.PointerPress = null;
        if (!IsLive(p.PointerDrag))
        {
            p.PointerDrag = null;
            p.Dragging = false;
        }
    }

    private static bool IsLive(SceneObject? o) => o is null || (o.IsAlive && o.ActiveInHierarchy);

    private SceneObject? TopHit(Vector2 point) => Runtime.Ui.Raycast(point, _hits) > 0 ? _hits[0].Object : null;

    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (old == target)
            return;
        var common = CommonAncestor(old, target);
        for (var n = old?.Node; n is not null && n.Object != common; n = n.Parent)
            Send<IPointerExitHandler>(n.Object, data, static (h, e) => h.OnPointerExit(e));
        data.PointerEnter = target;
        for (var n = target?.Node; n is not null && n.Object != common; n = n.Parent)
            Send<IPointerEnterHandler>(n.Object, data, static (h, e) => h.OnPointerEnter(e));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var x = a.Node; x is not null; x = x.Parent)
            for (var y = b.Node; y is not null; y = y.Parent)
                if (x == y)
                    return x.Object;
        return null;
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.Dragging = false;
        var target = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = target;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        SetSelected(target?.GetComponent<Selectable>() is { Interactable: true } ? target : null);
        if (target is not null)
            Send<IPointerDownHandler>(target, data, static (h, e) => h.OnPointerDown(e));
    }

    private void Drag(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null)
            return;
        if (!data.Dragging)
        {
            var moved = data.Position - data.PressPosition;
            if (moved == Vector2.Zero || (data.UseDragThreshold && moved.LengthSquared() < DragThreshold * DragThreshold))
                return;
            // The first drag event carries all the movement since the press, so the deltas a
            // handler adds up follow the pointer exactly (a thumb stick's knob stays under the finger).
            data.Dragging = true;
            data.Delta = moved;
            Send<IBeginDragHandler>(drag, data, static (h, e) => h.OnBeginDrag(e));
        }
        else if (data.Delta == Vector2.Zero)
            return;
        Send<IDragHandler>(drag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        var press = data.PointerPress;
        if (press is not null)
            Send<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e));
        if (press is not null && data.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
            Send<IPointerClickHandler>(press, data, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && data.PointerDrag is { } drag)
            Send<IEndDragHandler>(drag, data, static (h, e) => h.OnEndDrag(e));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.IsPressed = false;
    }

    /// <summary>The object itself or its nearest parent with an active component that handles T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var n = from?.Node; n is not null; n = n.Parent)
            if (HasHandler<T>(n.Object))
                return n.Object;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy)
            return false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Error($"[{target.Name}] {components[i].GetType().Name} failed in a {typeof(T).Name[1..^7]} event: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // ---- keys and pad ----

    private void ProcessNavigation(InputState input)
    {
        MoveDirection? move =
            input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) ? MoveDirection.Left :
            input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight) ? MoveDirection.Right :
            input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp) ? MoveDirection.Up :
            input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown) ? MoveDirection.Down :
            null;
        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.A);
        bool cancel = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.B);
        if (move is null && !submit && !cancel)
            return;

        var selected = CurrentSelected?.GetComponent<Selectable>();
        if (selected is null || !selected.IsActiveAndEnabled)
        {
            if (move is not null || submit)
            {
                // The first navigation key only shows where the focus is.
                SetSelected(FirstFocus()?.Object);
                return;
            }
        }
        else if (move is { } direction)
        {
            bool consumed = selected is IMoveHandler mover && Guarded(() => mover.OnMove(direction));
            if (!consumed && selected.FindSelectable(direction) is { } next)
                SetSelected(next.Object);
        }
        else if (submit)
        {
            foreach (var c in selected.Object.Components)
                if (c is ISubmitHandler h && c.IsActiveAndEnabled)
                    UiEvent.Guard(h.OnSubmit, $"{c.GetType().Name}.OnSubmit");
        }
        if (cancel)
        {
            if (FindHandler<ICancelHandler>(CurrentSelected) is { } handlerObject)
                foreach (var c in handlerObject.Components)
                    if (c is ICancelHandler h && c.IsActiveAndEnabled)
                        UiEvent.Guard(h.OnCancel, $"{c.GetType().Name}.OnCancel");
            UiEvent.Guard(() => Cancelled?.Invoke(), "Cancelled");
        }
    }

    private bool Guarded(Func<bool> f)
    {
        bool result = false;
        UiEvent.Guard(() => result = f(), "OnMove");
        return result;
    }

    private Selectable? FirstFocus()
    {
        if (FirstSelected?.GetComponent<Selectable>() is { Interactable: true, IsActiveAndEnabled: true } first)
            return first;
        foreach (var s in Runtime.Ui.Selectables)
            if (s.Interactable && s.IsActiveAndEnabled)
                return s;
        return null;
    }
}
