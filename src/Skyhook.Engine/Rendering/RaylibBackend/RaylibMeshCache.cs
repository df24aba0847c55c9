using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// GPU copies of our meshes. A mesh is uploaded when first drawn; after a write its buffers are
/// refreshed when next drawn (so at most once per frame), or rebuilt when its topology changed.
/// Each sub-mesh is a raylib mesh of its own (raylib draws a mesh's whole index buffer). The first
/// part owns the CPU vertex arrays, allocated with raylib's allocator, which UnloadMesh frees; the
/// other parts borrow them for their upload and then drop the pointers, so each array is freed once.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public RlMesh[] Parts = [];
        /// <summary>Per sub-mesh, the coarser copy drawn into the shadow map (VaoId 0: draw the part itself).</summary>
        public RlMesh[] ShadowParts = [];
        public float ShadowCell = float.NaN; // m, the grid the shadow parts were merged on
        public uint Version;
        public uint Topology;
        public Mesh Owner = null!;
        public bool HasColors;
        public bool HasUvs;
    }

    private readonly List<GpuMesh> _all = new();
    private long _sweepFrame;

    public int Count => _all.Count;

    /// <summary>Buffer refreshes and full uploads since start (for tests and benchmarks).</summary>
    public int Uploads { get; private set; }

    public GpuMesh? Prepare(Mesh mesh)
    {
        var gpu = mesh.GpuHandle as GpuMesh;
        if (gpu is not null && gpu.Topology != mesh.TopologyVersion)
        {
            Unload(gpu);
            _all.Remove(gpu);
            gpu = null;
        }
        if (gpu is null)
        {
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
                return null;
            gpu = Create(mesh);
            mesh.GpuHandle = gpu;
            _all.Add(gpu);
            Uploads++;
            return gpu;
        }
        if (gpu.Version != mesh.Version)
        {
            Refresh(gpu, mesh);
            Uploads++;
        }
        return gpu;
    }

    /// <summary>
    /// The sub-mesh to draw into the shadow map: dense ones merged on a grid of <paramref name="cell"/>
    /// (mesh units), made on first use and again when the cell changes; small ones as they are.
    /// </summary>
    public RlMesh ShadowPart(GpuMesh gpu, int sub, float cell)
    {
        if (gpu.ShadowCell != cell)
            BuildShadowParts(gpu, cell);
        var shadow = gpu.ShadowParts[sub];
        return shadow.VaoId != 0 ? shadow : gpu.Parts[sub];
    }

    private void BuildShadowParts(GpuMesh gpu, float cell)
    {
        UnloadShadowParts(gpu);
        var mesh = gpu.Owner;
        gpu.ShadowParts = new RlMesh[gpu.Parts.Length];
        gpu.ShadowCell = cell;
        for (int sub = 0; sub < gpu.Parts.Length; sub++)
        {
            if (ShadowCasterSimplifier.Simplify(mesh.RawVertices, mesh.RawNormals, mesh.RawSubMeshTriangles(sub), cell) is not { } tris)
                continue;
            // Borrows the first part's vertex arrays for the upload, like the other sub-meshes.
            var part = gpu.Parts[0];
            part.VaoId = 0; // a mesh of its own: raylib refuses to upload one that still names the first part's buffers
            part.VboId = null;
            part.TriangleCount = tris.Length / 3;
            part.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++)
                part.Indices[i] = (ushort)tris[i];
            Raylib.UploadMesh(ref part, true);
            part.Vertices = null;
            part.Normals = null;
            part.Colors = null;
            part.TexCoords = null;
            gpu.ShadowParts[sub] = part;
            Uploads++;
        }
    }

    /// <summary>Frees the GPU copies of destroyed meshes; cheap enough to call every frame, works every 60th.</summary>
    public void SweepDestroyed()
    {
        if (++_sweepFrame % 60 != 0)
            return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.IsAlive)
                continue;
            Unload(_all[i]);
            _all[i].Owner.GpuHandle = null;
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in _all)
        {
            Unload(g);
            g.Owner.GpuHandle = null;
        }
        _all.Clear();
    }

    private static GpuMesh Create(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var gpu = new GpuMesh { Owner = mesh, HasColors = mesh.RawColors.Length == n, HasUvs = mesh.RawUvs.Length == n };
        var first = new RlMesh
        {
            VertexCount = n,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
        };
        if (gpu.HasColors)
            first.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (gpu.HasUvs)
            first.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        CopyVertexData(first, mesh);

        gpu.Parts = new RlMesh[mesh.SubMeshCount];
        for (int sub = 0; sub < gpu.Parts.Length; sub++)
        {
            var part = first;
            var tris = mesh.RawSubMeshTriangles(sub);
            part.TriangleCount = tris.Length / 3;
            // An empty list still gets one index so DrawMesh keeps to indexed drawing; it draws nothing.
            part.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(tris.Length, 1) * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++)
                part.Indices[i] = (ushort)tris[i];
            if (tris.Length > 0)
                Raylib.UploadMesh(ref part, true);
            if (sub > 0)
            {
                part.Vertices = null;
                part.Normals = null;
                part.Colors = null;
                part.TexCoords = null;
            }
            gpu.Parts[sub] = part;
        }
        gpu.Version = mesh.Version;
        gpu.Topology = mesh.TopologyVersion;
        return gpu;
    }

    private static void Refresh(GpuMesh gpu, Mesh mesh)
    {
        var data = gpu.Parts[0];
        CopyVertexData(data, mesh);
        int n = mesh.VertexCount;
        foreach (var part in gpu.Parts)
        {
            if (part.VaoId == 0)
                continue; // an empty sub-mesh has nothing on the GPU
            Raylib.UpdateMeshBuffer(part, 0, data.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 2, data.Normals, n * 3 * sizeof(float), 0);
            if (gpu.HasColors)
                Raylib.UpdateMeshBuffer(part, 3, data.Colors, n * 4, 0);
            if (gpu.HasUvs)
                Raylib.UpdateMeshBuffer(part, 1, data.TexCoords, n * 2 * sizeof(float), 0);
        }
        // The shadow copies index the same vertices; only their positions are drawn.
        foreach (var part in gpu.ShadowParts)
            if (part.VaoId != 0)
                Raylib.UpdateMeshBuffer(part, 0, data.Vertices, n * 3 * sizeof(float), 0);
        gpu.Version = mesh.Version;
    }

    private static void CopyVertexData(in RlMesh native, Mesh mesh)
    {
        int n = mesh.VertexCount;
        mesh.RawVertices.CopyTo(new Span<Vector3>(native.Vertices, n));
        var normals = new Span<Vector3>(native.Normals, n);
        if (mesh.RawNormals.Length == n)
            mesh.RawNormals.CopyTo(normals);
        else
            normals.Fill(Vector3.UnitY); // no normals given: light it as if facing up rather than not at all
        if (native.Colors != null)
        {
            var colors = mesh.RawColors;
            byte* c = native.Colors;
            for (int i = 0; i < n; i++)
            {
                c[i * 4] = RaylibColor.ToByte(colors[i].R);
                c[i * 4 + 1] = RaylibColor.ToByte(colors[i].G);
                c[i * 4 + 2] = RaylibColor.ToByte(colors[i].B);
                c[i * 4 + 3] = RaylibColor.ToByte(colors[i].A);
            }
        }
        if (native.TexCoords != null)
            mesh.RawUvs.CopyTo(new Span<Vector2>(native.TexCoords, n));
    }

    private static void Unload(GpuMesh gpu)
    {
        UnloadShadowParts(gpu);
        foreach (var part in gpu.Parts)
        {
            if (part.VaoId != 0)
                Raylib.UnloadMesh(part); // frees its GPU buffers and whichever CPU arrays it still points to
            else
                FreeCpu(part);
        }
        gpu.Parts = [];
    }

    private static void UnloadShadowParts(GpuMesh gpu)
    {
        foreach (var part in gpu.ShadowParts)
            if (part.VaoId != 0)
                Raylib.UnloadMesh(part); // frees its buffers and its own index array
        gpu.ShadowParts = [];
        gpu.ShadowCell = float.NaN;
    }

    private static void FreeCpu(in RlMesh part)
    {
        if (part.Vertices != null) Raylib.MemFree(part.Vertices);
        if (part.Normals != null) Raylib.MemFree(part.Normals);
        if (part.Colors != null) Raylib.MemFree(part.Colors);
        if (part.TexCoords != null) Raylib.MemFree(part.TexCoords);
        if (part.Indices != null) Raylib.MemFree(part.Indices);
    }
}
