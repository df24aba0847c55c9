using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// The shape and paint of a terrain: a size in metres, a square grid of heights and a square
/// alpha map that holds, for each cell, one blend weight per painted texture layer.
/// Shared by every terrain that shows it, like any other asset.
/// </summary>
public sealed class TerrainData
{
    private float[] _heights;      // normalised 0..1, [x * HeightmapResolution + z]
    private float[] _alphamaps;    // [(x * AlphamapResolution + z) * LayerCount + layer]
    private TerrainLayer[] _layers;

    /// <param name="size">Width (x), height range (y) and depth (z) in metres.</param>
    /// <param name="heightmapResolution">Height samples along each side, at least 2.</param>
    /// <param name="alphamapResolution">Alpha-map cells along each side, at least 1.</param>
    public TerrainData(Vector3 size, int heightmapResolution, int alphamapResolution, params TerrainLayer[] layers)
    {
        if (size.X <= 0 || size.Z <= 0 || size.Y < 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A terrain needs a positive width and depth and a height range of at least 0.");
        if (heightmapResolution < 2)
            throw new ArgumentOutOfRangeException(nameof(heightmapResolution), heightmapResolution, "A height map needs at least 2 samples per side.");
        if (alphamapResolution < 1)
            throw new ArgumentOutOfRangeException(nameof(alphamapResolution), alphamapResolution, "An alpha map needs at least 1 cell per side.");
        Size = size;
        HeightmapResolution = heightmapResolution;
        AlphamapResolution = alphamapResolution;
        _layers = layers.Length > 0 ? layers.ToArray() : [new TerrainLayer("Base", Core.Color.Gray)];
        _heights = new float[heightmapResolution * heightmapResolution];
        _alphamaps = new float[alphamapResolution * alphamapResolution * _layers.Length];
        // Unpainted terrain is all first layer.
        for (int cell = 0; cell < alphamapResolution * alphamapResolution; cell++)
            _alphamaps[cell * _layers.Length] = 1f;
    }

    /// <summary>Width (x), height range (y) and depth (z), metres.</summary>
    public Vector3 Size { get; }

    public int HeightmapResolution { get; }

    /// <summary>Alpha-map cells along x, and along z: the alpha map is square.</summary>
    public int AlphamapResolution { get; }

    public int AlphamapWidth => AlphamapResolution;

    public int AlphamapHeight => AlphamapResolution;

    public IReadOnlyList<TerrainLayer> Layers => _layers;

    public int LayerCount => _layers.Length;

    /// <summary>Bumped by every edit, so a collider or renderer knows to rebuild.</summary>
    public int Version { get; private set; }

    // ---- heights ----

    /// <summary>Normalised height (0..1 of <see cref="Size"/>.y) of sample (x, z).</summary>
    public float GetHeight(int x, int z) => _heights[HeightIndex(x, z)];

    public void SetHeight(int x, int z, float normalisedHeight)
    {
        _heights[HeightIndex(x, z)] = Math.Clamp(normalisedHeight, 0f, 1f);
        Version++;
    }

    /// <summary>Fills every sample from a function of its position in metres from the terrain's corner (x, z) -> metres.</summary>
    public void SetHeights(Func<float, float, float> metresAt)
    {
        int n = HeightmapResolution;
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                float h = metresAt(x * HeightSampleSpacingX, z * HeightSampleSpacingZ);
                _heights[x * n + z] = Size.Y > 0 ? Math.Clamp(h / Size.Y, 0f, 1f) : 0f;
            }
        Version++;
    }

    /// <summary>Metres between two height samples along x.</summary>
    public float HeightSampleSpacingX => Size.X / (HeightmapResolution - 1);

    /// <summary>Metres between two height samples along z.</summary>
    public float HeightSampleSpacingZ => Size.Z / (HeightmapResolution - 1);

    /// <summary>
    /// Height in metres above the terrain's corner at a point given in metres from that corner, on
    /// the same two triangles per cell as the terrain's collider (each cell split along its
    /// (x+1, z)-(x, z+1) diagonal); points outside are clamped to the edge.
    /// </summary>
    public float SampleHeight(float localX, float localZ)
    {
        int n = HeightmapResolution;
        float fx = Math.Clamp(localX / HeightSampleSpacingX, 0f, n - 1);
        float fz = Math.Clamp(localZ / HeightSampleSpacingZ, 0f, n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float u = fx - x0, v = fz - z0;
        float h00 = _heights[x0 * n + z0], h10 = _heights[(x0 + 1) * n + z0];
        float h01 = _heights[x0 * n + z0 + 1], h11 = _heights[(x0 + 1) * n + z0 + 1];
        float h = u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
        return h * Size.Y;
    }

    /// <summary>
    /// The heights in metres as the physics height field the terrain's collider stands on. Its
    /// cells are square: a terrain whose sample spacing differs along x and z gets the x spacing.
    /// </summary>
    public HeightField ToHeightField()
    {
        int n = HeightmapResolution;
        var field = new HeightField(n, n, HeightSampleSpacingX);
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                field[x, z] = _heights[x * n + z] * Size.Y;
        return field;
    }

    /// <summary>True when the sample spacing is the same along x and z, as the collider needs.</summary>
    public bool HasSquareCells => MathF.Abs(HeightSampleSpacingX - HeightSampleSpacingZ) <= 1e-4f * MathF.Max(HeightSampleSpacingX, HeightSampleSpacingZ);

    // ---- painted layers ----

    /// <summary>Blend weight of <paramref name="layer"/> in alpha-map cell (x, z).</summary>
    public float GetAlphamapWeight(int x, int z, int layer)
    {
        CheckLayer(layer);
        return _alphamaps[AlphaIndex(x, z) + layer];
    }

    /// <summary>Copies the weights of every layer in cell (x, z) into <paramref name="into"/> (length at least <see cref="LayerCount"/>).</summary>
    public void GetAlphamapWeights(int x, int z, Span<float> into)
    {
        if (into.Length < _layers.Length)
            throw new ArgumentException($"The buffer holds {into.Length} weights; this terrain has {_layers.Length} layers.", nameof(into));
        _alphamaps.AsSpan(AlphaIndex(x, z), _layers.Length).CopyTo(into);
    }

    /// <summary>Sets the weights of cell (x, z); the span holds one weight per layer, used as given.</summary>
    public void SetAlphamapWeights(int x, int z, ReadOnlySpan<float> weights)
    {
        if (weights.Length != _layers.Length)
            throw new ArgumentException($"Got {weights.Length} weights; this terrain has {_layers.Length} layers.", nameof(weights));
        weights.CopyTo(_alphamaps.AsSpan(AlphaIndex(x, z), _layers.Length));
        Version++;
    }

    /// <summary>Paints cell (x, z) fully with one layer.</summary>
    public void PaintCell(int x, int z, int layer)
    {
        CheckLayer(layer);
        var cell = _alphamaps.AsSpan(AlphaIndex(x, z), _layers.Length);
        cell.Clear();
        cell[layer] = 1f;
        Version++;
    }

    /// <summary>Paints every cell whose centre lies in the rectangle (metres from the corner, min inclusive, max exclusive) with one layer.</summary>
    public void PaintRect(float minX, float minZ, float maxX, float maxZ, int layer)
    {
        CheckLayer(layer);
        float cx = Size.X / AlphamapResolution, cz = Size.Z / AlphamapResolution;
        for (int x = 0; x < AlphamapResolution; x++)
            for (int z = 0; z < AlphamapResolution; z++)
            {
                float px = (x + 0.5f) * cx, pz = (z + 0.5f) * cz;
                if (px >= minX && px < maxX && pz >= minZ && pz < maxZ)
                    PaintCell(x, z, layer);
            }
    }

    private int HeightIndex(int x, int z)
    {
        if ((uint)x >= (uint)HeightmapResolution || (uint)z >= (uint)HeightmapResolution)
            throw new ArgumentOutOfRangeException(nameof(x), $"Height sample ({x}, {z}) lies outside the {HeightmapResolution} x {HeightmapResolution} height map.");
        return x * HeightmapResolution + z;
    }

    private int AlphaIndex(int x, int z)
    {
        if ((uint)x >= (uint)AlphamapResolution || (uint)z >= (uint)AlphamapResolution)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) lies outside the {AlphamapResolution} x {AlphamapResolution} alpha map.");
        return (x * AlphamapResolution + z) * _layers.Length;
    }

    private void CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"This terrain has {_layers.Length} layers.");
    }
}
