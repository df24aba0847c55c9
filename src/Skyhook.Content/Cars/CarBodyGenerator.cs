using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Cars;

/// <summary>
/// Builds a car body as a loft of cross-sections from tail to nose, then cuts the surface into
/// panels (hood, doors, glass, lamps ...) and gives each panel its thickness, so every part is a
/// closed shell that can dent or come off on its own.
/// </summary>
public static class CarBodyGenerator
{
    // Intervals of the right half of a cross-section, from the bottom centre to the top centre.
    // Each profile segment has a fixed number of intervals so that index ranges name regions.
    private const int BottomIntervals = 9;    // floor, wheel-well wall, sill
    private const int SideIntervals = 9;      // sill to belt
    private const int ShoulderIntervals = 8;  // shoulder and the side glass of the cabin
    private const int TopIntervals = 8;       // roof, hood or trunk top to the centre line
    private const int HalfIntervals = BottomIntervals + SideIntervals + ShoulderIntervals + TopIntervals;
    private const int LoopPoints = 2 * HalfIntervals;

    private enum Segment { Bottom, Side, Shoulder, Top }

    /// <summary>Every part of the body, keyed by part.</summary>
    public static IReadOnlyDictionary<CarBodyPart, MeshData> Generate(CarBodyShape shape)
    {
        var grid = BuildGrid(shape);
        var normals = GridNormals(grid, shape.Sections);
        var owner = new CarBodyPart[shape.Sections - 1, LoopPoints];
        for (int i = 0; i < shape.Sections - 1; i++)
            for (int j = 0; j < LoopPoints; j++)
                owner[i, j] = Classify(shape, grid, i, j);
        RemovePinches(owner);

        var parts = new Dictionary<CarBodyPart, MeshData>();
        foreach (var part in Enum.GetValues<CarBodyPart>())
            parts[part] = BuildPart(shape, part, grid, normals, owner);
        return parts;
    }

    /// <summary>
    /// Z of every section, spaced evenly along the plan outline (z, half width) so that nose and
    /// tail, where the outline turns across the car, get as many sections as the straight sides.
    /// </summary>
    internal static float[] SectionZs(CarBodyShape shape)
    {
        const int samples = 4096;
        float half = shape.Length * 0.5f;
        var z = new float[samples + 1];
        var length = new float[samples + 1];
        for (int k = 0; k <= samples; k++)
        {
            z[k] = -half + shape.Length * k / samples;
            if (k == 0)
                continue;
            float dx = shape.HalfWidth * (PlanScale(shape, z[k]) - PlanScale(shape, z[k - 1]));
            length[k] = length[k - 1] + MathF.Sqrt(dx * dx + (z[k] - z[k - 1]) * (z[k] - z[k - 1]));
        }
        var result = new float[shape.Sections];
        int at = 0;
        for (int i = 0; i < shape.Sections; i++)
        {
            float target = length[samples] * i / (shape.Sections - 1);
            while (at < samples - 1 && length[at + 1] < target)
                at++;
            float span = length[at + 1] - length[at];
            float t = span > 0f ? Math.Clamp((target - length[at]) / span, 0f, 1f) : 0f;
            result[i] = z[at] + (z[at + 1] - z[at]) * t;
        }
        result[0] = -half;
        result[^1] = half;
        return result;
    }

    private static Vector3[,] BuildGrid(CarBodyShape shape)
    {
        var grid = new Vector3[shape.Sections, LoopPoints];
        var half = new Vector2[HalfIntervals + 1];
        var zs = SectionZs(shape);
        for (int i = 0; i < shape.Sections; i++)
        {
            float z = zs[i];
            RightHalfProfile(shape, z, half);
            for (int j = 0; j < LoopPoints; j++)
            {
                var p = j <= HalfIntervals ? half[j] : half[LoopPoints - j] * new Vector2(-1f, 1f);
                grid[i, j] = new Vector3(p.X, p.Y, z);
            }
        }
        return grid;
    }

    /// <summary>The right half of the cross-section at <paramref name="z"/>, bottom centre first, top centre last.</summary>
    private static void RightHalfProfile(CarBodyShape shape, float z, Vector2[] into)
    {
        float floor = Keyed(shape.Floor, z);
        float shoulder = Keyed(shape.Shoulder, z);
        float cabin = MathF.Max(0f, Keyed(shape.Greenhouse, z));
        float sill = MathF.Max(floor + 0.02f, ArchHeight(shape, z));
        float belt = shoulder - 0.04f;
        float w = shape.HalfWidth;
        float roofW = shape.RoofHalfWidth;
        float top = shoulder + cabin;

        int k = 0;
        // Floor to the wheel-well wall, up the wall, out to the sill.
        k = Line(into, k, new(0f, floor), new(shape.InnerFloorHalfWidth, floor), 4);
        k = Line(into, k, new(shape.InnerFloorHalfWidth, floor), new(shape.InnerFloorHalfWidth, sill), 3);
        k = Line(into, k, new(shape.InnerFloorHalfWidth, sill), new(w - 0.05f, sill), 2);
        // Rounded lower edge, then the side, leaning in a little towards the belt.
        into[k + 1] = new(w, sill + 0.05f);
        k++;
        for (int n = 1; n <= SideIntervals - 1; n++)
        {
            float t = n / (float)(SideIntervals - 1);
            float y = sill + 0.05f + (belt - sill - 0.05f) * t;
            into[k + n] = new(w - 0.03f * t * t, MathF.Max(y, sill + 0.05f));
        }
        k += SideIntervals - 1;
        // Shoulder, then the side glass of the cabin (flat where there is no cabin).
        var shoulderPoint = new Vector2(w - shape.ShoulderInset, shoulder);
        k = Line(into, k, into[k], shoulderPoint, 2);
        k = Line(into, k, shoulderPoint, new(roofW, top), ShoulderIntervals - 2);
        // Roof, hood or trunk top, crowned towards the centre line.
        for (int n = 1; n <= TopIntervals; n++)
        {
            float x = roofW * (1f - n / (float)TopIntervals);
            float u = x / roofW;
            into[k + n] = new(x, top + shape.TopCrown * (1f - u * u));
        }
        k += TopIntervals;

        // Plan view: nose and tail round off to the centre line.
        float scale = PlanScale(shape, z);
        for (int n = 0; n <= HalfIntervals; n++)
            into[n].X *= scale;
        System.Diagnostics.Debug.Assert(k == HalfIntervals);
    }

    private static int Line(Vector2[] into, int k, Vector2 from, Vector2 to, int intervals)
    {
        into[k] = from;
        for (int n = 1; n <= intervals; n++)
            into[k + n] = Vector2.Lerp(from, to, n / (float)intervals);
        return k + intervals;
    }

    private static float PlanScale(CarBodyShape shape, float z)
    {
        float u = MathF.Min(1f, MathF.Abs(z) / (shape.Length * 0.5f));
        float p = shape.NoseRoundness;
        return MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(u, p)), 1f / p);
    }

    /// <summary>Height of the arch edge over the nearer axle, or 0 away from the arches.</summary>
    private static float ArchHeight(CarBodyShape shape, float z)
    {
        float dz = MathF.Min(MathF.Abs(z - shape.FrontAxleZ), MathF.Abs(z - shape.RearAxleZ));
        float r = shape.WheelArchRadius;
        return dz < r ? shape.WheelCenterHeight + MathF.Sqrt(r * r - dz * dz) : 0f;
    }

    /// <summary>Eased interpolation between (z, y) keys; flat beyond the ends.</summary>
    internal static float Keyed((float Z, float Y)[] keys, float z)
    {
        if (z <= keys[0].Z)
            return keys[0].Y;
        for (int k = 0; k < keys.Length - 1; k++)
        {
            if (z > keys[k + 1].Z)
                continue;
            float t = (z - keys[k].Z) / (keys[k + 1].Z - keys[k].Z);
            t = t * t * (3f - 2f * t);
            return keys[k].Y + (keys[k + 1].Y - keys[k].Y) * t;
        }
        return keys[^1].Y;
    }

    private static Vector3[,] GridNormals(Vector3[,] grid, int sections)
    {
        var sums = new Vector3[sections, LoopPoints];
        for (int i = 0; i < sections - 1; i++)
            for (int j = 0; j < LoopPoints; j++)
            {
                int j1 = (j + 1) % LoopPoints;
                var a = grid[i, j];
                var d = grid[i, j1];
                var c = grid[i + 1, j1];
                var b = grid[i + 1, j];
                var n = Vector3.Cross(d - a, c - a) + Vector3.Cross(c - a, b - a);
                sums[i, j] += n;
                sums[i, j1] += n;
                sums[i + 1, j1] += n;
                sums[i + 1, j] += n;
            }
        for (int i = 0; i < sections; i++)
            for (int j = 0; j < LoopPoints; j++)
            {
                var n = sums[i, j];
                sums[i, j] = n.LengthSquared() > 1e-16f ? Vector3.Normalize(n) : (i == 0 ? -Vector3.UnitZ : Vector3.UnitZ);
            }
        return sums;
    }

    private static Segment SegmentOf(int interval) => interval switch
    {
        < BottomIntervals => Segment.Bottom,
        < BottomIntervals + SideIntervals => Segment.Side,
        < BottomIntervals + SideIntervals + ShoulderIntervals => Segment.Shoulder,
        _ => Segment.Top,
    };

    /// <summary>Which part owns the quad between sections i, i+1 and loop points j, j+1.</summary>
    private static CarBodyPart Classify(CarBodyShape shape, Vector3[,] grid, int i, int j)
    {
        bool right = j < HalfIntervals;
        int interval = right ? j : LoopPoints - 1 - j; // the matching interval of the right half
        var seg = SegmentOf(interval);
        var c = (grid[i, j] + grid[i + 1, j] + grid[i, (j + 1) % LoopPoints] + grid[i + 1, (j + 1) % LoopPoints]) * 0.25f;
        float x = MathF.Abs(c.X), y = c.Y, z = c.Z;
        float cabin = Keyed(shape.Greenhouse, z);
        float sill = MathF.Max(Keyed(shape.Floor, z) + 0.02f, ArchHeight(shape, z));

        bool inner = i > 0 && i < grid.GetLength(0) - 2; // the end rows close the loft to a line
        if (seg == Segment.Side && inner)
        {
            if (z > 1.9f && y is > 0.58f and < 0.7f)
                return x > 0.7f ? Side(right, CarBodyPart.TurnLightFrontRight, CarBodyPart.TurnLightFrontLeft)
                     : x > 0.3f ? Side(right, CarBodyPart.HeadLightRight, CarBodyPart.HeadLightLeft)
                     : CarBodyPart.FrontBumper;
            if (z < -1.95f && y is > 0.74f and < 0.9f && x > 0.42f)
                return Side(right, CarBodyPart.BrakeLightRight, CarBodyPart.BrakeLightLeft);
            if (z < -1.95f && y is > 0.76f and < 0.86f && x > 0.3f)
                return Side(right, CarBodyPart.ReverseLightRight, CarBodyPart.ReverseLightLeft);
            if (z < -1.95f && y is > 0.64f and < 0.74f && x > 0.45f)
                return Side(right, CarBodyPart.TurnLightRearRight, CarBodyPart.TurnLightRearLeft);
        }
        if (seg is Segment.Bottom or Segment.Side)
        {
            if (z > 1.85f && y < 0.58f)
                return CarBodyPart.FrontBumper;
            if (z < -1.9f && y < 0.64f)
                return CarBodyPart.RearBumper;
        }
        bool upper = seg is Segment.Shoulder or Segment.Top;
        if (upper && z is > 0.9f and < 2.0f)
            return CarBodyPart.Hood;
        if (upper && z is > -2.05f and < -1.5f)
            return CarBodyPart.TrunkLid;
        if (seg == Segment.Top && z is > 0.1f and < 0.82f)
            return CarBodyPart.Windshield;
        if (seg == Segment.Top && z is > -1.4f and < -0.9f)
            return CarBodyPart.RearWindow;
        int shoulderStart = BottomIntervals + SideIntervals;
        if (seg == Segment.Shoulder && interval > shoulderStart + 1 && interval < shoulderStart + ShoulderIntervals - 1
            && z is > -0.75f and < 0.65f && cabin > 0.2f)
            return Side(right, CarBodyPart.SideWindowRight, CarBodyPart.SideWindowLeft);
        bool doorHeight = seg == Segment.Side || (seg == Segment.Shoulder && interval <= shoulderStart + 1);
        if (doorHeight && z is > -0.8f and < 0.86f && y > sill + 0.03f)
            return Side(right, CarBodyPart.DoorRight, CarBodyPart.DoorLeft);
        return CarBodyPart.Body;
    }

    /// <summary>
    /// Two quads of a part that touch only at a corner would make that corner's rim non-manifold;
    /// the quad between them in the next row joins the part. All fixes of a pass are found first
    /// and applied together, so the left and right halves stay mirror images.
    /// </summary>
    private static void RemovePinches(CarBodyPart[,] owner)
    {
        int rows = owner.GetLength(0);
        var fixes = new List<(int I, int J, CarBodyPart Part)>();
        for (int pass = 0; pass < 8; pass++)
        {
            fixes.Clear();
            for (int i = 0; i < rows - 1; i++)
                for (int j = 0; j < LoopPoints; j++)
                {
                    int j1 = (j + 1) % LoopPoints;
                    var a = owner[i, j];
                    var b = owner[i, j1];
                    var c = owner[i + 1, j];
                    var d = owner[i + 1, j1];
                    if (a == d && b != a && c != a)
                        fixes.Add((i + 1, j, a));
                    else if (b == c && a != b && d != b)
                        fixes.Add((i + 1, j1, b));
                }
            if (fixes.Count == 0)
                return;
            foreach (var f in fixes)
                owner[f.I, f.J] = f.Part;
        }
    }

    private static CarBodyPart Side(bool right, CarBodyPart r, CarBodyPart l) => right ? r : l;

    /// <summary>
    /// The quads owned by <paramref name="part"/> as a closed shell: the outer surface, the same
    /// surface moved inwards by the part's thickness and wound the other way, and a rim along
    /// every edge where the part meets another part or the end of the loft.
    /// </summary>
    private static MeshData BuildPart(CarBodyShape shape, CarBodyPart part, Vector3[,] grid, Vector3[,] normals, CarBodyPart[,] owner)
    {
        int quadRows = shape.Sections - 1;
        bool Owns(int i, int j) => i >= 0 && i < quadRows && owner[i, (j + LoopPoints) % LoopPoints] == part;

        float thickness = IsGlass(part) ? shape.GlassThickness : shape.PanelThickness;
        var color = ColorOf(shape, part);
        var builder = new MeshDataBuilder();
        var outer = new Dictionary<(int, int), int>();
        var inner = new Dictionary<(int, int), int>();

        int Outer(int i, int j)
        {
            j %= LoopPoints;
            if (!outer.TryGetValue((i, j), out int v))
                outer[(i, j)] = v = builder.AddVertex(grid[i, j], normals[i, j], color);
            return v;
        }
        int Inner(int i, int j)
        {
            j %= LoopPoints;
            if (!inner.TryGetValue((i, j), out int v))
                inner[(i, j)] = v = builder.AddVertex(grid[i, j] - normals[i, j] * thickness, -normals[i, j], color);
            return v;
        }

        for (int i = 0; i < quadRows; i++)
            for (int j = 0; j < LoopPoints; j++)
            {
                if (!Owns(i, j))
                    continue;
                // Corners in outer winding order: (i,j) -> (i,j+1) -> (i+1,j+1) -> (i+1,j).
                (int I, int J)[] corners = [(i, j), (i, j + 1), (i + 1, j + 1), (i + 1, j)];
                builder.AddQuad(Outer(i, j), Outer(i, j + 1), Outer(i + 1, j + 1), Outer(i + 1, j));
                builder.AddQuad(Inner(i, j), Inner(i + 1, j), Inner(i + 1, j + 1), Inner(i, j + 1));
                // Neighbour across each edge, in the same order as the edges corner[k] -> corner[k+1].
                (int I, int J)[] across = [(i - 1, j), (i, j + 1), (i + 1, j), (i, j - 1)];
                for (int e = 0; e < 4; e++)
                {
                    if (Owns(across[e].I, across[e].J))
                        continue;
                    var u = corners[e];
                    var v = corners[(e + 1) % 4];
                    builder.AddQuad(Outer(v.I, v.J), Outer(u.I, u.J), Inner(u.I, u.J), Inner(v.I, v.J));
                }
            }
        return builder.Build(part.ToString());
    }

    public static bool IsGlass(CarBodyPart part) =>
        part is CarBodyPart.Windshield or CarBodyPart.RearWindow or CarBodyPart.SideWindowLeft or CarBodyPart.SideWindowRight;

    public static bool IsLamp(CarBodyPart part) => part >= CarBodyPart.HeadLightLeft;

    private static Color ColorOf(CarBodyShape shape, CarBodyPart part) => part switch
    {
        CarBodyPart.FrontBumper or CarBodyPart.RearBumper => shape.Trim,
        _ when IsGlass(part) => shape.Glass,
        CarBodyPart.HeadLightLeft or CarBodyPart.HeadLightRight => shape.HeadLamp,
        CarBodyPart.BrakeLightLeft or CarBodyPart.BrakeLightRight => shape.BrakeLamp,
        CarBodyPart.ReverseLightLeft or CarBodyPart.ReverseLightRight => shape.ReverseLamp,
        _ when IsLamp(part) => shape.TurnLamp,
        _ => shape.Paint,
    };
}
