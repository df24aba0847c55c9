using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// A few dynamic meshes of one layout that successive draws take turns through: rewriting a
/// buffer the GL may still be drawing from makes the driver wait for it. Only positions and
/// colours change per draw; whatever else a mesh holds is written once when it is made.
/// </summary>
internal sealed unsafe class RaylibMeshRing : IDisposable
{
    private const int Size = 4;

    private readonly RlMesh[] _meshes = new RlMesh[Size];
    private int _current;

    /// <param name="create">Makes and uploads one mesh of the ring (dynamic buffers).</param>
    public RaylibMeshRing(Func<RlMesh> create)
    {
        for (int i = 0; i < Size; i++)
            _meshes[i] = create();
    }

    /// <summary>The mesh the next draw fills.</summary>
    public ref readonly RlMesh Current => ref _meshes[_current];

    /// <summary>
    /// Sends the first <paramref name="vertices"/> positions and colours of the current mesh, draws
    /// its first <paramref name="triangles"/> triangles in world coordinates, and moves on to the next mesh.
    /// </summary>
    public void DrawFirst(int vertices, int triangles, RlMaterial material)
    {
        var draw = _meshes[_current];
        Raylib.UpdateMeshBuffer(draw, 0, draw.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(draw, 3, draw.Colors, vertices * 4, 0);
        draw.VertexCount = vertices; // without indices raylib draws the first VertexCount vertices
        draw.TriangleCount = triangles;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        _current = (_current + 1) % Size;
    }

    public void Dispose()
    {
        for (int i = 0; i < Size; i++)
            if (_meshes[i].VaoId != 0)
                Raylib.UnloadMesh(_meshes[i]);
        Array.Clear(_meshes);
    }
}
