using System.Numerics;
using Skyhook.Engine.UI;

namespace Skyhook.Content.Screens;

/// <summary>The outline of a rounded rectangle, <see cref="Thickness"/> wide inside the rect's edge (a focus frame).</summary>
public sealed class RoundedFrameSprite(float radius, float thickness, int segmentsPerCorner = 6) : Sprite
{
    public float Radius { get; } = radius;          // outer corner radius, rect units
    public float Thickness { get; } = thickness;    // width of the frame, rect units
    public int SegmentsPerCorner { get; } = Math.Clamp(segmentsPerCorner, 1, 32);

    public override void Emit(UiRect r, PolygonBuffer into)
    {
        float outer = Math.Clamp(Radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        float inner = MathF.Max(0f, outer - Thickness);
        var outerPoints = Outline(r, outer, 0f);
        var innerPoints = Outline(r, inner, Thickness);
        for (int i = 0; i < outerPoints.Length; i++)
        {
            int j = (i + 1) % outerPoints.Length;
            into.AddQuad(innerPoints[i], outerPoints[i], outerPoints[j], innerPoints[j]);
        }
    }

    // Counter-clockwise points of a rounded rect inset by 'inset', corners of radius 'radius'.
    private Vector2[] Outline(UiRect r, float radius, float inset)
    {
        var points = new Vector2[(SegmentsPerCorner + 1) * 4];
        float x0 = r.X + inset, y0 = r.Y + inset, x1 = r.Right - inset, y1 = r.Top - inset;
        (Vector2 Centre, float Start)[] corners =
        [
            (new(x1 - radius, y0 + radius), -90f), (new(x1 - radius, y1 - radius), 0f),
            (new(x0 + radius, y1 - radius), 90f), (new(x0 + radius, y0 + radius), 180f),
        ];
        int k = 0;
        foreach (var (centre, start) in corners)
            for (int i = 0; i <= SegmentsPerCorner; i++)
            {
                float a = (start + 90f * i / SegmentsPerCorner) * MathF.PI / 180f;
                points[k++] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        return points;
    }
}
