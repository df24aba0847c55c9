using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="Speed"/> in scaled time, turned
/// to face along the path if <see cref="OrientAlongPath"/>. Nothing moves until <see cref="Play"/>
/// and while the component is disabled.
/// </summary>
public sealed class PathFollower : Component, IAnimated
{
    public SplinePath? Path;

    /// <summary>Speed along the path, m/s.</summary>
    public float Speed = 5f;

    public bool OrientAlongPath = true;

    [NonSerialized] private bool _playing;
    [NonSerialized] private float _distance;

    /// <summary>Raised once when the end of the path is reached.</summary>
    public event Action<PathFollower>? Finished;

    public bool IsPlaying => _playing;

    /// <summary>Distance travelled along the path, m.</summary>
    public float Distance => _distance;

    /// <summary>Starts from the beginning of <see cref="Path"/>, placing the object there at once.</summary>
    public void Play()
    {
        if (Path is not { IsAlive: true })
            throw new InvalidOperationException($"Path follower on '{Object.Name}' has no path to play.");
        _playing = true;
        _distance = 0f;
        Place();
    }

    public void Stop() => _playing = false;

    protected override void OnEnable() => Runtime.Animation.Add(this);

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    void IAnimated.Advance(float dt)
    {
        if (!_playing || Path is not { IsAlive: true } path)
            return;
        float length = path.Length;
        _distance = AnimationTime.Advance(_distance, Speed * dt, length);
        Place();
        if (_distance < length)
            return;
        _playing = false;
        Finished?.Invoke(this);
    }

    private void Place()
    {
        var path = Path!;
        Node.Position = path.PositionAt(_distance);
        if (OrientAlongPath)
            Node.Rotation = MathUtil.LookRotation(path.DirectionAt(_distance));
    }
}
