using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>
/// A reusable list of convex polygons (counter-clockwise, y up). Sprites write their shape into it
/// and fills cut it; it grows to the largest shape seen and then stops allocating.
/// </summary>
public sealed class PolygonBuffer
{
    private Vector2[] _points = new Vector2[256];
    private int[] _starts = new int[32];
    private int[] _counts = new int[32];
    private int _pointCount;
    private int _openStart = -1;

    public int PolygonCount { get; private set; }

    public ReadOnlySpan<Vector2> Polygon(int index) => new(_points, _starts[index], _counts[index]);

    public void Clear()
    {
        _pointCount = 0;
        PolygonCount = 0;
        _openStart = -1;
    }

    public void Begin() => _openStart = _pointCount;

    public void Add(Vector2 p)
    {
        if (_pointCount == _points.Length)
            Array.Resize(ref _points, _points.Length * 2);
        _points[_pointCount++] = p;
    }

    /// <summary>Closes the polygon begun last; one with fewer than three points is dropped.</summary>
    public void End()
    {
        int count = _pointCount - _openStart;
        if (count < 3)
        {
            _pointCount = _openStart;
            _openStart = -1;
            return;
        }
        if (PolygonCount == _starts.Length)
        {
            Array.Resize(ref _starts, _starts.Length * 2);
            Array.Resize(ref _counts, _counts.Length * 2);
        }
        _starts[PolygonCount] = _openStart;
        _counts[PolygonCount] = count;
        PolygonCount++;
        _openStart = -1;
    }

    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        Begin();
        foreach (var p in points)
            Add(p);
        End();
    }

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Begin();
        Add(a);
        Add(b);
        Add(c);
        Add(d);
        End();
    }
}
