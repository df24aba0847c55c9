using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>
/// A value in a range set by dragging along the slider (left = minimum) or with the arrow keys
/// while it has focus. <see cref="OnValueChanged"/> fires only when the value really changes,
/// so a handler that writes the value back does not call itself again.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }       // stretched from the left to the value
    public RectTransform? HandleRect { get; set; }     // placed at the value

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private float Clamp(float value)
    {
        if (float.IsNaN(value))
            return _value;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { IsAlive: true } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(n, 1f);
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            handle.AnchorMin = new Vector2(n, 0f);
            handle.AnchorMax = new Vector2(n, 1f);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Interactable)
            return;
        eventData.UseDragThreshold = false; // the knob follows from the first pixel
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable)
            SetFromPointer(eventData.Position);
    }

    /// <summary>Left and right step the value by a tenth of the range (or by 1 for whole numbers).</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down || !Interactable)
            return false;
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value += direction == MoveDirection.Right ? step : -step;
        return true;
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The track is the fill's parent when there is one (it spans the whole range), else the slider.
        var track = FillRect?.ParentElement() ?? RectTransform;
        if (!track.ScreenToLocal(screenPoint, out var local))
            return;
        var rect = track.Rect;
        if (rect.Width <= 0f)
            return;
        NormalizedValue = (local.X - rect.X) / rect.Width;
    }
}
