using System.Numerics;

namespace Skyhook.Engine.Terrain;

/// <summary>One painted texture layer of a terrain: a name for the author and the colour it is drawn in (linear RGB, 0..1).</summary>
public sealed record TerrainLayer(string Name, Vector3 Color);
