namespace Skyhook.Engine.UI;

/// <summary>
/// A line or block of text ('\n' breaks lines) aligned inside the element's rect. (Named Label so
/// it never clashes with the engine's text-formatting helpers.)
/// </summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;                  // canvas units (reference pixels on a screen canvas)
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public UiFont? Font { get; set; }                           // null uses the engine's default font

    internal override void Draw(UiDrawContext context)
    {
        var rt = RectTransform;
        context.DrawText(Text, Font ?? UiFont.Default, rt.LaidOutRect, Alignment, FontSize, rt.ToCanvas, DrawColor);
    }
}
