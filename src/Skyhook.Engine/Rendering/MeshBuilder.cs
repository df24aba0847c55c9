using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Faces are given with their outward
/// normal and wound to match it, so callers never think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<List<int>> _subMeshes = [new()];
    private List<int> _indices;

    public MeshBuilder() => _indices = _subMeshes[0];

    public int VertexCount => _positions.Count;

    public Vector3 PositionOf(int index) => _positions[index];

    /// <summary>The sub-mesh (material slot) the triangles added from now on go into; 0 at first.</summary>
    public int SubMesh
    {
        get => _subMeshes.IndexOf(_indices);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count <= value)
                _subMeshes.Add(new());
            _indices = _subMeshes[value];
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound so its face points along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) < 0f)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad of four corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        normal = Vector3.Normalize(normal);
        int a = AddVertex(p0, normal, color, new Vector2(0, 0));
        int b = AddVertex(p1, normal, color, new Vector2(1, 0));
        int c = AddVertex(p2, normal, color, new Vector2(1, 1));
        int d = AddVertex(p3, normal, color, new Vector2(0, 1));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color)
    {
        normal = Vector3.Normalize(normal);
        AddTriangle(AddVertex(p0, normal, color), AddVertex(p1, normal, color), AddVertex(p2, normal, color), normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
        mesh.SubMeshCount = _subMeshes.Count;
        for (int i = 0; i < _subMeshes.Count; i++)
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_subMeshes[i]), i);
        return mesh;
    }
}
