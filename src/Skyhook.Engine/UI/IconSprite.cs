/*
 * Keeps an icon as convex polygons in rect-relative coordinates, so one shape serves every size.
 * The constructor checks the polygons and winds them counter-clockwise once; Emit then only maps
 * their points through the given rect into the buffer that Image fills or clips.
 */
using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>A simple icon made of convex polygons given in normalised rect coordinates (0,0 bottom-left .. 1,1 top-right).</summary>
public sealed class IconSprite : Sprite
{
    private readonly Vector2[][] _polygons;

    public IconSprite(params Vector2[][] polygons)
    {
        foreach (var p in polygons)
            if (p.Length < 3)
                throw new ArgumentException("Each icon polygon needs at least three points.", nameof(polygons));
        // Painters and the polygon buffer expect counter-clockwise points. A clockwise polygon is
        // reversed into a new array; others keep the caller's array, so later changes to it would
        // show in the icon.
        _polygons = polygons.Select(p => IsCounterClockwise(p) ? p : p.Reverse().ToArray()).ToArray();
    }

    /// <summary>A triangle pointing right (play, next).</summary>
    public static readonly IconSprite ArrowRight = new(P(0.2f, 0.1f, 0.9f, 0.5f, 0.2f, 0.9f));

    /// <summary>A triangle pointing left (back, previous).</summary>
    public static readonly IconSprite ArrowLeft = new(P(0.8f, 0.1f, 0.8f, 0.9f, 0.1f, 0.5f));

    /// <summary>A triangle pointing up.</summary>
    public static readonly IconSprite ArrowUp = new(P(0.1f, 0.2f, 0.9f, 0.2f, 0.5f, 0.9f));

    /// <summary>A triangle pointing down.</summary>
    public static readonly IconSprite ArrowDown = new(P(0.1f, 0.8f, 0.5f, 0.1f, 0.9f, 0.8f));

    /// <summary>Two bars.</summary>
    public static readonly IconSprite Pause = new(
        P(0.2f, 0.1f, 0.4f, 0.1f, 0.4f, 0.9f, 0.2f, 0.9f),
        P(0.6f, 0.1f, 0.8f, 0.1f, 0.8f, 0.9f, 0.6f, 0.9f));

    /// <summary>A plus sign.</summary>
    public static readonly IconSprite Plus = new(
        P(0.4f, 0.1f, 0.6f, 0.1f, 0.6f, 0.9f, 0.4f, 0.9f),
        P(0.1f, 0.4f, 0.9f, 0.4f, 0.9f, 0.6f, 0.1f, 0.6f));

    /// <summary>
    /// Appends without clearing: Image.Draw empties the buffer first. Add without a flag marks each
    /// edge as outline.
    /// </summary>
    public override void Emit(UiRect r, PolygonBuffer into)
    {
        foreach (var polygon in _polygons)
        {
            into.Begin();
            foreach (var p in polygon)
                into.Add(r.PointAt(p));
            into.End();
        }
    }

    /// <summary>A polygon from x, y pairs.</summary>
    public static Vector2[] P(params float[] xy)
    {
        // No values at all pass here and give an empty array, which the constructor rejects.
        if (xy.Length % 2 != 0)
            throw new ArgumentException("Give the points as x, y pairs.", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>
    /// Shoelace sum, twice the signed area: (0,0), (1,0), (0,1) gives 0 + 1 + 0 = 1,
    /// counter-clockwise. Zero area counts as counter-clockwise, so the order stays.
    /// </summary>
    private static bool IsCounterClockwise(Vector2[] p)
    {
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            // Wraps to the first point so the closing edge is counted.
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area >= 0f;
    }
}
