using System.Numerics;

namespace Skyhook.Content.AI;

/// <summary>
/// A route laid out like a driving instruction: straights and arcs from a start point and heading
/// (degrees from +z toward +x), flat at one height. Its points, a few metres apart, go straight
/// into a <see cref="RouteLine"/>. Turns are to the right for positive angles.
/// </summary>
public sealed class RoutePlan
{
    private const float PointSpacing = 3f; // m between the points handed to the line
    private readonly List<Vector3> _points = new();
    private Vector2 _at;
    private float _heading;
    private readonly float _height;

    public RoutePlan(Vector2 start, float headingDeg, float height = 0f)
    {
        _at = start;
        _heading = headingDeg;
        _height = height;
        Add(_at);
    }

    /// <summary>Where the plan has got to, and its heading there.</summary>
    public Vector2 At => _at;

    public float Heading => _heading;

    public RoutePlan Straight(float length)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(length / PointSpacing));
        var from = _at;
        var dir = Direction(_heading);
        for (int k = 1; k <= steps; k++)
            Add(from + dir * (length * k / steps));
        _at = from + dir * length;
        return this;
    }

    /// <summary>An arc of <paramref name="angleDeg"/> degrees (positive right, negative left) on <paramref name="radius"/> metres.</summary>
    public RoutePlan Turn(float angleDeg, float radius)
    {
        float sign = MathF.Sign(angleDeg);
        var right = Direction(_heading + 90f);
        var centre = _at + right * (radius * sign);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(angleDeg) * MathF.PI / 180f * radius / PointSpacing));
        float start = _heading;
        for (int k = 1; k <= steps; k++)
        {
            float h = start + angleDeg * k / steps;
            // The point is the centre plus the radius toward the left of the heading (for a right turn).
            _at = centre - Direction(h + 90f) * (radius * sign);
            Add(_at);
        }
        _heading = start + angleDeg;
        return this;
    }

    /// <summary>The plan's points; a loop drops its last point when it lands on the first.</summary>
    public Vector3[] Points(bool looped)
    {
        if (looped && _points.Count > 1 && Vector3.Distance(_points[0], _points[^1]) < PointSpacing * 0.5f)
            return _points.Take(_points.Count - 1).ToArray();
        return _points.ToArray();
    }

    private void Add(Vector2 p) => _points.Add(new Vector3(p.X, _height, p.Y));

    private static Vector2 Direction(float headingDeg)
    {
        float r = headingDeg * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }
}
