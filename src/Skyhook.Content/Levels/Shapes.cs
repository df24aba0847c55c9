using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Levels;

/// <summary>Flat-shaded shapes added to a mesh builder: turned boxes, slabs between two cross-sections, prisms and cones.</summary>
public static class Shapes
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 size, Color color) =>
        Box(b, centre, rotation, size, color, color, color);

    /// <summary>A turned box with its own colours for the top, the four sides and the bottom.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 size, Color top, Color sides, Color bottom)
    {
        var h = size * 0.5f;
        var x = Vector3.Transform(Vector3.UnitX, rotation) * h.X;
        var y = Vector3.Transform(Vector3.UnitY, rotation) * h.Y;
        var z = Vector3.Transform(Vector3.UnitZ, rotation) * h.Z;
        Face(b, centre + y, x, z, y, top);
        Face(b, centre - y, x, z, -y, bottom);
        Face(b, centre + x, y, z, x, sides);
        Face(b, centre - x, y, z, -x, sides);
        Face(b, centre + z, x, y, z, sides);
        Face(b, centre - z, x, y, -z, sides);
    }

    /// <summary>A quad centred at <paramref name="centre"/> spanning ±<paramref name="u"/> and ±<paramref name="v"/>, facing <paramref name="outward"/>.</summary>
    private static void Face(MeshBuilder b, Vector3 centre, Vector3 u, Vector3 v, Vector3 outward, Color color) =>
        b.AddQuad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, outward, color);

    /// <summary>
    /// A solid between two cross-sections of the same shape (a slab of a deck, a ramp): each given
    /// by the middle of its top edge, the sideways unit vector and the half width; the bottom lies
    /// <paramref name="thickness"/> below the top along the section's up. Faces get their own colours.
    /// </summary>
    public static void Slab(MeshBuilder b, Vector3 startTop, Vector3 endTop, Vector3 startRight, Vector3 endRight, float halfWidth,
        float thickness, Color top, Color sides, Color bottom, bool capStart = true, bool capEnd = true)
    {
        var down = -Vector3.UnitY * thickness;
        var sl = startTop - startRight * halfWidth;
        var sr = startTop + startRight * halfWidth;
        var el = endTop - endRight * halfWidth;
        var er = endTop + endRight * halfWidth;
        var forward = endTop - startTop;
        var upish = Vector3.Normalize(Vector3.Cross(forward, startRight));
        b.AddQuad(sl, sr, er, el, upish, top);
        b.AddQuad(sl + down, sr + down, er + down, el + down, -Vector3.UnitY, bottom);
        b.AddQuad(sr, er, er + down, sr + down, (startRight + endRight) * 0.5f, sides);
        b.AddQuad(sl, el, el + down, sl + down, -(startRight + endRight) * 0.5f, sides);
        if (capStart)
            b.AddQuad(sl, sr, sr + down, sl + down, -forward, sides);
        if (capEnd)
            b.AddQuad(el, er, er + down, el + down, forward, sides);
    }

    /// <summary>A flat strip lying on a surface: between two cross-sections, from <paramref name="from"/> to <paramref name="to"/> across (metres from the middle, positive to the right).</summary>
    public static void Strip(MeshBuilder b, Vector3 start, Vector3 end, Vector3 startRight, Vector3 endRight, float from, float to, float lift, Color color)
    {
        var up = Vector3.Normalize(Vector3.Cross(end - start, startRight));
        var l = up * lift;
        b.AddQuad(start + startRight * from + l, start + startRight * to + l, end + endRight * to + l, end + endRight * from + l, up, color);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces, from <paramref name="bottom"/> up <paramref name="height"/>, tapering to <paramref name="topScale"/> of its radius.</summary>
    public static void Prism(MeshBuilder b, Vector3 bottom, float radius, float height, int sides, Color color, float topScale = 1f, float twist = 0f)
    {
        var top = bottom + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + MathF.Tau * i / sides, a1 = twist + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var n = Vector3.Normalize(d0 + d1);
            b.AddQuad(bottom + d0 * radius, bottom + d1 * radius, top + d1 * radius * topScale, top + d0 * radius * topScale, n, color);
        }
        if (topScale > 0f)
            for (int i = 1; i < sides - 1; i++)
                b.AddFlatTriangle(top + Dir(twist, 0, sides) * radius * topScale, top + Dir(twist, i, sides) * radius * topScale,
                    top + Dir(twist, i + 1, sides) * radius * topScale, Vector3.UnitY, color);
    }

    /// <summary>A cone standing on <paramref name="bottom"/>: <paramref name="sides"/> faces meeting at the tip.</summary>
    public static void Cone(MeshBuilder b, Vector3 bottom, float radius, float height, int sides, Color color, float twist = 0f)
    {
        var tip = bottom + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            var p0 = bottom + Dir(twist, i, sides) * radius;
            var p1 = bottom + Dir(twist, i + 1, sides) * radius;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            var outward = (p0 + p1) * 0.5f - bottom;
            if (Vector3.Dot(n, outward) < 0f)
                n = -n;
            b.AddFlatTriangle(p0, p1, tip, n, color);
        }
    }

    /// <summary>A cylinder between two points (a rotor mast, a skid tube), with flat ends.</summary>
    public static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, int sides, Color color)
    {
        var axis = to - from;
        var rotation = MathUtil.LookRotation(Vector3.Normalize(axis), MathF.Abs(Vector3.Normalize(axis).Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        var u = Vector3.Transform(Vector3.UnitX, rotation);
        var v = Vector3.Transform(Vector3.UnitY, rotation);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            b.AddQuad(from + d0 * radius, from + d1 * radius, to + d1 * radius, to + d0 * radius, d0 + d1, color);
            b.AddFlatTriangle(from, from + d0 * radius, from + d1 * radius, -axis, color);
            b.AddFlatTriangle(to, to + d0 * radius, to + d1 * radius, axis, color);
        }
    }

    private static Vector3 Dir(float twist, int i, int sides)
    {
        float a = twist + MathF.Tau * i / sides;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
