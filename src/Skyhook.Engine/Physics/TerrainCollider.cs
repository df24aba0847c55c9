using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The solid ground of the <see cref="Terrain.Terrain"/> on the same object: a grid of triangles
/// through its height samples. Terrains are static geometry; it is never part of a moving body.
/// Edits to the terrain's heights take effect after <see cref="Rebuild"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [NonSerialized] private int _builtVersion = -1;

    /// <summary>Rebuilds the triangles from the terrain's current heights before the next step or query.</summary>
    public void Rebuild() => MarkShapeChanged();

    /// <summary>True when the terrain data was edited after the triangles were built.</summary>
    public bool IsOutOfDate => Data is { } d && d.Version != _builtVersion;

    private Terrain.TerrainData? Data => GetComponent<Terrain.Terrain>()?.TerrainData;

    internal override bool SupportsBodies => false;

    internal override bool TryMoveShapes(in ShapePose pose) => false;

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var data = Data;
        if (data is null)
        {
            Log.Error($"[{Name}] TerrainCollider needs a Terrain with terrain data on the same object; it has no shape.");
            return;
        }
        _builtVersion = data.Version;
        var mesh = BuildMesh(data, pose.Scale);
        for (int i = 0; i < mesh.Indices.Length; i++)
            into.Add(new ColliderTriangle(this, mesh, i));
    }

    // Vertices in the terrain's frame (origin at its corner); two triangles per cell, wound so that
    // their faces look up (the library drops contacts and ray hits from behind).
    private static TriangleMesh BuildMesh(Terrain.TerrainData data, Vector3 scale)
    {
        int n = data.HeightmapResolution;
        float dx = data.HeightSampleSpacingX, dz = data.HeightSampleSpacingZ;
        var vertices = new JVector[n * n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                vertices[x * n + z] = (new Vector3(x * dx, data.GetHeight(x, z) * data.Size.Y, z * dz) * scale).ToJ();

        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int x = 0; x < n - 1; x++)
            for (int z = 0; z < n - 1; z++)
            {
                int p00 = x * n + z, p01 = p00 + 1, p10 = p00 + n, p11 = p10 + 1;
                indices[k++] = p00; indices[k++] = p01; indices[k++] = p10;
                indices[k++] = p10; indices[k++] = p01; indices[k++] = p11;
            }
        return new TriangleMesh(vertices, indices, true);
    }
}
