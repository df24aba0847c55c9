using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>An elliptical ring (for round gauges): its width is a fraction of the outer radius.</summary>
public sealed class RingSprite : Sprite
{
    public RingSprite(float thickness = 0.2f, int segments = 48)
    {
        Thickness = Math.Clamp(thickness, 0.01f, 1f);
        Segments = Math.Clamp(segments, 3, 128);
    }

    public float Thickness { get; }              // ring width / outer radius, 0..1
    public int Segments { get; }                 // pieces around the ring

    public override void Emit(UiRect r, PolygonBuffer into)
    {
        var c = r.Center;
        var outer = r.Size * 0.5f;
        var inner = outer * (1f - Thickness);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The radial sides are seams between neighbouring pieces; the two circles are the outline.
            into.AddQuad(c + inner * u0, c + outer * u0, c + outer * u1, c + inner * u1, false, true, false, true);
        }
    }
}
