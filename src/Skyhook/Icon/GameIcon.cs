using System.Numerics;

namespace Skyhook.Icon;

/// <summary>
/// The game's icon, drawn at any size from shapes: a sunset sky in a rounded square, and a red
/// car hanging from a hook on a cable, as the helicopter carries it off at the end of a level.
/// Each size is drawn afresh (not scaled), so the small ones stay sharp.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the window and the icon files carry, px.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly Vector4 SkyTop = Rgb(0x1D, 0x4E, 0x9E);
    private static readonly Vector4 SkyLow = Rgb(0xF3, 0x9C, 0x3C);
    private static readonly Vector4 Hill = Rgb(0x24, 0x30, 0x40);
    private static readonly Vector4 Cable = Rgb(0x16, 0x1A, 0x24);
    private static readonly Vector4 Steel = Rgb(0xF2, 0xF4, 0xF7);
    private static readonly Vector4 Paint = Rgb(0xD8, 0x33, 0x2A);
    private static readonly Vector4 Glass = Rgb(0x9F, 0xD3, 0xF2);
    private static readonly Vector4 Tyre = Rgb(0x1C, 0x1C, 0x20);
    private static readonly Vector4 Hub = Rgb(0xC8, 0xCC, 0xD2);

    public static IconImage Draw(int size)
    {
        var image = new IconImage(size);
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var c = Shade(p, pixel);
                int i = (y * size + x) * 4;
                image.Pixels[i] = ToByte(c.X);
                image.Pixels[i + 1] = ToByte(c.Y);
                image.Pixels[i + 2] = ToByte(c.Z);
                image.Pixels[i + 3] = ToByte(c.W);
            }
        }
        return image;
    }

    // The colour at p (0..1 across, y down): the shapes laid over one another from the back.
    private static Vector4 Shade(Vector2 p, float pixel)
    {
        // Small icons get thicker lines, or the cable and hook vanish at 16 px.
        float bold = Math.Clamp(24f * pixel, 0f, 0.5f);
        float frame = RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.13f);
        float inside = Coverage(frame, pixel);
        if (inside <= 0f)
            return Vector4.Zero;

        var c = Vector4.Lerp(SkyTop, SkyLow, Math.Clamp((p.Y - 0.1f) / 0.8f, 0f, 1f));
        c = Over(c, Hill, Coverage(Circle(p - new Vector2(0.5f, 1.62f), 0.78f), pixel));

        float cableWidth = 0.018f + 0.02f * bold;
        if (pixel > 1f / 24f)
        {
            // Too small for a hook to read: the cable holds the car's roof.
            c = Over(c, Cable, Coverage(Segment(p, new Vector2(0.5f, 0.0f), new Vector2(0.5f, 0.47f)) - cableWidth, pixel));
        }
        else
        {
            // The cable comes down to the hook's shank; the hook curls round under it and up to a point.
            c = Over(c, Cable, Coverage(Segment(p, new Vector2(0.44f, 0.0f), new Vector2(0.44f, 0.25f)) - cableWidth, pixel));
            float hookWidth = 0.026f + 0.02f * bold;
            float hook = MathF.Min(Arc(p - new Vector2(0.5f, 0.335f), 0.06f, -0.6f, MathF.PI),
                Segment(p, new Vector2(0.44f, 0.24f), new Vector2(0.44f, 0.335f)));
            c = Over(c, Steel, Coverage(hook - hookWidth, pixel));
            c = Over(c, Cable, Coverage(Segment(p, new Vector2(0.5f, 0.40f), new Vector2(0.5f, 0.47f)) - cableWidth, pixel));
        }

        // The car, hanging level under the hook.
        c = Over(c, Paint, Coverage(RoundedBox(p - new Vector2(0.5f, 0.62f), new Vector2(0.25f, 0.065f), 0.04f), pixel));
        c = Over(c, Paint, Coverage(RoundedBox(p - new Vector2(0.49f, 0.525f), new Vector2(0.13f, 0.06f), 0.05f), pixel));
        c = Over(c, Glass, Coverage(RoundedBox(p - new Vector2(0.49f, 0.53f), new Vector2(0.095f, 0.035f), 0.03f), pixel));
        foreach (float wheelX in new[] { 0.355f, 0.645f })
        {
            var wheel = p - new Vector2(wheelX, 0.685f);
            c = Over(c, Tyre, Coverage(Circle(wheel, 0.062f), pixel));
            c = Over(c, Hub, Coverage(Circle(wheel, 0.025f), pixel));
        }
        return c with { W = c.W * inside };
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static Vector4 Over(Vector4 below, Vector4 above, float coverage) =>
        coverage <= 0f ? below : Vector4.Lerp(below, above, coverage);

    // Signed distance to coverage: a one-pixel ramp across the edge.
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static float Circle(Vector2 p, float radius) => p.Length() - radius;

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + t * ab)).Length();
    }

    // Distance to a circular arc of the given radius from angle `from` to `to` (radians, measured
    // from +x towards +y, which points down in the picture), round at its ends.
    private static float Arc(Vector2 p, float radius, float from, float to)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float span = to - from;
        float along = angle - from;
        along -= MathF.Floor(along / MathF.Tau) * MathF.Tau;
        if (along <= span)
            return MathF.Abs(p.Length() - radius);
        var start = radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var end = radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min((p - start).Length(), (p - end).Length());
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
