using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// Base of the interactive widgets: knows per pointer whether it is hovered and pressed, tints its
/// target graphic by state, and takes keyboard and pad focus. Subclasses that override the pointer
/// handlers call the base first, so their code runs after the widget's own handling. When it is
/// disabled or its object deactivated while pointers hold it, it sends itself pointer up for each
/// pressing pointer and then pointer exit for each hovering one, so nothing stays held.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    [NonSerialized] private readonly List<PointerEventData> _pressedBy = new();
    [NonSerialized] private readonly List<PointerEventData> _hoveredBy = new();
    [NonSerialized] private bool _selected;

    public Graphic? TargetGraphic { get; set; }                 // tinted by state; defaults to a graphic on this object
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>A widget that is not interactable does not click, change or take focus.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    public bool IsPressed => _pressedBy.Count > 0;

    public bool IsHovered => _hoveredBy.Count > 0;

    public bool IsSelected => _selected;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        Runtime.Ui.AddSelectable(this);
        RefreshTint();
    }

    protected override void OnDisable()
    {
        Runtime.Ui.RemoveSelectable(this);
        ReleaseAllPointers();
        _selected = false;
        RefreshTint();
    }

    /// <summary>Pointer up for every pressing pointer, then pointer exit for every hovering one.</summary>
    private void ReleaseAllPointers()
    {
        foreach (var p in _pressedBy.ToArray())
            UiEvent.Guard(() => OnPointerUp(p), $"{GetType().Name}.OnPointerUp");
        foreach (var p in _hoveredBy.ToArray())
            UiEvent.Guard(() => OnPointerExit(p), $"{GetType().Name}.OnPointerExit");
        _pressedBy.Clear();
        _hoveredBy.Clear();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!_hoveredBy.Contains(eventData))
            _hoveredBy.Add(eventData);
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hoveredBy.Remove(eventData);
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_pressedBy.Contains(eventData))
            _pressedBy.Add(eventData);
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressedBy.Remove(eventData);
        RefreshTint();
    }

    internal void SetSelected(bool selected)
    {
        _selected = selected;
        RefreshTint();
    }

    private void RefreshTint()
    {
        if (TargetGraphic is not { IsAlive: true } g)
            return;
        var c = Colors;
        g.Tint = !_interactable ? c.Disabled : _pressedBy.Count > 0 ? c.Pressed : _hoveredBy.Count > 0 ? c.Highlighted : _selected ? c.Selected : c.Normal;
    }

    /// <summary>The nearest other active, interactable selectable in a direction on screen, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var from = RectTransform.ScreenPosition;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var other in Runtime.Ui.Selectables)
        {
            if (other == this || !other.Interactable || !other.IsActiveAndEnabled)
                continue;
            var v = other.RectTransform.ScreenPosition - from;
            float along = Vector2.Dot(dir, v);
            if (along <= 0f)
                continue;
            // Favour what lies straight ahead and near: the cosine to the direction over the distance.
            float score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }
}
