using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>
/// A vector drawing for icons, dials and gauges: discs, arcs, strokes, rounded boxes and convex
/// polygons laid out in normalised rect coordinates (0,0 bottom-left .. 1,1 top-right), worked
/// into convex pieces once when it is built. The outline of every piece is smoothed when drawn;
/// the seams inside an arc are not, so a translucent arc shows no spokes. Pieces that overlap are
/// drawn one over the other, so build translucent looks from pieces that do not overlap.
/// </summary>
public sealed class ShapeSprite : Sprite
{
    private readonly Vector2[] _points;
    private readonly byte[] _soft;
    private readonly int[] _starts;
    private readonly int[] _counts;

    private ShapeSprite(Vector2[] points, byte[] soft, int[] starts, int[] counts)
    {
        _points = points;
        _soft = soft;
        _starts = starts;
        _counts = counts;
    }

    /// <summary>Number of convex pieces.</summary>
    public int PieceCount => _starts.Length;

    public override void Emit(UiRect r, PolygonBuffer into)
    {
        for (int p = 0; p < _starts.Length; p++)
        {
            into.Begin();
            int end = _starts[p] + _counts[p];
            for (int i = _starts[p]; i < end; i++)
                into.Add(r.PointAt(_points[i]), _soft[i] != 0);
            into.End();
        }
    }

    public static Builder Create() => new();

    /// <summary>Collects the pieces of a shape; every position and size is in normalised rect units.</summary>
    public sealed class Builder
    {
        private const float DegreesPerSegment = 6f;    // arcs are cut into pieces of at most this many degrees

        private readonly List<Vector2> _points = new();
        private readonly List<byte> _soft = new();
        private readonly List<int> _starts = new();
        private readonly List<int> _counts = new();

        /// <summary>A convex polygon (either winding), every edge outline.</summary>
        public Builder Polygon(params Vector2[] points)
        {
            if (points.Length < 3)
                throw new ArgumentException("A polygon needs at least three points.", nameof(points));
            var ordered = SignedArea(points) >= 0f ? points : points.Reverse().ToArray();
            var soft = new bool[ordered.Length];
            Array.Fill(soft, true);
            return Piece(ordered, soft);
        }

        /// <summary>A polygon from x, y pairs.</summary>
        public Builder Polygon(params float[] xy) => Polygon(Pairs(xy));

        public Builder Disc(Vector2 center, float radius, int segments = 40)
        {
            segments = Math.Clamp(segments, 3, 128);
            var points = new Vector2[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                points[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            return Polygon(points);
        }

        public Builder Rect(Vector2 min, Vector2 max) =>
            Polygon(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));

        /// <summary>A box with round corners of <paramref name="radius"/>.</summary>
        public Builder RoundedRect(Vector2 min, Vector2 max, float radius, int segmentsPerCorner = 6)
        {
            radius = Math.Clamp(radius, 0f, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
            if (radius <= 0f)
                return Rect(min, max);
            var points = new List<Vector2>();
            void Corner(Vector2 c, float start)
            {
                for (int i = 0; i <= segmentsPerCorner; i++)
                {
                    float a = (start + 90f * i / segmentsPerCorner) * (MathF.PI / 180f);
                    points.Add(c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
            }
            Corner(new Vector2(max.X - radius, min.Y + radius), -90f);
            Corner(new Vector2(max.X - radius, max.Y - radius), 0f);
            Corner(new Vector2(min.X + radius, max.Y - radius), 90f);
            Corner(new Vector2(min.X + radius, min.Y + radius), 180f);
            return Polygon(points.ToArray());
        }

        /// <summary>
        /// A band of <paramref name="width"/> around the circle of <paramref name="radius"/> (its
        /// middle line), from <paramref name="fromDegrees"/> (counter-clockwise from +x) through
        /// <paramref name="sweepDegrees"/> (negative sweeps clockwise). A full turn is a ring.
        /// </summary>
        public Builder Arc(Vector2 center, float radius, float width, float fromDegrees, float sweepDegrees)
        {
            float sweep = Math.Clamp(sweepDegrees, -360f, 360f);
            if (sweep == 0f || width <= 0f)
                return this;
            bool fullTurn = MathF.Abs(sweep) >= 360f;
            // Always lay the band out counter-clockwise, so every piece keeps the winding.
            float start = sweep > 0f ? fromDegrees : fromDegrees + sweep;
            float span = MathF.Abs(sweep);
            int segments = Math.Max(1, (int)MathF.Ceiling(span / DegreesPerSegment));
            float inner = radius - width * 0.5f, outer = radius + width * 0.5f;
            for (int i = 0; i < segments; i++)
            {
                float a0 = (start + span * i / segments) * (MathF.PI / 180f);
                float a1 = (start + span * (i + 1) / segments) * (MathF.PI / 180f);
                var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                bool startCap = i == 0 && !fullTurn, endCap = i == segments - 1 && !fullTurn;
                Piece([center + inner * u0, center + outer * u0, center + outer * u1, center + inner * u1],
                    [startCap, true, endCap, true]);
            }
            return this;
        }

        public Builder Ring(Vector2 center, float radius, float width) => Arc(center, radius, width, 0f, 360f);

        /// <summary>A straight stroke of <paramref name="width"/> from a to b with square ends.</summary>
        public Builder Line(Vector2 a, Vector2 b, float width)
        {
            var d = b - a;
            float length = d.Length();
            if (length <= 0f || width <= 0f)
                return this;
            var side = new Vector2(-d.Y, d.X) / length * (width * 0.5f);
            return Polygon(a - side, b - side, b + side, a + side);
        }

        /// <summary>A stroke with round ends.</summary>
        public Builder RoundLine(Vector2 a, Vector2 b, float width)
        {
            Line(a, b, width);
            Disc(a, width * 0.5f, 16);
            return Disc(b, width * 0.5f, 16);
        }

        /// <summary>Strokes through the points with round joints and ends.</summary>
        public Builder Polyline(float width, params Vector2[] points)
        {
            for (int i = 0; i + 1 < points.Length; i++)
                Line(points[i], points[i + 1], width);
            foreach (var p in points)
                Disc(p, width * 0.5f, 16);
            return this;
        }

        public ShapeSprite Build()
        {
            if (_starts.Count == 0)
                throw new InvalidOperationException("A shape needs at least one piece.");
            return new ShapeSprite(_points.ToArray(), _soft.ToArray(), _starts.ToArray(), _counts.ToArray());
        }

        private Builder Piece(Vector2[] points, bool[] softEdges)
        {
            _starts.Add(_points.Count);
            _counts.Add(points.Length);
            for (int i = 0; i < points.Length; i++)
            {
                _points.Add(points[i]);
                _soft.Add(softEdges[i] ? (byte)1 : (byte)0);
            }
            return this;
        }

        private static Vector2[] Pairs(float[] xy)
        {
            if (xy.Length % 2 != 0)
                throw new ArgumentException("Give the points as x, y pairs.", nameof(xy));
            var points = new Vector2[xy.Length / 2];
            for (int i = 0; i < points.Length; i++)
                points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            return points;
        }

        private static float SignedArea(Vector2[] p)
        {
            float area = 0f;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                area += a.X * b.Y - b.X * a.Y;
            }
            return area;
        }
    }
}
