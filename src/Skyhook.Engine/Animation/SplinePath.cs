using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// A path through authored points (in this object's local space): a smooth Catmull-Rom curve
/// through every point, or straight segments. Positions along it are looked up by distance, m,
/// from a table rebuilt when the points or the object's pose change.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSpan = 24;

    /// <summary>Points the path passes through, local to this object.</summary>
    public List<Vector3> Points = new();

    /// <summary>True: a smooth curve through the points; false: straight lines between them.</summary>
    public bool Smooth = true;

    [NonSerialized] private Vector3[] _samples = [];
    [NonSerialized] private float[] _distances = [];
    [NonSerialized] private uint _builtPose = uint.MaxValue;
    [NonSerialized] private int _builtHash;

    /// <summary>Length along the path, m.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    /// <summary>The world position <paramref name="distance"/> metres along the path (clamped to its ends).</summary>
    public Vector3 PositionAt(float distance)
    {
        EnsureBuilt();
        if (_samples.Length == 0)
            return Node.Position;
        if (_samples.Length == 1)
            return _samples[0];
        int i = SegmentAt(distance, out float t);
        return Vector3.Lerp(_samples[i], _samples[i + 1], t);
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/> metres along the path.</summary>
    public Vector3 DirectionAt(float distance)
    {
        EnsureBuilt();
        if (_samples.Length < 2)
            return Node.Forward;
        int i = SegmentAt(distance, out _);
        var d = _samples[i + 1] - _samples[i];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Node.Forward;
    }

    private int SegmentAt(float distance, out float t)
    {
        float d = Math.Clamp(distance, 0f, _distances[^1]);
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d)
                lo = mid;
            else
                hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        t = span > 0f ? (d - _distances[lo]) / span : 0f;
        return lo;
    }

    private void EnsureBuilt()
    {
        int hash = PointsHash();
        if (_builtPose == Node.PoseVersion && hash == _builtHash)
            return;
        _builtPose = Node.PoseVersion;
        _builtHash = hash;
        Build();
    }

    private void Build()
    {
        int n = Points.Count;
        int count = n < 2 ? n : Smooth ? (n - 1) * SamplesPerSpan + 1 : n;
        if (_samples.Length != count)
        {
            _samples = new Vector3[count];
            _distances = new float[count];
        }
        for (int i = 0; i < count; i++)
            _samples[i] = Node.TransformPoint(Smooth && n >= 2 ? CurvePoint(i) : Points[i]);
        for (int i = 0; i < count; i++)
            _distances[i] = i == 0 ? 0f : _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    private Vector3 CurvePoint(int sample)
    {
        int span = Math.Min(sample / SamplesPerSpan, Points.Count - 2);
        float t = (sample - span * SamplesPerSpan) / (float)SamplesPerSpan;
        var p1 = Points[span];
        var p2 = Points[span + 1];
        // The ends are mirrored so the curve starts and stops heading along its first and last segments.
        var p0 = span > 0 ? Points[span - 1] : 2f * p1 - p2;
        var p3 = span + 2 < Points.Count ? Points[span + 2] : 2f * p2 - p1;
        return CatmullRom(p0, p1, p2, p3, t);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private int PointsHash()
    {
        var h = new HashCode();
        h.Add(Smooth);
        foreach (var p in Points)
            h.Add(p);
        return h.ToHashCode();
    }
}
