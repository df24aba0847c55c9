using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Plays authored tracks (poses, activation, sounds) for <see cref="Duration"/> seconds of scaled
/// time, starting when its object is activated if <see cref="PlayOnActivation"/>. Cut-scene code
/// reads <see cref="Duration"/> to know how long to hold the player.
/// </summary>
public sealed class TimelinePlayer : Component, IAnimated
{
    /// <summary>Length of the timeline, s.</summary>
    public float Duration = 1f;

    public bool PlayOnActivation = true;

    public List<TimelineTrack> Tracks = new();

    [NonSerialized] private bool _playing;
    [NonSerialized] private float _time;

    /// <summary>Raised once when the timeline reaches its end (not when stopped early).</summary>
    public event Action<TimelinePlayer>? Finished;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the timeline.</summary>
    public float PlayTime => _time;

    /// <summary>Starts from the beginning (restarts when already playing).</summary>
    public void Play()
    {
        if (_playing)
            StopTracks();
        _playing = true;
        _time = 0f;
        foreach (var t in Tracks)
            t.OnPlay();
        Evaluate();
        if (IsActiveAndEnabled)
            Runtime.Animation.Add(this);
    }

    public void Stop()
    {
        if (!_playing)
            return;
        _playing = false;
        Runtime.Animation.Remove(this);
        StopTracks();
    }

    protected override void OnEnable()
    {
        if (PlayOnActivation)
            Play();
        else if (_playing)
            Runtime.Animation.Add(this);
    }

    protected override void OnDisable()
    {
        Runtime.Animation.Remove(this);
        Stop();
    }

    void IAnimated.Advance(float dt)
    {
        if (!_playing)
            return;
        float end = MathF.Max(Duration, 0f);
        _time = AnimationTime.Advance(_time, dt, end);
        Evaluate();
        if (_time < Duration)
            return;
        Stop();
        Finished?.Invoke(this);
    }

    private void Evaluate()
    {
        foreach (var t in Tracks)
            t.Evaluate(_time);
    }

    private void StopTracks()
    {
        foreach (var t in Tracks)
            t.OnStop();
    }
}
