using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A ribbon that records points in world space as its object moves and fades each one out over
/// <see cref="FadeTime"/> seconds of game time. Points already recorded stay where they are when
/// the object is moved to another parent, and keep fading. Deactivated, it draws nothing and
/// records nothing; when it comes back the ribbon starts a new segment.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Time a point takes to fade out, s.</summary>
    public float FadeTime = 5f;

    /// <summary>Ribbon width, m.</summary>
    public float Width = 0.25f;

    /// <summary>The object must move this far before a new point is recorded, m.</summary>
    public float MinVertexDistance = 0.1f;

    /// <summary>Points kept at most; the oldest go first.</summary>
    public int MaxPoints = 256;

    public Color Color = new(0.08f, 0.08f, 0.08f, 0.85f);

    public TrailAlignment Alignment = TrailAlignment.View;

    /// <summary>False pauses recording without hiding what is there.</summary>
    public bool Emitting = true;

    [NonSerialized] private TrailPoint[] _points = [];
    [NonSerialized] private int _start;
    [NonSerialized] private int _count;
    [NonSerialized] private bool _breakNext = true;
    // Kept apart from the points so a trail that faded away while standing still does not re-record.
    [NonSerialized] private Vector3 _lastRecorded;

    public int PointCount => _count;

    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        return _points[(_start + index) % _points.Length];
    }

    /// <summary>Opacity of a point now, 1 when new and 0 once <see cref="FadeTime"/> has passed.</summary>
    public float AlphaOf(in TrailPoint p)
    {
        if (FadeTime <= 0f)
            return 0f;
        float age = (float)(Time.FrameTime - p.Time);
        return Math.Clamp(1f - age / FadeTime, 0f, 1f);
    }

    public void Clear()
    {
        _count = 0;
        _start = 0;
        _breakNext = true;
    }

    protected override void Awake() => EnsureCapacity();

    protected override void OnEnable()
    {
        Runtime.Rendering.Add(this);
        _breakNext = true;
    }

    protected override void OnDisable() => Runtime.Rendering.Remove(this);

    protected override void LateUpdate()
    {
        DropFaded();
        if (Emitting)
            Record(Node.Position);
    }

    private void Record(Vector3 position)
    {
        EnsureCapacity();
        if (_points.Length == 0)
            return;
        if (!_breakNext && Vector3.DistanceSquared(_lastRecorded, position) < MinVertexDistance * MinVertexDistance)
            return;
        _lastRecorded = position;
        var point = new TrailPoint(position, Time.FrameTime, _breakNext);
        _breakNext = false;
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = point;
        _count++;
    }

    private void DropFaded()
    {
        while (_count > 0 && AlphaOf(_points[_start]) <= 0f)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxPoints);
        if (_points.Length == cap)
            return;
        var next = new TrailPoint[cap];
        int keep = Math.Min(_count, cap);
        for (int i = 0; i < keep; i++)
            next[i] = _points[(_start + _count - keep + i) % _points.Length];
        _points = next;
        _start = 0;
        _count = keep;
    }
}
