using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Camera-facing particles and trail ribbons as dynamic meshes of quads: filled in C# each frame,
/// sent with one buffer update per stream and drawn with one call, instead of nine native calls
/// per quad through rlgl's immediate mode. Successive draws take turns through a ring of meshes:
/// rewriting a buffer the GL may still be drawing from makes the driver wait for it.
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    /// <summary>Quads per draw; four vertices each must stay within 16-bit indices.</summary>
    public const int Capacity = 8192;

    private const int RingSize = 4;

    private readonly RlMesh[] _ring = new RlMesh[RingSize];
    private int _current;
    private RlMesh _mesh;
    private int _count;

    public RaylibQuadBatch()
    {
        for (int i = 0; i < RingSize; i++)
            _ring[i] = CreateMesh();
        _mesh = _ring[0];
    }

    private static RlMesh CreateMesh()
    {
        var mesh = new RlMesh
        {
            VertexCount = Capacity * 4,
            TriangleCount = Capacity * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4 * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort))),
        };
        // Every quad maps the texture the same way, so the uvs are written once here.
        var uv = (Vector2*)mesh.TexCoords;
        for (int q = 0; q < Capacity; q++)
        {
            uv[q * 4] = new Vector2(0f, 1f);
            uv[q * 4 + 1] = new Vector2(1f, 1f);
            uv[q * 4 + 2] = new Vector2(1f, 0f);
            uv[q * 4 + 3] = new Vector2(0f, 0f);
            ushort v = (ushort)(q * 4);
            ushort* i = mesh.Indices + q * 6;
            i[0] = v; i[1] = (ushort)(v + 1); i[2] = (ushort)(v + 2);
            i[3] = v; i[4] = (ushort)(v + 2); i[5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public bool IsFull => _count == Capacity;

    /// <summary>
    /// Adds a quad with corners in order around its edge; the first two corners take
    /// <paramref name="start"/>, the last two <paramref name="end"/> (RGBA bytes packed little-endian).
    /// </summary>
    public void Add(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, uint start, uint end)
    {
        var v = (Vector3*)_mesh.Vertices + _count * 4;
        v[0] = p0; v[1] = p1; v[2] = p2; v[3] = p3;
        var c = (uint*)_mesh.Colors + _count * 4;
        c[0] = start; c[1] = start; c[2] = end; c[3] = end;
        _count++;
    }

    /// <summary>Draws what was added with <paramref name="material"/> (world coordinates) and empties the batch.</summary>
    public void Flush(RlMaterial material)
    {
        if (_count == 0)
            return;
        int vertices = _count * 4;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertices * 4, 0);
        var draw = _mesh;
        draw.TriangleCount = _count * 2; // only the quads filled this time
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        _count = 0;
        _current = (_current + 1) % RingSize;
        _mesh = _ring[_current];
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public void Dispose()
    {
        for (int i = 0; i < RingSize; i++)
            if (_ring[i].VaoId != 0)
                Raylib.UnloadMesh(_ring[i]);
        Array.Clear(_ring);
        _mesh = default;
    }
}
