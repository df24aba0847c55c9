using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>Keys of one node's local pose over time, sampled with linear blends and held at the ends.</summary>
[Serializable]
public sealed class TransformCurve
{
    public SceneNode? Target;

    /// <summary>Keys in ascending time.</summary>
    public List<TransformKey> Keys = new();

    public TransformCurve()
    {
    }

    public TransformCurve(SceneNode target, params TransformKey[] keys)
    {
        Target = target;
        Keys.AddRange(keys);
    }

    /// <summary>Time of the last key, s.</summary>
    public float Length => Keys.Count == 0 ? 0f : Keys[^1].Time;

    /// <summary>The local pose at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (Keys.Count == 0)
            return (Vector3.Zero, Quaternion.Identity);
        if (time <= Keys[0].Time)
            return (Keys[0].Position, Keys[0].Rotation);
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time)
                continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            float t = span > 0f ? (time - a.Time) / span : 1f;
            return (Vector3.Lerp(a.Position, b.Position, t), MathUtil.Nlerp(a.Rotation, b.Rotation, t));
        }
        return (Keys[^1].Position, Keys[^1].Rotation);
    }

    /// <summary>Puts the target at its pose for <paramref name="time"/>.</summary>
    public void Apply(float time)
    {
        if (Target is null || !Target.Object.IsAlive || Keys.Count == 0)
            return;
        var (p, r) = Sample(time);
        Target.SetLocalPose(p, r);
    }
}
