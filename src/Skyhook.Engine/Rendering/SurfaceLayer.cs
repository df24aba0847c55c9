using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// One layer of a layered surface (terrain): its texture, tinted, repeating every
/// <see cref="TileSize"/> metres seen from above. The texture's alpha is the layer's height:
/// where two layers meet, the higher texels of either show through (stones over sand).
/// </summary>
public sealed record SurfaceLayer(Texture Texture, Color Tint, float TileSize = 4f);

/// <summary>
/// Up to four layers blended by a control texture that spans the mesh's uvs 0..1: its red,
/// green, blue and alpha channels are the weights of layers 0 to 3.
/// </summary>
public sealed class SurfaceLayers
{
    public const int MaxLayers = 4;

    public SurfaceLayers(Texture control, IReadOnlyList<SurfaceLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (layers.Count is 0 or > MaxLayers)
            throw new ArgumentException($"A layered surface has 1 to {MaxLayers} layers, not {layers.Count}.", nameof(layers));
        Control = control;
        Layers = layers.ToArray();
    }

    public Texture Control { get; }

    public IReadOnlyList<SurfaceLayer> Layers { get; }
}
