using System.Numerics;

namespace Skyhook.Game.Damage;

/// <summary>One collision contact turned into damage, waiting in the vehicle's damage queue.</summary>
public struct DamageData
{
    public Vector3 DamagePoint; // world contact point
    public Vector3 DamageForce; // world impact vector: relative velocity (m/s) or scaled impulse
    public Vector3 SurfaceNormal; // world contact normal (or impulse direction)
    public float MassFactor; // 0..1, less for light colliding bodies
    public float DamageMultiplier; // 1 / number of contacts used from the collision
}
