using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Animation;

/// <summary>Starts a sound source when the timeline reaches <see cref="Start"/>; stops it with the timeline.</summary>
[Serializable]
public sealed class AudioTrack : TimelineTrack
{
    public AudioSource? Source;

    /// <summary>Time the sound starts, s.</summary>
    public float Start;

    [NonSerialized] private bool _started;

    public AudioTrack()
    {
    }

    public AudioTrack(AudioSource source, float start)
    {
        Source = source;
        Start = start;
    }

    internal override void OnPlay() => _started = false;

    internal override void Evaluate(float time)
    {
        if (_started || time < Start)
            return;
        _started = true;
        if (Source is { IsAlive: true } source && source.IsActiveAndEnabled)
            source.Play();
    }

    internal override void OnStop()
    {
        if (_started && Source is { IsAlive: true } source)
            source.Stop();
        _started = false;
    }
}
