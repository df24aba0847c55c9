using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>
/// A reusable list of convex polygons (counter-clockwise, y up). Sprites write their shape into it
/// and fills cut it; it grows to the largest shape seen and then stops allocating.
/// Each point also says whether the edge from it to the next point is part of the shape's outline
/// (a soft edge, smoothed when drawn) or an inner seam between two pieces of one shape (drawn
/// hard, so pieces meet without a visible line).
/// </summary>
public sealed class PolygonBuffer
{
    private Vector2[] _points = new Vector2[256];
    private byte[] _soft = new byte[256];
    private int[] _starts = new int[32];
    private int[] _counts = new int[32];
    private int _pointCount;
    private int _openStart = -1;

    public int PolygonCount { get; private set; }

    public ReadOnlySpan<Vector2> Polygon(int index) => new(_points, _starts[index], _counts[index]);

    /// <summary>Per point of <see cref="Polygon"/>: 1 when the edge from that point to the next is outline.</summary>
    public ReadOnlySpan<byte> SoftEdges(int index) => new(_soft, _starts[index], _counts[index]);

    public void Clear()
    {
        _pointCount = 0;
        PolygonCount = 0;
        _openStart = -1;
    }

    public void Begin() => _openStart = _pointCount;

    /// <summary>Adds a point whose edge to the next point is outline.</summary>
    public void Add(Vector2 p) => Add(p, softEdge: true);

    /// <summary>Adds a point; <paramref name="softEdge"/> says whether its edge to the next point is outline.</summary>
    public void Add(Vector2 p, bool softEdge)
    {
        if (_pointCount == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _soft, _points.Length);
        }
        _soft[_pointCount] = softEdge ? (byte)1 : (byte)0;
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

    /// <summary>A polygon whose every edge is outline.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        Begin();
        foreach (var p in points)
            Add(p);
        End();
    }

    /// <summary>A polygon with its edge flags (one per point, as <see cref="SoftEdges"/> gives them).</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<byte> softEdges)
    {
        Begin();
        for (int i = 0; i < points.Length; i++)
            Add(points[i], i < softEdges.Length && softEdges[i] != 0);
        End();
    }

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => AddQuad(a, b, c, d, true, true, true, true);

    /// <summary>A quad whose edges ab, bc, cd and da are each outline or seam.</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, bool ab, bool bc, bool cd, bool da)
    {
        Begin();
        Add(a, ab);
        Add(b, bc);
        Add(c, cd);
        Add(d, da);
        End();
    }
}
