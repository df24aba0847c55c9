using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Camera-facing round sprites as one triangle each, drawn from a dynamic mesh like
/// <see cref="RaylibQuadBatch"/>. The soft particle texture is a disc inside its square, so a
/// triangle around that disc shows the same picture as the square's two triangles, with half the
/// triangles and three vertices instead of four: under software GL the draw call's cost is
/// per triangle. The texture must sample transparent outside 0..1 (clamped to a clear border).
/// </summary>
internal sealed unsafe class RaylibSpriteBatch : IDisposable
{
    /// <summary>Sprites per draw.</summary>
    public const int Capacity = 8192;

    // The triangle around the disc of radius 1/2 at the square's centre, in the square's uvs
    // (v grows downwards): corners at distance 1 from the centre, one straight up.
    private static readonly Vector2[] CornerUv = [new(0.5f, -0.5f), new(-0.3660254f, 1f), new(1.3660254f, 1f)];

    private readonly RaylibMeshRing _ring = new(CreateMesh);
    private int _count;

    private static RlMesh CreateMesh()
    {
        var mesh = new RlMesh
        {
            VertexCount = Capacity * 3,
            TriangleCount = Capacity,
            Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 3 * 4)),
        };
        var uv = (Vector2*)mesh.TexCoords;
        for (int s = 0; s < Capacity; s++)
            for (int k = 0; k < 3; k++)
                uv[s * 3 + k] = CornerUv[k];
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public bool IsFull => _count == Capacity;

    /// <summary>
    /// Adds a sprite centred at <paramref name="center"/> whose square would span
    /// <paramref name="center"/> ± <paramref name="right"/> ± <paramref name="up"/> (half edges, world units).
    /// </summary>
    public void Add(Vector3 center, Vector3 right, Vector3 up, uint color)
    {
        ref readonly var mesh = ref _ring.Current;
        var v = (Vector3*)mesh.Vertices + _count * 3;
        // Uv offsets from the centre times two, since right and up are half edges; v points down.
        v[0] = center + up * 2f;
        v[1] = center - right * 1.7320508f - up;
        v[2] = center + right * 1.7320508f - up;
        var c = (uint*)mesh.Colors + _count * 3;
        c[0] = color; c[1] = color; c[2] = color;
        _count++;
    }

    /// <summary>Draws what was added with <paramref name="material"/> (world coordinates) and empties the batch.</summary>
    public void Flush(RlMaterial material)
    {
        if (_count == 0)
            return;
        _ring.DrawFirst(_count * 3, _count, material);
        _count = 0;
    }

    public void Dispose() => _ring.Dispose();
}
