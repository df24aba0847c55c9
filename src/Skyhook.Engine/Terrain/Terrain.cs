using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// A terrain in the scene. Its origin corner sits at the object's world position; it spans
/// <see cref="TerrainData.Size"/> along world x and z from there (terrains are not rotated or
/// scaled). A <see cref="TerrainCollider"/> on the same object is given the terrain's heights.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>The heights and paint shown by this terrain; shared with every copy.</summary>
    public TerrainData? TerrainData;

    [NonSerialized] private TerrainData? _colliderData;
    [NonSerialized] private int _colliderVersion = -1;

    /// <summary>World height of the surface above a world point (x, z); outside the area the nearest edge is used.</summary>
    public float SampleHeight(System.Numerics.Vector3 worldPosition)
    {
        if (TerrainData is null)
            return Node.Position.Y;
        var p = Node.Position;
        return p.Y + TerrainData.SampleHeight(worldPosition.X - p.X, worldPosition.Z - p.Z);
    }

    /// <summary>
    /// Hands the current heights to the terrain collider on this object, when there is one and the
    /// data changed since it was last handed over. Runs when the terrain is switched on and before
    /// its first frame; call it after editing heights at run time.
    /// </summary>
    public void RefreshCollider()
    {
        var data = TerrainData;
        var collider = GetComponent<TerrainCollider>();
        if (data is null || collider is null)
            return;
        if (ReferenceEquals(data, _colliderData) && data.Version == _colliderVersion && collider.Data is not null)
            return;
        if (!data.HasSquareCells)
            Log.Error($"[{Name}] terrain samples are {data.HeightSampleSpacingX} m apart along x and {data.HeightSampleSpacingZ} m along z; its collider uses square cells of the x spacing.");
        collider.Data = data.ToHeightField();
        _colliderData = data;
        _colliderVersion = data.Version;
    }

    protected override void OnEnable() => RefreshCollider();

    protected override void Start() => RefreshCollider();
}
