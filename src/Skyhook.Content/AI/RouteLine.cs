using System.Numerics;
using Skyhook.Game.AI;

namespace Skyhook.Content.AI;

/// <summary>
/// The centre line of a road or a driving route, authored as a few control points (x, height, z
/// in metres) and smoothed by the same uniform Catmull-Rom curve the AI paths use, then sampled
/// densely and evenly by arc length. It knows its length, its direction and its curvature in the
/// ground plane at every sample, which is what roads, waypoints and speed limits are made from.
/// </summary>
public sealed class RouteLine
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _directions;
    private readonly float[] _curvature;

    /// <param name="controlPoints">The points the line passes through, in driving order.</param>
    /// <param name="looped">The line closes back onto its first point.</param>
    /// <param name="spacing">Metres between neighbouring samples.</param>
    public RouteLine(IReadOnlyList<Vector3> controlPoints, bool looped, float spacing = 2f)
    {
        if (controlPoints.Count < 2)
            throw new ArgumentException("A route line needs at least two control points.", nameof(controlPoints));
        if (!(spacing > 0f))
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The sample spacing must be a positive number of metres.");
        Looped = looped;
        var fine = Densify(controlPoints, looped);
        _points = Resample(fine, looped, spacing, out float length, out float step);
        Length = length;
        Spacing = step;
        _directions = new Vector3[_points.Length];
        _curvature = new float[_points.Length];
        MeasureShape();
    }

    public bool Looped { get; }

    /// <summary>Metres between samples: a loop's spacing is evened out to fit its length; the last gap of an open line may be shorter.</summary>
    public float Spacing { get; }

    /// <summary>Length along the line, m; a loop's includes the closing stretch.</summary>
    public float Length { get; }

    public int Count => _points.Length;

    /// <summary>Sample i, i * <see cref="Spacing"/> metres along the line.</summary>
    public Vector3 this[int i] => _points[Index(i)];

    /// <summary>Unit driving direction at sample i.</summary>
    public Vector3 Direction(int i) => _directions[Index(i)];

    /// <summary>Unit vector pointing to the right of the line in the ground plane at sample i.</summary>
    public Vector3 Side(int i)
    {
        var d = _directions[Index(i)];
        var flat = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        return new Vector3(flat.Z, 0f, -flat.X);
    }

    /// <summary>Curvature in the ground plane at sample i, 1/m, positive for a turn to the right.</summary>
    public float Curvature(int i) => _curvature[Index(i)];

    /// <summary>Corner radius at sample i, m (infinite on a straight).</summary>
    public float Radius(int i) => _curvature[Index(i)] == 0f ? float.PositiveInfinity : 1f / MathF.Abs(_curvature[Index(i)]);

    /// <summary>On a loop every index wraps; on an open line it is held to the ends.</summary>
    public int Index(int i) => Looped ? ((i % _points.Length) + _points.Length) % _points.Length : Math.Clamp(i, 0, _points.Length - 1);

    /// <summary>The sample nearest to <paramref name="p"/> in the ground plane.</summary>
    public int Nearest(Vector3 p)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float dx = _points[i].X - p.X, dz = _points[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Distance in the ground plane from <paramref name="p"/> to the line, and the height of the line there.</summary>
    public float DistanceTo(Vector3 p, out float height)
    {
        float best = float.MaxValue;
        height = _points[0].Y;
        int segments = Looped ? _points.Length : _points.Length - 1;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < segments; i++)
        {
            var a3 = _points[i];
            var b3 = _points[(i + 1) % _points.Length];
            var a = new Vector2(a3.X, a3.Z);
            var ab = new Vector2(b3.X, b3.Z) - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float d = Vector2.DistanceSquared(q, a + ab * t);
            if (d < best)
            {
                best = d;
                height = a3.Y + (b3.Y - a3.Y) * t;
            }
        }
        return MathF.Sqrt(best);
    }

    private const float BucketSize = 16f; // m, cells of the lookup grid over the samples
    private Dictionary<(int, int), List<int>>? _buckets;

    /// <summary>
    /// The sample nearest to <paramref name="p"/> in the ground plane if it lies within
    /// <paramref name="reach"/> metres, with that distance and the line's height there; -1 and
    /// infinity when nothing is that close. Quick for scene building over large areas.
    /// </summary>
    public int NearestWithin(Vector3 p, float reach, out float distance, out float height)
    {
        _buckets ??= BuildBuckets();
        int cells = (int)MathF.Ceiling(reach / BucketSize);
        int cx = (int)MathF.Floor(p.X / BucketSize), cz = (int)MathF.Floor(p.Z / BucketSize);
        int best = -1;
        float bestDistance = reach * reach;
        for (int i = cx - cells; i <= cx + cells; i++)
            for (int j = cz - cells; j <= cz + cells; j++)
            {
                if (!_buckets.TryGetValue((i, j), out var members))
                    continue;
                foreach (int k in members)
                {
                    float dx = _points[k].X - p.X, dz = _points[k].Z - p.Z;
                    float d = dx * dx + dz * dz;
                    if (d <= bestDistance)
                    {
                        bestDistance = d;
                        best = k;
                    }
                }
            }
        distance = best < 0 ? float.PositiveInfinity : MathF.Sqrt(bestDistance);
        height = best < 0 ? 0f : _points[best].Y;
        return best;
    }

    private Dictionary<(int, int), List<int>> BuildBuckets()
    {
        var buckets = new Dictionary<(int, int), List<int>>();
        for (int k = 0; k < _points.Length; k++)
        {
            var key = ((int)MathF.Floor(_points[k].X / BucketSize), (int)MathF.Floor(_points[k].Z / BucketSize));
            if (!buckets.TryGetValue(key, out var list))
                buckets[key] = list = new List<int>();
            list.Add(k);
        }
        return buckets;
    }

    // Each control segment cut into pieces well under the sample spacing.
    private static List<Vector3> Densify(IReadOnlyList<Vector3> c, bool looped)
    {
        int n = c.Count;
        var result = new List<Vector3>();
        int segments = looped ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            var p0 = c[looped ? (s - 1 + n) % n : Math.Max(s - 1, 0)];
            var p1 = c[s];
            var p2 = c[(s + 1) % n];
            var p3 = c[looped ? (s + 2) % n : Math.Min(s + 2, n - 1)];
            int pieces = Math.Max(8, (int)(Vector3.Distance(p1, p2) / 0.25f));
            for (int k = 0; k < pieces; k++)
                result.Add(AIPath.CatmullRom(p0, p1, p2, p3, k / (float)pieces));
        }
        if (!looped)
            result.Add(c[n - 1]);
        return result;
    }

    private static Vector3[] Resample(List<Vector3> fine, bool looped, float spacing, out float length, out float step)
    {
        int n = fine.Count;
        var cumulative = new float[n + 1];
        for (int i = 1; i <= n; i++)
        {
            if (i == n && !looped)
            {
                cumulative[i] = cumulative[i - 1];
                break;
            }
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(fine[i - 1], fine[i % n]);
        }
        length = looped ? cumulative[n] : cumulative[n - 1];
        // A loop gets a whole number of even gaps; an open line ends exactly at its last point.
        int count = looped ? Math.Max(3, (int)MathF.Round(length / spacing)) : (int)MathF.Ceiling(length / spacing) + 1;
        step = looped ? length / count : spacing;
        var samples = new Vector3[count];
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            float d = MathF.Min(k * step, length);
            while (seg < n - 1 && cumulative[seg + 1] < d)
                seg++;
            float span = cumulative[seg + 1] - cumulative[seg];
            float t = span > 0f ? (d - cumulative[seg]) / span : 0f;
            samples[k] = Vector3.Lerp(fine[seg], fine[(seg + 1) % n], t);
        }
        return samples;
    }

    private void MeasureShape()
    {
        int n = _points.Length;
        for (int i = 0; i < n; i++)
        {
            var before = _points[Index(i - 1)];
            var after = _points[Index(i + 1)];
            var along = after - before;
            _directions[i] = along.LengthSquared() > 0f ? Vector3.Normalize(along) : Vector3.UnitZ;
        }
        // Heading change over a few samples either side, so the measure is smooth.
        const int reach = 3;
        for (int i = 0; i < n; i++)
        {
            var a = _directions[Index(i - reach)];
            var b = _directions[Index(i + reach)];
            float turn = MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z); // positive turning right (toward +x from +z)
            float arc = (Index(i + reach) - Index(i - reach) + (Looped && Index(i + reach) < Index(i - reach) ? n : 0)) * Spacing;
            _curvature[i] = arc > 0f ? turn / arc : 0f;
        }
    }
}
