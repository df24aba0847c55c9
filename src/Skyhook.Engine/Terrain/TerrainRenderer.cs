using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// Draws the <see cref="Terrain"/> on the same object: a grid mesh through its heights, each vertex
/// coloured by the painted layers of its alpha-map cell, blended by their weights. When the layers
/// carry textures, the first four are drawn textured instead, blended per pixel by a control
/// texture made from the alpha map (its uvs span the terrain). It keeps a mesh filter and mesh
/// renderer on the object and rebuilds both after the terrain data is edited.
/// </summary>
public sealed class TerrainRenderer : Component
{
    /// <summary>Most grid vertices drawn along one side; larger height maps are drawn at every n-th sample.</summary>
    public const int MaxDrawnSamplesPerSide = 129;

    public Material? Material; // drawn with this; a plain white one when none is set

    [NonSerialized] private int _builtVersion = -1;
    [NonSerialized] private TerrainData? _builtData;
    [NonSerialized] private MeshFilter? _filter;
    [NonSerialized] private Material? _layered;

    /// <summary>The mesh currently drawn, or null before the first build or without terrain data.</summary>
    public Mesh? DrawnMesh => _filter?.SharedMesh;

    protected override void OnEnable() => RefreshIfEdited();

    protected override void LateUpdate() => RefreshIfEdited();

    private void RefreshIfEdited()
    {
        var data = GetComponent<Terrain>()?.TerrainData;
        if (data is null || (ReferenceEquals(data, _builtData) && data.Version == _builtVersion))
            return;
        _filter = GetComponent<MeshFilter>() ?? Object.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        if (renderer.SharedMaterial is null || ReferenceEquals(renderer.SharedMaterial, _layered))
            renderer.SharedMaterials = [LayeredMaterial(data) ?? Material ?? new Material("Terrain", Color.White)];
        _filter.SharedMesh = BuildMesh(data);
        _builtData = data;
        _builtVersion = data.Version;
    }

    /// <summary>
    /// This terrain's own textured material (a copy of <see cref="Material"/> with the layers and a
    /// control texture of the alpha map), or null when no layer has a texture.
    /// </summary>
    private Material? LayeredMaterial(TerrainData data)
    {
        if (!data.Layers.Any(l => l.Texture is not null))
            return null;
        if (_layered?.Layers?.Control is { } old)
            Runtime.Destroy(old);
        _layered = (Material ?? new Material("Terrain", Color.White)).Copy("Terrain (layered)");
        var layers = data.Layers.Take(SurfaceLayers.MaxLayers)
            .Select(l => l.Texture is { } t ? new SurfaceLayer(t, Color.White, l.TileSize) : new SurfaceLayer(Texture.White, l.Color, l.TileSize))
            .ToArray();
        _layered.Layers = new SurfaceLayers(ControlTexture(data), layers);
        return _layered;
    }

    /// <summary>The alpha map as a texture: the weights of layers 0..3 in red, green, blue and alpha, cell by cell.</summary>
    public static Texture ControlTexture(TerrainData data)
    {
        int cells = data.AlphamapResolution;
        int layers = Math.Min(data.LayerCount, SurfaceLayers.MaxLayers);
        var weights = new float[data.LayerCount];
        var snapshot = new Color[cells * cells];
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                data.GetAlphamapWeights(x, z, weights);
                float total = 0f;
                for (int l = 0; l < layers; l++)
                    total += weights[l];
                float k = total > 0f ? 1f / total : 0f;
                snapshot[z * cells + x] = total > 0f
                    ? new Color(weights[0] * k, layers > 1 ? weights[1] * k : 0f, layers > 2 ? weights[2] * k : 0f, layers > 3 ? weights[3] * k : 0f)
                    : new Color(1f, 0f, 0f, 0f);
            }
        return new Texture("Terrain control", cells, image => image.Fill((u, v) =>
            snapshot[Math.Min((int)(v * cells), cells - 1) * cells + Math.Min((int)(u * cells), cells - 1)]))
        {
            Repeats = false,
            KeepsFullSize = true,
        };
    }

    /// <summary>The grid mesh of <paramref name="data"/> in the terrain's frame (origin at its corner).</summary>
    public static Mesh BuildMesh(TerrainData data)
    {
        int n = data.HeightmapResolution;
        int stride = Math.Max(1, (n - 1 + MaxDrawnSamplesPerSide - 2) / (MaxDrawnSamplesPerSide - 1));
        int drawn = (n - 1 + stride - 1) / stride + 1; // the last row is clamped onto the far edge
        var b = new MeshBuilder();
        Span<float> weights = stackalloc float[data.LayerCount];
        bool textured = data.Layers.Any(l => l.Texture is not null);
        for (int i = 0; i < drawn; i++)
            for (int j = 0; j < drawn; j++)
            {
                int x = Math.Min(i * stride, n - 1), z = Math.Min(j * stride, n - 1);
                float px = x * data.HeightSampleSpacingX, pz = z * data.HeightSampleSpacingZ;
                var position = new Vector3(px, data.GetHeight(x, z) * data.Size.Y, pz);
                var uv = new Vector2(px / data.Size.X, pz / data.Size.Z); // spans the control texture
                var color = textured ? Drift(px, pz) : PaintAt(data, px, pz, weights);
                b.AddVertex(position, Vector3.UnitY, color, uv);
            }
        for (int i = 0; i < drawn - 1; i++)
            for (int j = 0; j < drawn - 1; j++)
            {
                int p00 = i * drawn + j, p01 = p00 + 1, p10 = p00 + drawn, p11 = p10 + 1;
                b.AddTriangle(p00, p01, p10, Vector3.UnitY);
                b.AddTriangle(p10, p01, p11, Vector3.UnitY);
            }
        var mesh = b.Build("Terrain");
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// For textured layers: a broad brightness drift (tens of metres across) the shader multiplies
    /// in, so the layers' repeats do not line up into a visible pattern.
    /// </summary>
    private static Color Drift(float px, float pz)
    {
        float n = PerlinNoise.Sample(px / 41f, pz / 41f) * 0.65f + PerlinNoise.Sample(px / 13f + 7.3f, pz / 13f + 2.1f) * 0.35f;
        float k = 0.84f + 0.32f * n;
        return new Color(k, k, k);
    }

    /// <summary>The blended layer colour of the alpha-map cell under a point (metres from the corner).</summary>
    private static Color PaintAt(TerrainData data, float px, float pz, Span<float> weights)
    {
        int w = data.AlphamapResolution;
        int cx = Math.Clamp((int)(px / data.Size.X * w), 0, w - 1);
        int cz = Math.Clamp((int)(pz / data.Size.Z * w), 0, w - 1);
        data.GetAlphamapWeights(cx, cz, weights);
        var color = new Color(0f, 0f, 0f, 0f);
        float total = 0f;
        for (int layer = 0; layer < weights.Length; layer++)
        {
            color += data.Layers[layer].Color * weights[layer];
            total += weights[layer];
        }
        return total > 0f ? (color * (1f / total)).WithAlpha(1f) : data.Layers[0].Color;
    }
}
