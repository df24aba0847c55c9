using Skyhook.Engine.Core;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// A terrain in the scene. Its origin corner sits at the object's world position; it spans
/// <see cref="TerrainData.Size"/> along world x and z from there (terrains are not rotated or scaled).
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>The heights and paint shown by this terrain; shared with every copy.</summary>
    public TerrainData? TerrainData;

    /// <summary>World height of the surface above a world point (x, z); the corner's height outside the area is clamped to the edge.</summary>
    public float SampleHeight(System.Numerics.Vector3 worldPosition)
    {
        if (TerrainData is null)
            return Node.Position.Y;
        var p = Node.Position;
        return p.Y + TerrainData.SampleHeight(worldPosition.X - p.X, worldPosition.Z - p.Z);
    }
}
