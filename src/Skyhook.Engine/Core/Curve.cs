namespace Skyhook.Engine.Core;

/// <summary>
/// An authored curve through Hermite keys. Before the first key it holds the first value, after
/// the last key the last value; a curve without keys is 0 everywhere. Marked serializable so that
/// copying an object gives the copy its own curve.
/// </summary>
[Serializable]
public sealed class Curve
{
    private readonly List<CurveKey> _keys = new();

    public Curve()
    {
    }

    /// <summary>Builds a curve from keys in any order (they are sorted by time).</summary>
    public Curve(IEnumerable<CurveKey> keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    public Curve(params CurveKey[] keys)
        : this((IEnumerable<CurveKey>)keys)
    {
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public int Count => _keys.Count;

    /// <summary>Inserts a key in time order and returns its index; a key at an equal time goes after it.</summary>
    public int AddKey(CurveKey key)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time)
            i--;
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>A copy with its own keys.</summary>
    public Curve Clone() => new(_keys);

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0)
            return 0f;
        if (n == 1 || time <= _keys[0].Time)
            return _keys[0].Value;
        if (time >= _keys[n - 1].Time)
            return _keys[n - 1].Value;

        int right = FirstKeyAfter(time);
        var a = _keys[right - 1];
        var b = _keys[right];
        return Hermite(a, b, time);
    }

    // Index of the first key whose time is greater than the given time (the range is known to hold one).
    private int FirstKeyAfter(float time)
    {
        int lo = 1, hi = _keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time > time)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private static float Hermite(CurveKey a, CurveKey b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.OutTangent * span;
        float m1 = b.InTangent * span;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * m0
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * m1;
    }
}
