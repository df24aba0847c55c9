using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Terrain;

/// <summary>
/// One painted layer of a terrain: a name for the author and the colour it is drawn in where it
/// is painted. With a texture it is drawn in the texture's own colours instead (the colour then
/// stands for the layer's average), repeating every <paramref name="TileSize"/> metres and
/// blended with its neighbours at their borders.
/// </summary>
public sealed record TerrainLayer(string Name, Color Color, Texture? Texture = null, float TileSize = 4f);
