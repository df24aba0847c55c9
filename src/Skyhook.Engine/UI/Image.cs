namespace Skyhook.Engine.UI;

/// <summary>A coloured shape filling the element's rect: a procedural sprite, or a plain rectangle without one.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }                         // shape; null draws the plain rect
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial;
    public int FillOrigin { get; set; }                         // see FillMethod for the meaning per method
    public bool FillClockwise { get; set; } = true;             // radial sweep direction
    public bool SmoothEdges { get; set; } = true;               // fade the outline out over a pixel (no jagged edges without multisampling)

    /// <summary>Part shown of a filled image, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Draw(UiDrawContext context)
    {
        var rt = RectTransform;
        var rect = rt.LaidOutRect;
        context.Shape.Clear();
        (Sprite ?? RectSprite.Instance).Emit(rect, context.Shape);
        var polygons = context.Shape;
        if (Type == ImageType.Filled)
        {
            FillClipper.Apply(context.Shape, context.Filled, rect, FillMethod, FillOrigin, FillClockwise, _fillAmount);
            polygons = context.Filled;
        }
        context.FillPolygons(polygons, rt.ToCanvas, DrawColor, SmoothEdges);
    }
}
