using System.Numerics;

namespace Skyhook.Engine.Animation;

/// <summary>A local pose at a time, s; poses between keys are blended linearly.</summary>
[Serializable]
public readonly record struct TransformKey(float Time, Vector3 Position, Quaternion Rotation)
{
    public TransformKey(float time, Vector3 position) : this(time, position, Quaternion.Identity)
    {
    }
}
