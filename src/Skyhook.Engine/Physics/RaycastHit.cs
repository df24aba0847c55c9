using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>One ray hit: the collider, its body (null for static geometry), the world point, the surface normal facing the ray and the distance (m).</summary>
public struct RaycastHit
{
    public Collider? Collider;
    public RigidBody? Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>False for the empty record of a ray that hit nothing.</summary>
    public readonly bool IsHit => Collider is not null;

    /// <summary>The hit collider's object.</summary>
    public readonly SceneObject? Object => Collider?.Object;
}
