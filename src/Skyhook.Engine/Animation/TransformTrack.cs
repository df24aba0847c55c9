using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>Moves a node along authored local poses as the timeline plays.</summary>
[Serializable]
public sealed class TransformTrack : TimelineTrack
{
    public TransformCurve Curve = new();

    public TransformTrack()
    {
    }

    public TransformTrack(SceneNode target, params TransformKey[] keys) => Curve = new TransformCurve(target, keys);

    internal override void Evaluate(float time) => Curve.Apply(time);
}
