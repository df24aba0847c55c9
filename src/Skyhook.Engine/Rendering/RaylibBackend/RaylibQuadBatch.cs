using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Camera-facing particles and trail ribbons as dynamic meshes of quads: filled in C# each frame,
/// sent with one buffer update per stream and drawn with one call, instead of nine native calls
/// per quad through rlgl's immediate mode. Successive draws take turns through a
/// <see cref="RaylibMeshRing"/>.
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    /// <summary>Quads per draw; four vertices each must stay within 16-bit indices.</summary>
    public const int Capacity = 8192;

    private readonly RaylibMeshRing _ring = new(CreateMesh);
    private int _count;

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
        ref readonly var mesh = ref _ring.Current;
        var v = (Vector3*)mesh.Vertices + _count * 4;
        v[0] = p0; v[1] = p1; v[2] = p2; v[3] = p3;
        var c = (uint*)mesh.Colors + _count * 4;
        c[0] = start; c[1] = start; c[2] = end; c[3] = end;
        _count++;
    }

    /// <summary>Draws what was added with <paramref name="material"/> (world coordinates) and empties the batch.</summary>
    public void Flush(RlMaterial material)
    {
        if (_count == 0)
            return;
        _ring.DrawFirst(_count * 4, _count * 2, material);
        _count = 0;
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public void Dispose() => _ring.Dispose();
}
