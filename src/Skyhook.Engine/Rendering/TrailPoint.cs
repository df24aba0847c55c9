using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>A recorded point of a trail, in world space.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time, bool StartsSegment);
