using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Advances every enabled timeline, animator, path follower and tween once per frame, after the
/// updates and due sequences and before the late updates (so cameras that follow see the new poses).
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly List<IAnimated> _active = new();
    // What runs this frame: one animated thing may enable or disable another while it advances.
    private IAnimated[] _snapshot = new IAnimated[32];

    public int Order => 0;

    public int Count => _active.Count;

    internal void Add(IAnimated a)
    {
        if (!_active.Contains(a))
            _active.Add(a);
    }

    internal void Remove(IAnimated a) => _active.Remove(a);

    public void Animate(float dt)
    {
        int n = _active.Count;
        if (n == 0)
            return;
        if (_snapshot.Length < n)
            _snapshot = new IAnimated[Math.Max(n, _snapshot.Length * 2)];
        _active.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (_active.Contains(a))
                a.Advance(dt);
        }
    }
}
