using Skyhook.Engine.Core;

namespace Skyhook.Engine.Terrain;

/// <summary>One painted texture layer of a terrain: a name for the author and the colour the terrain is drawn in where it is painted.</summary>
public sealed record TerrainLayer(string Name, Color Color);
