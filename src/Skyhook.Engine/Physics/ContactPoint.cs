using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>One point of a contact: world position and the normal pointing from the other collider toward the receiving body.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
