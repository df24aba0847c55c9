using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>Keeps an object active from <see cref="Start"/> to <see cref="End"/> of the timeline and inactive otherwise.</summary>
[Serializable]
public sealed class ActivationTrack : TimelineTrack
{
    public SceneObject? Target;

    /// <summary>Time the object turns on, s.</summary>
    public float Start;

    /// <summary>Time it turns off again, s.</summary>
    public float End = float.PositiveInfinity;

    /// <summary>Whether the object stays active when the timeline stops (false turns it off).</summary>
    public bool ActiveAfterStop;

    public ActivationTrack()
    {
    }

    public ActivationTrack(SceneObject target, float start, float end)
    {
        Target = target;
        Start = start;
        End = end;
    }

    internal override void Evaluate(float time)
    {
        if (Target is not { IsAlive: true } target)
            return;
        bool on = time >= Start && time < End;
        if (target.ActiveSelf != on)
            target.SetActive(on);
    }

    internal override void OnStop()
    {
        if (Target is { IsAlive: true } target && target.ActiveSelf != ActiveAfterStop)
            target.SetActive(ActiveAfterStop);
    }
}
