/*
 * Turns shapes and text given in an element's local coordinates into painter calls in screen
 * pixels. Each point goes through the element's matrix into canvas space, then through the current
 * canvas to the screen. Painter and Canvas must be set before any drawing; UiSystem.Draw sets the
 * painter once per pass and the canvas before visiting each root.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>What a graphic draws with: the painter, the canvas being drawn and reusable scratch buffers.</summary>
internal sealed class UiDrawContext
{
    /// <summary>
    /// Overwritten by each polygon, so the span a painter receives holds its points only during
    /// that call.
    /// </summary>
    private readonly Vector2[] _screenPoints = new Vector2[512];

    public IUiPainter Painter { get; set; } = null!;

    public Canvas Canvas { get; set; } = null!;

    public PolygonBuffer Shape { get; } = new();

    public PolygonBuffer Filled { get; } = new();

    private Vector2 ToScreen(in Matrix3x2 toCanvas, Vector2 local) => Canvas.CanvasToScreen(Vector2.Transform(local, toCanvas));

    public void FillPolygons(PolygonBuffer polygons, in Matrix3x2 toCanvas, Color color, bool smoothEdges = false)
    {
        if (color.A <= 0f)
            return;
        for (int i = 0; i < polygons.PolygonCount; i++)
        {
            var polygon = polygons.Polygon(i);
            // A polygon that exceeds the scratch array is skipped whole, not cut short.
            if (polygon.Length > _screenPoints.Length)
                continue;
            bool visible = true;
            for (int k = 0; k < polygon.Length; k++)
            {
                var p = ToScreen(toCanvas, polygon[k]);
                // One non-finite point drops the whole polygon.
                visible &= float.IsFinite(p.X) && float.IsFinite(p.Y);
                _screenPoints[k] = p;
            }
            if (!visible)
                continue;
            var points = new ReadOnlySpan<Vector2>(_screenPoints, 0, polygon.Length);
            if (smoothEdges)
                Painter.FillPolygon(points, polygons.SoftEdges(i), color);
            else
                Painter.FillPolygon(points, color);
        }
    }

    public void DrawText(string text, UiFont font, in UiRect rect, TextAnchor alignment, float fontSize, in Matrix3x2 toCanvas, Color color)
    {
        // The negated comparison also rejects a NaN size.
        if (string.IsNullOrEmpty(text) || color.A <= 0f || !(fontSize > 0f))
            return;
        // Pixels per local unit and the element's turn, from where two local points land on screen.
        var origin = ToScreen(toCanvas, Vector2.Zero);
        var unitX = ToScreen(toCanvas, Vector2.UnitX) - origin;
        float scale = unitX.Length();
        if (!float.IsFinite(scale) || scale <= 1e-6f)
            return;
        float rotation = MathF.Atan2(unitX.Y, unitX.X) * (180f / MathF.PI);
        float pixelSize = fontSize * scale;
        // Measured in pixels, then divided back to local units to align within the rect.
        var measured = Painter.MeasureText(text, font, pixelSize) / scale;
        // Alignment values run row by row, three columns each: 5 gives column 2, row 1, so right
        // and middle.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float left = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - measured.X) * 0.5f, _ => rect.Right - measured.X };
        // Y points up and this is the text's upper edge: height 100 and text 20 from Y 0 give 60,
        // centring it over 40..60.
        float top = row switch { 0 => rect.Top, 1 => rect.Y + (rect.Height + measured.Y) * 0.5f, _ => rect.Y + measured.Y };
        var at = ToScreen(toCanvas, new Vector2(left, top));
        if (Canvas.RenderMode == CanvasRenderMode.WorldSpace)
            Painter.DrawScalingText(text, font, at, pixelSize, rotation, color);
        else
            Painter.DrawText(text, font, at, pixelSize, rotation, color);
    }
}
