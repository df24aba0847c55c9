using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skyhook.Engine.UI;

/// <summary>Cuts a sprite's convex polygons down to the filled part of a horizontal, vertical or radial fill.</summary>
[SkipLocalsInit] // the scratch polygons are written before they are read
internal static class FillClipper
{
    private const int MaxPolygonPoints = 256;

    public static void Apply(PolygonBuffer source, PolygonBuffer target, UiRect rect, FillMethod method, int origin, bool clockwise, float amount)
    {
        target.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return;
        for (int i = 0; i < source.PolygonCount; i++)
        {
            var polygon = source.Polygon(i);
            var soft = source.SoftEdges(i);
            if (polygon.Length > MaxPolygonPoints)
                continue; // no sprite makes such shapes; refuse rather than overrun the scratch space
            switch (method)
            {
                case FillMethod.Horizontal:
                    ClipLinear(polygon, soft, target, origin == 1 ? new Vector2(rect.Right - amount * rect.Width, 0) : new Vector2(rect.X + amount * rect.Width, 0),
                        origin == 1 ? Vector2.UnitX : -Vector2.UnitX);
                    break;
                case FillMethod.Vertical:
                    ClipLinear(polygon, soft, target, origin == 1 ? new Vector2(0, rect.Top - amount * rect.Height) : new Vector2(0, rect.Y + amount * rect.Height),
                        origin == 1 ? Vector2.UnitY : -Vector2.UnitY);
                    break;
                default:
                    ClipRadial(polygon, soft, target, rect.Center, origin, clockwise, amount);
                    break;
            }
        }
    }

    private static void ClipLinear(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<byte> soft, PolygonBuffer target, Vector2 linePoint, Vector2 keepNormal)
    {
        Span<Vector2> output = stackalloc Vector2[polygon.Length + 2]; // a convex polygon gains at most one point per cut
        Span<byte> outputSoft = stackalloc byte[polygon.Length + 2];
        int n = ClipHalfPlane(polygon, soft, output, outputSoft, linePoint, keepNormal, cutIsOutline: true);
        target.AddPolygon(output[..n], outputSoft[..n]);
    }

    private static void ClipRadial(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<byte> soft, PolygonBuffer target, Vector2 center, int origin, bool clockwise, float amount)
    {
        if (amount >= 1f)
        {
            target.AddPolygon(polygon, soft);
            return;
        }
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = amount * 360f;
        // Counter-clockwise range [from, from + sweep] in degrees, y up.
        float from = clockwise ? start - sweep : start;
        Span<Vector2> a = stackalloc Vector2[polygon.Length + 2];
        Span<Vector2> b = stackalloc Vector2[polygon.Length + 4];
        Span<byte> aSoft = stackalloc byte[polygon.Length + 2];
        Span<byte> bSoft = stackalloc byte[polygon.Length + 4];
        // Wedges of at most 90 degrees are each the meet of two half-planes through the centre.
        // Only the fill's first and last rays are outline; the rays between wedges are seams.
        for (float w = 0f; w < sweep; w += 90f)
        {
            float a0 = (from + w) * (MathF.PI / 180f);
            float a1 = (from + MathF.Min(w + 90f, sweep)) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            int n = ClipHalfPlane(polygon, soft, a, aSoft, center, new Vector2(-d0.Y, d0.X), cutIsOutline: w == 0f);              // left of the start ray
            n = ClipHalfPlane(a[..n], aSoft[..n], b, bSoft, center, new Vector2(d1.Y, -d1.X), cutIsOutline: w + 90f >= sweep);    // right of the end ray
            target.AddPolygon(b[..n], bSoft[..n]);
        }
    }

    /// <summary>
    /// Sutherland-Hodgman against one half-plane: keeps the points p with dot(p - point, normal) >= 0.
    /// Edge flags follow the pieces of the input edges they came from; the stretch along the cut
    /// line is outline when <paramref name="cutIsOutline"/>.
    /// </summary>
    private static int ClipHalfPlane(ReadOnlySpan<Vector2> input, ReadOnlySpan<byte> inputSoft, Span<Vector2> output, Span<byte> outputSoft,
        Vector2 point, Vector2 normal, bool cutIsOutline)
    {
        int count = 0;
        if (input.Length == 0)
            return 0;
        int prevIndex = input.Length - 1;
        var prev = input[prevIndex];
        float prevSide = Vector2.Dot(prev - point, normal);
        for (int i = 0; i < input.Length; i++)
        {
            var cur = input[i];
            float side = Vector2.Dot(cur - point, normal);
            if (side >= 0f)
            {
                if (prevSide < 0f)
                {
                    // Entering: the piece up to cur belongs to the edge prev -> cur.
                    outputSoft[count] = inputSoft[prevIndex];
                    output[count++] = Vector2.Lerp(prev, cur, prevSide / (prevSide - side));
                }
                outputSoft[count] = inputSoft[i];
                output[count++] = cur;
            }
            else if (prevSide >= 0f)
            {
                // Leaving: from here the polygon runs along the cut line to where it comes back in.
                outputSoft[count] = cutIsOutline ? (byte)1 : (byte)0;
                output[count++] = Vector2.Lerp(prev, cur, prevSide / (prevSide - side));
            }
            prevIndex = i;
            prev = cur;
            prevSide = side;
        }
        return count;
    }
}
