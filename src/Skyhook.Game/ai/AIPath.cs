using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.AI;

/// <summary>
/// A route for AI drivers: an ordered list of waypoints turned into a uniform Catmull-Rom curve
/// that is sampled by distance along the route, with the overtaking room on either side and the
/// speed limit interpolated between the two surrounding waypoints. A looped path is a circuit
/// whose distances wrap around; an open path ends at its last waypoint. Every path registers in
/// a scene-wide list, and the first one registered is the default for drivers without their own.
/// </summary>
/// <remarks>
/// Sampling keeps its last control points in the run-time fields, so one caller samples at a time
/// (all callers run in the physics step, one after the other).
/// </remarks>
public class AIPath : Component
{
    public bool LoopedPath = true;                   // the route is a closed circuit
    public float MaxSpeedLimit = 150f;               // m/s, upper bound applied to every waypoint's speed limit at start-up
    public BaseAIConfigAsset? AIConfigAsset;         // default AI configuration for drivers on this path

    // Waypoints settings
    public List<WaypointData> Waypoints = new();     // the route, in driving order

    private static readonly List<AIPath> _aiPaths = new();
    private static AIPath? _firstPath;

    /// <summary>Every registered path, in the order they started.</summary>
    public static List<AIPath> AIPaths => _aiPaths;

    /// <summary>The default path: the first registered one while it exists.</summary>
    public static AIPath? FirstPath => _firstPath.Exists() ? _firstPath : null;

    // ---- run-time state ----
    [NonSerialized] public int PointsCount;
    [NonSerialized] public List<Vector3> Points = new();    // cached waypoint positions; a looped path repeats the first at the end
    [NonSerialized] public List<float> Distances = new();   // m along the route at each cached point; a looped path ends with the full circuit
    [NonSerialized] public int P0n, P1n, P2n, P3n;          // control point indexes of the last sample
    [NonSerialized] public float I;                         // 0..1 along the segment of the last sample
    [NonSerialized] public Vector3 P0, P1, P2, P3;          // control points of the last sample

    /// <summary>Route length, m: the last entry of <see cref="Distances"/> (0 without a cache).</summary>
    public float Length => Distances.Count > 0 ? Distances[^1] : 0f;

    /// <summary>The last waypoint's scene point.</summary>
    public SceneNode? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    /// <summary>The route can be sampled: it has at least two waypoints.</summary>
    public bool HasRoute => Points.Count >= 2;

    protected override void Awake()
    {
        _aiPaths.RemoveAll(p => !p.Exists());
        if (_aiPaths.Count == 0)
            _firstPath = this;
        _aiPaths.Add(this);
        if (Waypoints.Count >= 2)
            CachePositionsAndDistances();
        PointsCount = Waypoints.Count;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            w.SpeedLimit = Math.Clamp(w.SpeedLimit, 0f, MathF.Max(MaxSpeedLimit, 0f));
            Waypoints[i] = w;
        }
    }

    /// <summary>Fills <see cref="Points"/> and <see cref="Distances"/> from the waypoints' current positions.</summary>
    public void CachePositionsAndDistances()
    {
        Points.Clear();
        Distances.Clear();
        int n = Waypoints.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var here = Waypoints[i].position;
            Points.Add(here);
            Distances.Add(sum);
            // The closing step is added for open paths too; only a looped path records it.
            sum += Vector3.Distance(here, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath && n > 0)
        {
            Distances.Add(sum);
            Points.Add(Waypoints[0].position);
        }
    }

    /// <summary>The sample at <paramref name="dist"/> m along the route: position, unit direction, rooms and speed limit.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist, out float left, out float right, out float speedLimit);
        var ahead = GetRoutePosition(dist + 0.1f, out _, out _, out _);
        var delta = ahead - position;
        float length = delta.Length();
        var direction = length > 0.00001f ? delta / length : Vector3.Zero;
        return new RoutePoint(position, direction, left, right, speedLimit);
    }

    /// <summary>
    /// The point on the curve at <paramref name="dist"/> m along the route, with the left and right
    /// room and the speed limit interpolated between the two waypoints around it. A path without
    /// a route (fewer than two waypoints) answers with its only waypoint, or the origin.
    /// </summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        if (!HasRoute)
            return SinglePoint(out overtakeZoneLeft, out overtakeZoneRight, out speedLimit);

        int n = PointsCount;
        float length = Length;
        float d = NormaliseDistance(dist, length);
        int k = FirstDistanceAbove(d);
        P1n = (n + k - 1) % n;
        P2n = k % n;
        float from = Distances[P1n];
        float to = Distances[k % Distances.Count];
        I = to == from ? 0f : Math.Clamp((d - from) / (to - from), 0f, 1f);

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * I;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * I;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * I;

        if (LoopedPath)
        {
            P0n = (n + k - 2) % n;
            P3n = (k + 1) % n;
        }
        else
        {
            P0n = (Math.Max(k, 2) + n - 2) % n;
            P3n = Math.Min(k + 1, Points.Count - 1);
        }
        P0 = Points[P0n];
        P1 = Points[P1n];
        P2 = Points[P2n];
        P3 = Points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The uniform Catmull-Rom point at <paramref name="t"/>: P1 at 0, P2 at 1.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    // A looped route wraps (negative distances too); an open one stops at its end.
    private float NormaliseDistance(float dist, float length)
    {
        if (!LoopedPath)
            return MathF.Min(dist, length);
        if (!(length > 0f))
            return 0f;
        float d = dist - length * MathF.Floor(dist / length);
        return Math.Clamp(d, 0f, length);
    }

    // The first index whose distance is greater than d, or the count when there is none.
    private int FirstDistanceAbove(float d)
    {
        int lo = 0, hi = Distances.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Distances[mid] > d)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private Vector3 SinglePoint(out float left, out float right, out float speedLimit)
    {
        if (Waypoints.Count == 0)
        {
            left = right = speedLimit = 0f;
            return Vector3.Zero;
        }
        var w = Waypoints[0];
        left = w.OvertakeZoneLeft;
        right = w.OvertakeZoneRight;
        speedLimit = w.SpeedLimit;
        return w.position;
    }

    /// <summary>Forgets every registered path so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetPaths()
    {
        _aiPaths.Clear();
        _firstPath = null;
    }
}
