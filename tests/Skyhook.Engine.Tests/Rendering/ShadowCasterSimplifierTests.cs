/*
 * Checks that simplifying a dense mesh for shadow casting yields a shorter triangle list that
 * still indexes the original vertices and keeps the shape. Simplify takes the mesh's arrays and a
 * grid size, and returns null when no reduced list is offered. The tests compare outline, area and
 * facing on a flat sheet, and look for collapsed or repeated triangles on a sphere.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class ShadowCasterSimplifierTests
{
    /// <summary>Summed area of a triangle list, and the least of its faces' turn toward the first original face.</summary>
    private static float Area(Mesh mesh, int[] tris, out float facing)
    {
        var v = mesh.Vertices;
        var t0 = mesh.Triangles;
        // One reference face is enough only for a flat mesh, where every face should point the
        // same way.
        var original = Vector3.Normalize(Vector3.Cross(v[t0[1]] - v[t0[0]], v[t0[2]] - v[t0[0]]));
        float area = 0f;
        facing = 1f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var n = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            // The cross product's length is twice the triangle's area.
            area += n.Length() * 0.5f;
            // Keeping the minimum lets a single flipped face show up as about -1, however many are
            // right.
            facing = MathF.Min(facing, Vector3.Dot(Vector3.Normalize(n), original));
        }
        return area;
    }

    [Fact]
    public void ADenseSheetKeepsItsOutlineItsFacingAndItsOwnVerticesWithFarFewerTriangles()
    {
        var mesh = MeshPrimitives.Grid(4f, 4f, 40); // 3,200 triangles, 10 cm apart
        var tris = ShadowCasterSimplifier.Simplify(mesh.Vertices, mesh.Normals, mesh.Triangles, 0.3f);

        Assert.NotNull(tris);
        Assert.InRange(tris.Length / 3, 100, 3200 / 4);
        Assert.All(tris, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        var kept = Bounds.FromPoints(tris.Select(i => mesh.Vertices[i]).ToArray());
        // Exact equality is possible because the kept corners are original vertices, not averaged
        // ones.
        Assert.Equal(mesh.Bounds.Min, kept.Min);
        Assert.Equal(mesh.Bounds.Max, kept.Max);
        float area = Area(mesh, tris, out float facing);
        // The sheet covers 4 x 4 = 16; a little may be lost, but more area would mean overlapping
        // triangles.
        Assert.InRange(area, 16f * 0.97f, 16f * 1.001f);
        Assert.True(facing > 0.99f, "a merged triangle turned over");
    }

    [Fact]
    public void NoMergedTriangleCollapsesOrRepeats()
    {
        var mesh = MeshPrimitives.Sphere(1f, 32, 64); // about 4,000 triangles
        var tris = ShadowCasterSimplifier.Simplify(mesh.Vertices, mesh.Normals, mesh.Triangles, 0.25f)!;
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            Assert.True(a != b && b != c && a != c);
            int m = Math.Min(a, Math.Min(b, c));
            // Rotating the smallest index to the front keeps the winding: (5, 2, 9) and (9, 5, 2)
            // both become (2, 9, 5).
            var key = m == a ? (a, b, c) : m == b ? (b, c, a) : (c, a, b);
            Assert.True(seen.Add(key));
        }
    }

    [Theory]
    [InlineData(20, 0.3f)]   // 800 triangles: small enough to draw as it is
    [InlineData(40, 0.001f)] // a grid finer than the mesh merges nothing worth the copy
    [InlineData(40, 0f)]
    public void SmallMeshesAndUselessGridsAreLeftAlone(int cells, float grid)
    {
        var mesh = MeshPrimitives.Grid(4f, 4f, cells);
        Assert.Null(ShadowCasterSimplifier.Simplify(mesh.Vertices, mesh.Normals, mesh.Triangles, grid));
    }
}
