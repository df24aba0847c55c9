using System.Numerics;

namespace Skyhook.Content.Levels;

/// <summary>A point of a course's driving line and the speed to hold from it on, m/s.</summary>
public readonly record struct PilotPoint(Vector3 Position, float Speed, bool Airborne = false);
