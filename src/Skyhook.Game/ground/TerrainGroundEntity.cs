using System.Globalization;
using System.Numerics;
using Skyhook.Engine.Terrain;

namespace Skyhook.Game.Ground;

/// <summary>
/// Maps the painted layers of the terrain on this object to surface kinds. The dominant layer of
/// every alpha-map cell is worked out once when the level is built
/// (<see cref="CacheDominantTextures"/>) and stored with it, so a query costs one array read.
/// </summary>
public class TerrainGroundEntity : IGroundEntity
{
    public GroundType DefaultType = GroundType.Asphalt; // kind of texture layers without an entry
    public List<TerrainGroundConfig> GroundConfigs = new(); // texture layer to surface kind

    // Authored by CacheDominantTextures and kept with the scene.
    public byte[]? DominateTextures; // dominant layer per alpha-map cell, [W * x + z]
    public float StepX; // world width of one alpha-map cell along x, metres
    public float StepZ; // world depth of one alpha-map cell along z, metres

    [NonSerialized] private Dictionary<byte, GroundType> GroundConfigsDictionary = new();
    [NonSerialized] private Terrain? Terrain;
    [NonSerialized] private TerrainData? TerrainData;
    [NonSerialized] private Vector3 TerrainPos;

    protected override void Awake()
    {
        foreach (var config in GroundConfigs)
        {
            if (!GroundConfigsDictionary.TryAdd(config.TextureIndex, config.GroundType))
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "[TerrainGroundDetection.GroundConfigs] The value [{0}] is already in the dictionary", config.TextureIndex));
        }
        Terrain = GetComponent<Terrain>();
        TerrainData = Terrain?.TerrainData;
        TerrainPos = Node.Position;
        if (TerrainData is null)
            Log.Error($"[{Name}] TerrainGroundEntity needs a Terrain with terrain data on the same object; every query answers {DefaultType}.");
    }

    public override GroundConfig? GetGroundConfig(Vector3 position) => GroundDetection.GetGroundConfig(GroundTypeAt(position));

    /// <summary>The surface kind at a world point: the kind of its cell's dominant layer, or <see cref="DefaultType"/> outside the grid.</summary>
    public GroundType GroundTypeAt(Vector3 position)
    {
        int index = CellIndex(position);
        if (index < 0)
            return DefaultType;
        return GroundConfigsDictionary.TryGetValue(DominateTextures![index], out var kind) ? kind : DefaultType;
    }

    /// <summary>
    /// Index into <see cref="DominateTextures"/> of the cell under a world point, or -1 when the
    /// point lies outside the terrain or the grid was never cached for this terrain's alpha map.
    /// </summary>
    public int CellIndex(Vector3 position)
    {
        if (DominateTextures is null || TerrainData is null || StepX <= 0f || StepZ <= 0f)
            return -1;
        int w = TerrainData.AlphamapWidth;
        if (DominateTextures.Length != w * w)
            return -1;
        float fx = (position.X - TerrainPos.X) / StepX;
        float fz = (position.Z - TerrainPos.Z) / StepZ;
        if (!(fx >= 0f && fz >= 0f && fx < w && fz < w)) // also false for NaN
            return -1;
        return w * (int)fx + (int)fz;
    }

    /// <summary>
    /// "Cache dominant textures": reduces the terrain's painted layers to one byte per alpha-map
    /// cell, the layer with the largest weight (the lowest index on ties, layer 0 when unpainted).
    /// Run when the level is built; the result is stored with the scene.
    /// </summary>
    public void CacheDominantTextures()
    {
        var data = GetComponent<Terrain>()?.TerrainData;
        if (data is null)
        {
            Log.Error($"[{Name}] Cannot cache dominant textures: no Terrain with terrain data on this object.");
            return;
        }
        int w = data.AlphamapWidth;
        StepX = data.Size.X / w;
        StepZ = data.Size.Z / data.AlphamapHeight;
        var grid = new byte[w * w];
        Span<float> weights = stackalloc float[data.LayerCount];
        for (int i = 0; i < w; i++)
            for (int j = 0; j < w; j++)
            {
                data.GetAlphamapWeights(i, j, weights);
                grid[w * i + j] = (byte)DominantLayer(weights);
            }
        DominateTextures = grid;
        Log.Message("Dominant textures cached");
    }

    /// <summary>The layer with the largest weight; the lowest index wins ties; 0 when every weight is 0.</summary>
    public static int DominantLayer(ReadOnlySpan<float> weights)
    {
        int best = 0;
        for (int layer = 1; layer < weights.Length; layer++)
            if (weights[layer] > weights[best])
                best = layer;
        return best;
    }
}
