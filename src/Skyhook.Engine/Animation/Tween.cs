using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Moves its object in a straight line to a world position at a set speed (so the move lasts
/// distance / speed seconds of scaled time), linearly, one step per frame.
/// </summary>
public sealed class Tween : Component, IAnimated
{
    [NonSerialized] private Vector3 _from;
    [NonSerialized] private Vector3 _to;
    [NonSerialized] private float _duration;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _running;

    /// <summary>Raised once when the object arrives (not when cancelled).</summary>
    public event Action<Tween>? Completed;

    public bool IsRunning => _running;

    /// <summary>Length of the current move, s.</summary>
    public float Duration => _duration;

    public Vector3 Target => _to;

    /// <summary>
    /// Starts moving <paramref name="node"/>'s object to <paramref name="worldTarget"/> at
    /// <paramref name="speed"/> m/s, replacing a move already under way. Returns the tween.
    /// </summary>
    public static Tween MoveTo(SceneNode node, Vector3 worldTarget, float speed)
    {
        if (!(speed > 0f))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A tween needs a speed above 0.");
        var tween = node.Object.GetComponent<Tween>() ?? node.Object.AddComponent<Tween>();
        tween.Begin(worldTarget, speed);
        return tween;
    }

    public void Cancel() => _running = false;

    protected override void OnEnable() => Runtime.Animation.Add(this);

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    private void Begin(Vector3 target, float speed)
    {
        _from = Node.Position;
        _to = target;
        _duration = Vector3.Distance(_from, _to) / speed;
        _elapsed = 0f;
        _running = true;
    }

    void IAnimated.Advance(float dt)
    {
        if (!_running)
            return;
        _elapsed = AnimationTime.Advance(_elapsed, dt, _duration);
        float t = _duration > 0f ? _elapsed / _duration : 1f;
        Node.Position = Vector3.Lerp(_from, _to, t);
        if (t < 1f)
            return;
        _running = false;
        Completed?.Invoke(this);
    }
}
