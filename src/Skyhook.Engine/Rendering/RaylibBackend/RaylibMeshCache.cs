using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// GPU copies of our meshes. A mesh is uploaded when first drawn; after a write its buffers are
/// refreshed when next drawn (so at most once per frame), or rebuilt when its topology changed.
/// The CPU-side buffers raylib keeps are allocated with raylib's allocator, which UnloadMesh frees.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public RlMesh Native;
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
        var tris = mesh.RawTriangles;
        var native = new RlMesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort))),
        };
        var gpu = new GpuMesh { Owner = mesh, HasColors = mesh.RawColors.Length == n, HasUvs = mesh.RawUvs.Length == n };
        if (gpu.HasColors)
            native.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (gpu.HasUvs)
            native.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < tris.Length; i++)
            native.Indices[i] = (ushort)tris[i];
        gpu.Native = native;
        CopyVertexData(gpu, mesh);
        Raylib.UploadMesh(ref gpu.Native, true);
        gpu.Version = mesh.Version;
        gpu.Topology = mesh.TopologyVersion;
        return gpu;
    }

    private static void Refresh(GpuMesh gpu, Mesh mesh)
    {
        CopyVertexData(gpu, mesh);
        int n = mesh.VertexCount;
        Raylib.UpdateMeshBuffer(gpu.Native, 0, gpu.Native.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu.Native, 2, gpu.Native.Normals, n * 3 * sizeof(float), 0);
        if (gpu.HasColors)
            Raylib.UpdateMeshBuffer(gpu.Native, 3, gpu.Native.Colors, n * 4, 0);
        if (gpu.HasUvs)
            Raylib.UpdateMeshBuffer(gpu.Native, 1, gpu.Native.TexCoords, n * 2 * sizeof(float), 0);
        gpu.Version = mesh.Version;
    }

    private static void CopyVertexData(GpuMesh gpu, Mesh mesh)
    {
        int n = mesh.VertexCount;
        mesh.RawVertices.CopyTo(new Span<Vector3>(gpu.Native.Vertices, n));
        var normals = new Span<Vector3>(gpu.Native.Normals, n);
        if (mesh.RawNormals.Length == n)
            mesh.RawNormals.CopyTo(normals);
        else
            normals.Fill(Vector3.UnitY); // no normals given: light it as if facing up rather than not at all
        if (gpu.HasColors)
        {
            var colors = mesh.RawColors;
            byte* c = gpu.Native.Colors;
            for (int i = 0; i < n; i++)
            {
                c[i * 4] = RaylibColor.ToByte(colors[i].R);
                c[i * 4 + 1] = RaylibColor.ToByte(colors[i].G);
                c[i * 4 + 2] = RaylibColor.ToByte(colors[i].B);
                c[i * 4 + 3] = RaylibColor.ToByte(colors[i].A);
            }
        }
        if (gpu.HasUvs)
            mesh.RawUvs.CopyTo(new Span<Vector2>(gpu.Native.TexCoords, n));
    }

    private static void Unload(GpuMesh gpu)
    {
        if (gpu.Native.VaoId != 0 || gpu.Native.Vertices != null)
            Raylib.UnloadMesh(gpu.Native);
        gpu.Native = default;
    }
}
