using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>
/// A virtual thumb stick (the character on foot walks with it): dragging moves the knob up to
/// <see cref="MaxRadius"/> from the middle, and the stick reports its offset beyond a dead zone
/// per axis. Letting go snaps it back. Pointer movement is taken in the canvas's units, so the
/// knob stays under the finger at any window size.
/// </summary>
public class MobileStickUI : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? StickIcon;          // the knob
    public float MaxRadius = 200f;    // UI units, largest knob offset
    public float DeadZone = 30f;      // UI units per axis that give no input

    public Vector2 StickPos;          // knob offset, UI units

    /// <summary>Stick output per axis.</summary>
    public Vector2 InputValue { get; private set; }

    /// <summary>The stick is being dragged.</summary>
    public bool IsPressed { get; private set; }

    [NonSerialized] private RectTransform? _knob;

    protected override void Start() => _knob = StickIcon?.RectTransform;

    /// <summary>The knob follows from the first pixel of movement, not after the usual drag threshold.</summary>
    public void OnPointerDown(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) => IsPressed = true;

    public void OnDrag(PointerEventData eventData)
    {
        var p = TouchSteering.ClampToRadius(StickPos + eventData.Delta / CanvasScale(), MaxRadius);
        StickPos = p;
        InputValue = new Vector2(TouchSteering.StickAxis(p.X, DeadZone, MaxRadius), TouchSteering.StickAxis(p.Y, DeadZone, MaxRadius));
        MoveKnob(p);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsPressed = false;
        InputValue = Vector2.Zero;
        StickPos = Vector2.Zero;
        MoveKnob(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        InputValue = Vector2.Zero;
    }

    private void MoveKnob(Vector2 p)
    {
        if (_knob is { IsAlive: true } knob)
            knob.AnchoredPosition = p;
    }

    private float CanvasScale()
    {
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return scale > 0f ? scale : 1f;
    }
}
