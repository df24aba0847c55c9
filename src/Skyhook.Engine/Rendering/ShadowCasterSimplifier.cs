using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A coarser triangle list of a dense mesh for drawing it into the shadow map. Vertices are merged
/// on a grid (each cell keeps one of its vertices, so the list still indexes the mesh's own vertices
/// and follows them when they are moved); triangles that collapse, and repeats, are dropped.
/// A shadow texel spans several centimetres, so detail finer than a few texels never shows in it,
/// while a software rasteriser pays for every triangle it sets up.
/// </summary>
internal static class ShadowCasterSimplifier
{
    /// <summary>Sub-meshes with no more triangles than this are drawn as they are.</summary>
    public const int SimplifyAbove = 1000;

    /// <summary>
    /// The simplified triangle list of <paramref name="triangles"/> over <paramref name="vertices"/>
    /// with cells <paramref name="cell"/> wide (mesh units), or null when it would not be worth it.
    /// </summary>
    public static int[]? Simplify(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, float cell)
    {
        if (triangles.Length / 3 <= SimplifyAbove || !(cell > 0f))
            return null;
        var keep = MergeOnGrid(vertices, normals, cell);
        var result = new List<int>(triangles.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = keep[triangles[t]], b = keep[triangles[t + 1]], c = keep[triangles[t + 2]];
            if (a == b || b == c || a == c || !seen.Add(Canonical(a, b, c)))
                continue;
            result.Add(a);
            result.Add(b);
            result.Add(c);
        }
        // Little gained: keep the full list and its exact outline.
        return result.Count > triangles.Length * 3 / 4 ? null : result.ToArray();
    }

    /// <summary>
    /// For each vertex, the index of the vertex that stands for its grid cell: the one farthest from
    /// the middle of the mesh, so the merged shape keeps its outline rather than shrinking into the cells.
    /// Vertices facing different ways (by the signs of their normals) are kept apart, so the two
    /// faces of a thin panel do not fold into each other.
    /// </summary>
    private static int[] MergeOnGrid(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, float cell)
    {
        var middle = Bounds.FromPoints(vertices).Center;
        var cells = new int[vertices.Length];
        var best = new Dictionary<(int, int, int, int), int>(vertices.Length);
        float inv = 1f / cell;
        for (int i = 0; i < vertices.Length; i++)
        {
            var key = Key(vertices, normals, i, inv);
            if (!best.TryGetValue(key, out int stand)
                || Vector3.DistanceSquared(vertices[i], middle) > Vector3.DistanceSquared(vertices[stand], middle))
                best[key] = i;
        }
        for (int i = 0; i < vertices.Length; i++)
            cells[i] = best[Key(vertices, normals, i, inv)];
        return cells;
    }

    private static (int, int, int, int) Key(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, int i, float inv)
    {
        var v = vertices[i] * inv;
        var n = i < normals.Length ? normals[i] : Vector3.Zero;
        int facing = (n.X < 0f ? 1 : 0) | (n.Y < 0f ? 2 : 0) | (n.Z < 0f ? 4 : 0);
        return ((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z), facing);
    }

    /// <summary>The same triangle with the same winding, started at its smallest index.</summary>
    private static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a < b && a < c)
            return (a, b, c);
        return b < c ? (b, c, a) : (c, a, b);
    }
}
