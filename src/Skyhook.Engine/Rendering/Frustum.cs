/*
 * Tests boxes against a view volume: the constructor derives six planes from the matrix, and a box
 * passes unless one plane rejects it, so one just outside a corner can still pass.
 */
using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>The six planes of a view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection matrix with clip depth 0..1.</summary>
    public Frustum(in Matrix4x4 m)
    {
        // Clip space keeps x >= -w, so x + w >= 0 makes this plane column 4 plus column 1.
        _left = Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        _right = Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        _bottom = Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        _top = Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        // Depth starts at 0 rather than -w, so column 3 alone suffices.
        _near = Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        _far = Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(in Plane p, in Bounds b)
    {
        // Box's reach along the normal: extents (1, 2, 3) and normal (0.6, 0.8, 0) give 2.2.
        float r = b.Extents.X * MathF.Abs(p.Normal.X) + b.Extents.Y * MathF.Abs(p.Normal.Y) + b.Extents.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, b.Center) + p.D >= -r;
    }

    private static Plane Normalize(Plane p)
    {
        float len = p.Normal.Length();
        // Dividing by a zero length could give NaN, which fails every comparison.
        return len > 0f ? new Plane(p.Normal / len, p.D / len) : p;
    }
}
