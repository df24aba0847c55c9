using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// Draws the <see cref="Terrain"/> on the same object: a grid mesh through its heights, each vertex
/// coloured by the painted layers of its alpha-map cell, blended by their weights. It keeps a mesh
/// filter and mesh renderer on the object and rebuilds the mesh after the terrain data is edited.
/// </summary>
public sealed class TerrainRenderer : Component
{
    /// <summary>Most grid vertices drawn along one side; larger height maps are drawn at every n-th sample.</summary>
    public const int MaxDrawnSamplesPerSide = 129;

    public Material? Material; // drawn with this; a plain white one when none is set

    [NonSerialized] private int _builtVersion = -1;
    [NonSerialized] private TerrainData? _builtData;
    [NonSerialized] private MeshFilter? _filter;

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
        if (renderer.SharedMaterial is null)
            renderer.SharedMaterials = [Material ?? new Material("Terrain", Color.White)];
        _filter.SharedMesh = BuildMesh(data);
        _builtData = data;
        _builtVersion = data.Version;
    }

    /// <summary>The grid mesh of <paramref name="data"/> in the terrain's frame (origin at its corner).</summary>
    public static Mesh BuildMesh(TerrainData data)
    {
        int n = data.HeightmapResolution;
        int stride = Math.Max(1, (n - 1 + MaxDrawnSamplesPerSide - 2) / (MaxDrawnSamplesPerSide - 1));
        int drawn = (n - 1 + stride - 1) / stride + 1; // the last row is clamped onto the far edge
        var b = new MeshBuilder();
        Span<float> weights = stackalloc float[data.LayerCount];
        for (int i = 0; i < drawn; i++)
            for (int j = 0; j < drawn; j++)
            {
                int x = Math.Min(i * stride, n - 1), z = Math.Min(j * stride, n - 1);
                float px = x * data.HeightSampleSpacingX, pz = z * data.HeightSampleSpacingZ;
                var position = new Vector3(px, data.GetHeight(x, z) * data.Size.Y, pz);
                b.AddVertex(position, Vector3.UnitY, PaintAt(data, px, pz, weights));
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
