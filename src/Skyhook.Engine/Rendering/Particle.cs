using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;   // m
    public float Lifetime;    // s
    public float Age;         // s
    public Color StartColor;

    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
