/*
 * Traces the rounded rectangle as one convex polygon, counter-clockwise from the bottom-right
 * corner; the straight sides are the edges joining one arc's last point to the next arc's first.
 */
using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>A rectangle with round corners of a radius in the rect's units (clamped to half the shorter side).</summary>
public sealed class RoundedRectSprite : Sprite
{
    public RoundedRectSprite(float radius, int segmentsPerCorner = 6)
    {
        Radius = radius;
        SegmentsPerCorner = Math.Clamp(segmentsPerCorner, 1, 32);
    }

    public float Radius { get; }                 // corner radius, rect units
    public int SegmentsPerCorner { get; }        // straight pieces per quarter circle

    public override void Emit(UiRect r, PolygonBuffer into)
    {
        // Clamped per draw because the limit depends on the rect: radius 30 in a 100 by 20 rect
        // becomes 10, making the short ends half circles. A negative radius becomes 0 and draws
        // the plain rectangle.
        float radius = Math.Clamp(Radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0f)
        {
            RectSprite.Instance.Emit(r, into);
            return;
        }
        into.Begin();
        Corner(into, new Vector2(r.Right - radius, r.Y + radius), radius, -90f);
        Corner(into, new Vector2(r.Right - radius, r.Top - radius), radius, 0f);
        Corner(into, new Vector2(r.X + radius, r.Top - radius), radius, 90f);
        Corner(into, new Vector2(r.X + radius, r.Y + radius), radius, 180f);
        into.End();
    }

    private void Corner(PolygonBuffer into, Vector2 center, float radius, float startDegrees)
    {
        // Both arc ends are included, so 6 segments give 7 points, 15 degrees apart.
        for (int i = 0; i <= SegmentsPerCorner; i++)
        {
            float a = (startDegrees + 90f * i / SegmentsPerCorner) * (MathF.PI / 180f);
            into.Add(center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }
}
