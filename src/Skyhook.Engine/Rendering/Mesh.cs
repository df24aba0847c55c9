using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, colours, uvs and triangle indices, the
/// triangles split into sub-meshes (one per material slot of the renderer; one by default). The
/// renderer uploads it on first use and again after a write (at most once per frame, when it is
/// drawn). Front faces are those whose outward normal is cross(b - a, c - a) in the world frame.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The renderer indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[][] _subMeshes = [[]];
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>False for meshes whose data may not be read back (vertex reads then fail).</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Bumped on every write; the renderer re-uploads when it differs from what it sent.</summary>
    public uint Version { get; private set; } = 1;

    /// <summary>Bumped when the vertex count or the triangles change (a full re-upload, not a buffer update).</summary>
    public uint TopologyVersion { get; private set; } = 1;

    public int VertexCount => _vertices.Length;

    /// <summary>Triangles of all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var t in _subMeshes)
                n += t.Length;
            return n / 3;
        }
    }

    /// <summary>
    /// Number of triangle lists; sub-mesh i is drawn with the renderer's material slot i. Setting it
    /// keeps the lists that remain and adds empty ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _subMeshes.Length)
                return;
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++)
                _subMeshes[i] = [];
            TopologyVersion++;
            Version++;
        }
    }

    /// <summary>Box around the vertices in the mesh's own space, as of the last <see cref="RecalculateBounds"/> or vertex write.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>The render backend's per-mesh state (GPU buffers); not copied with the mesh.</summary>
    internal object? GpuHandle;

    // ---- vertex data: reads return copies, writes replace the whole array ----

    public Vector3[] Vertices
    {
        get { RequireReadable(); return (Vector3[])_vertices.Clone(); }
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get { RequireReadable(); return (Vector3[])_normals.Clone(); }
        set => SetNormals(value);
    }

    public Color[] Colors
    {
        get { RequireReadable(); return (Color[])_colors.Clone(); }
        set => SetColors(value);
    }

    public Vector2[] Uvs
    {
        get { RequireReadable(); return (Vector2[])_uvs.Clone(); }
        set => SetUvs(value);
    }

    /// <summary>All triangles, sub-mesh after sub-mesh; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            RequireReadable();
            return AllTriangles();
        }
        set => SetTriangles(value);
    }

    /// <summary>A copy of one sub-mesh's triangle list.</summary>
    public int[] GetTriangles(int subMesh)
    {
        RequireReadable();
        return (int[])_subMeshes[subMesh].Clone();
    }

    /// <summary>Copies the positions into <paramref name="into"/> without allocating (for per-frame blends).</summary>
    public void GetVertices(Span<Vector3> into)
    {
        RequireReadable();
        if (into.Length < _vertices.Length)
            throw new ArgumentException($"The buffer holds {into.Length} vertices; mesh '{Name}' has {_vertices.Length}.", nameof(into));
        _vertices.CopyTo(into);
    }

    /// <summary>
    /// Replaces every position. A new vertex count drops normals, colours and uvs of the wrong
    /// length and needs fresh triangles. Recomputes the bounds.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}': {vertices.Length} vertices is more than the {MaxVertices} one mesh can hold.", nameof(vertices));
        if (vertices.Length != _vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            if (_normals.Length != 0) _normals = [];
            if (_colors.Length != 0) _colors = [];
            if (_uvs.Length != 0) _uvs = [];
            _subMeshes = [[]];
            TopologyVersion++;
        }
        vertices.CopyTo(_vertices);
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        RequireVertexLength(normals.Length, "normals");
        if (_normals.Length != normals.Length)
            _normals = new Vector3[normals.Length];
        normals.CopyTo(_normals);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        RequireVertexLength(colors.Length, "colours");
        if (_colors.Length != colors.Length)
        {
            _colors = new Color[colors.Length];
            TopologyVersion++; // a colour stream appears or disappears
        }
        colors.CopyTo(_colors);
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        RequireVertexLength(uvs.Length, "uvs");
        if (_uvs.Length != uvs.Length)
        {
            _uvs = new Vector2[uvs.Length];
            TopologyVersion++;
        }
        uvs.CopyTo(_uvs);
        Version++;
    }

    /// <summary>Sets the only triangle list (three vertex indices per triangle), checked against the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        Check(triangles);
        _subMeshes = [triangles.ToArray()];
        TopologyVersion++;
        Version++;
    }

    /// <summary>Sets the triangle list of one sub-mesh, adding sub-meshes up to it if needed.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        Check(triangles);
        if (subMesh >= _subMeshes.Length)
            SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles.ToArray();
        TopologyVersion++;
        Version++;
    }

    private void Check(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {triangles[i]} at {i} is outside the {_vertices.Length} vertices.", nameof(triangles));
    }

    /// <summary>Area-weighted vertex normals from the triangles (vertices shared by faces are smoothed).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
            _normals = new Vector3[_vertices.Length];
        else
            Array.Clear(_normals);
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                _normals[a] += n;
                _normals[b] += n;
                _normals[c] += n;
            }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds() => _bounds = Bounds.FromPoints(_vertices);

    /// <summary>Makes the data unreadable from now on (it still draws); cannot be undone.</summary>
    public void MarkNotReadable() => IsReadable = false;

    /// <summary>An independent copy with the same data (a fresh upload of its own).</summary>
    public Mesh Copy(string? name = null)
    {
        RequireReadable();
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _subMeshes = Array.ConvertAll(_subMeshes, t => (int[])t.Clone()),
            _bounds = _bounds,
        };
        return m;
    }

    // The backend reads the live arrays without copying.
    internal ReadOnlySpan<Vector3> RawVertices => _vertices;
    internal ReadOnlySpan<Vector3> RawNormals => _normals;
    internal ReadOnlySpan<Color> RawColors => _colors;
    internal ReadOnlySpan<Vector2> RawUvs => _uvs;
    internal ReadOnlySpan<int> RawSubMeshTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Every triangle (a copy only when there are several sub-meshes).</summary>
    internal ReadOnlySpan<int> RawTriangles => _subMeshes.Length == 1 ? _subMeshes[0] : AllTriangles();

    private int[] AllTriangles()
    {
        var all = new int[TriangleCount * 3];
        int at = 0;
        foreach (var t in _subMeshes)
        {
            t.CopyTo(all, at);
            at += t.Length;
        }
        return all;
    }

    private void RequireReadable()
    {
        if (!IsReadable)
            throw new InvalidOperationException($"Mesh '{Name}' is not readable.");
    }

    private void RequireVertexLength(int length, string what)
    {
        if (length != 0 && length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {_vertices.Length} vertices.", what);
    }
}
