using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// A visible UI element (image, text). Graphics are drawn in hierarchy order, later on top, and
/// are what the UI ray cast hits when <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;        // colour with alpha, multiplies the shape
    public bool RaycastTarget { get; set; } = true;           // hit by pointers and the UI ray cast

    /// <summary>Multiplies <see cref="Color"/> at draw time; buttons and sliders tint their graphic through it.</summary>
    [field: NonSerialized] public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => RectTransform.Graphic = this;

    protected override void OnDisable()
    {
        if (_rect is not null && _rect.Graphic == this)
            _rect.Graphic = null;
    }

    /// <summary>Draws with the layout of this frame.</summary>
    internal abstract void Draw(UiDrawContext context);

    protected Color DrawColor => Color * Tint;
}
