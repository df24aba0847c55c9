using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The 2D drawing the UI needs, in screen pixels with the origin at the bottom-left and y up.
/// One implementation draws through the window; a headless one records the calls.
/// </summary>
public interface IUiPainter
{
    /// <summary>The drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Fills a convex polygon given counter-clockwise.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Draws text whose block's top-left corner is at <paramref name="topLeft"/>, turned counter-clockwise about that corner.</summary>
    void DrawText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color);

    /// <summary>Width and height of the text block at a size, pixels.</summary>
    Vector2 MeasureText(string text, UiFont font, float pixelSize);
}
