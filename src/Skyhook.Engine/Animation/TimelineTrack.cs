namespace Skyhook.Engine.Animation;

/// <summary>One strand of a timeline: told when the timeline starts, where it is each frame, and when it stops.</summary>
[Serializable]
public abstract class TimelineTrack
{
    internal virtual void OnPlay()
    {
    }

    /// <summary>Brings what the track drives to its state at <paramref name="time"/> (s into the timeline).</summary>
    internal abstract void Evaluate(float time);

    internal virtual void OnStop()
    {
    }
}
