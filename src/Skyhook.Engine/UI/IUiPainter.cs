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

    /// <summary>
    /// Fills a convex polygon and fades the edges marked in <paramref name="softEdges"/> (one flag
    /// per point, for the edge to the next point) out over about a pixel, so outlines look smooth
    /// without multisampling. A painter that cannot smooth fills the polygon plainly.
    /// </summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<byte> softEdges, Color color) => FillPolygon(points, color);

    /// <summary>Draws text whose block's top-left corner is at <paramref name="topLeft"/>, turned counter-clockwise about that corner.</summary>
    void DrawText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color);

    /// <summary>
    /// As <see cref="DrawText(string, UiFont, Vector2, float, float, Color)"/>, for text whose size
    /// changes from frame to frame (text in the world, seen from a moving camera): the painter may
    /// draw it from the nearest glyph set it already has rather than build one for every size.
    /// </summary>
    void DrawScalingText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color) =>
        DrawText(text, font, topLeft, pixelSize, rotationDegrees, color);

    /// <summary>Width and height of the text block at a size, pixels.</summary>
    Vector2 MeasureText(string text, UiFont font, float pixelSize);
}
