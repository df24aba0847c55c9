using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Cars;

/// <summary>Collects vertices and triangles while a generator builds one mesh.</summary>
public sealed class MeshDataBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Quad a-b-c-d in order around its edge; outward side as for a triangle.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Vector3 PositionOf(int index) => _positions[index];

    public void SetNormal(int index, Vector3 normal) => _normals[index] = normal;

    /// <summary>
    /// Smooth normals from the area-weighted normals of the triangles from
    /// <paramref name="firstTriangle"/> on, written to their vertices; vertices that touch only
    /// degenerate triangles get <paramref name="fallback"/>.
    /// </summary>
    public void SmoothNormals(int firstTriangle, int firstVertex, int vertexEnd, Vector3 fallback)
    {
        var sums = new Vector3[vertexEnd - firstVertex];
        for (int t = firstTriangle * 3; t < _triangles.Count; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            Accumulate(sums, a - firstVertex, n);
            Accumulate(sums, b - firstVertex, n);
            Accumulate(sums, c - firstVertex, n);
        }
        for (int i = 0; i < sums.Length; i++)
            _normals[firstVertex + i] = sums[i].LengthSquared() > 1e-16f ? Vector3.Normalize(sums[i]) : fallback;
    }

    public int TriangleCount => _triangles.Count / 3;

    public MeshData Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _triangles.ToArray());

    private static void Accumulate(Vector3[] sums, int slot, Vector3 n)
    {
        if ((uint)slot < (uint)sums.Length)
            sums[slot] += n;
    }
}
