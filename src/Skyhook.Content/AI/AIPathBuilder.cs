using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.AI;

namespace Skyhook.Content.AI;

/// <summary>
/// How a route line becomes an AI path: where its waypoints go, how much room the drivers have
/// beside the line, and the speed limit at each waypoint, from the corner radius and the braking
/// needed before it.
/// </summary>
public sealed record AIRouteSettings
{
    public float WaypointSpacing { get; init; } = 10f;   // m between waypoints along the line
    public float Room { get; init; } = 4f;               // m of room either side of the line on the straights
    public float CornerRoom { get; init; } = 2f;         // m of room in the tightest corners
    public float TightRadius { get; init; } = 40f;       // m: corners this tight or tighter get only the corner room
    public float CornerGrip { get; init; } = 7f;         // m/s^2 of sideways acceleration the limits allow in a corner
    public float Braking { get; init; } = 3.5f;          // m/s^2 of slowing the limits allow before a corner
    public float MaxSpeed { get; init; } = 60f;          // m/s, the limit on the straights
    public float MinSpeed { get; init; } = 8f;           // m/s, the lowest limit anywhere
}

/// <summary>Builds an <see cref="AIPath"/> with its waypoint objects from a <see cref="RouteLine"/>.</summary>
public static class AIPathBuilder
{
    public static AIPath Build(Runtime runtime, string name, RouteLine line, AIRouteSettings settings, BaseAIConfigAsset? config = null, SceneNode? parent = null)
    {
        var root = runtime.CreateObject(name, parent);
        root.SetActive(false);
        var path = root.AddComponent<AIPath>();
        path.LoopedPath = line.Looped;
        path.AIConfigAsset = config;
        path.MaxSpeedLimit = settings.MaxSpeed;

        var limits = SpeedLimits(line, settings);
        int stride = Math.Max(1, (int)MathF.Round(settings.WaypointSpacing / line.Spacing));
        int last = line.Looped ? line.Count - 1 : line.Count - 1;
        for (int i = 0, k = 0; i <= last; i += stride, k++)
        {
            // An open route keeps its exact end.
            if (!line.Looped && i + stride > last && i != last)
                i = last;
            var point = runtime.CreateObject("Waypoint " + k, line[i], Quaternion.Identity, root.Node);
            float room = RoomAt(line, i, stride, settings);
            path.Waypoints.Add(new WaypointData(point.Node, room, room, MinOver(limits, line, i, stride)));
        }
        root.SetActive(true);
        return path;
    }

    /// <summary>
    /// The speed limit at each sample of the line: what the corner radius allows, and no more
    /// than what still lets a driver slow down in time for what comes after.
    /// </summary>
    public static float[] SpeedLimits(RouteLine line, AIRouteSettings settings)
    {
        int n = line.Count;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            float radius = line.Radius(i);
            float corner = float.IsInfinity(radius) ? settings.MaxSpeed : MathF.Sqrt(settings.CornerGrip * radius);
            v[i] = Math.Clamp(corner, settings.MinSpeed, settings.MaxSpeed);
        }
        // Backwards from every corner: v^2 = v_next^2 + 2 a d. A loop goes round twice so the
        // braking before the first corner is seen from the end of the lap too.
        int rounds = line.Looped ? 2 : 1;
        for (int r = 0; r < rounds; r++)
            for (int i = n - 2 + (line.Looped ? 1 : 0); i >= 0; i--)
            {
                float next = v[line.Index(i + 1)];
                v[i] = MathF.Min(v[i], MathF.Sqrt(next * next + 2f * settings.Braking * line.Spacing));
            }
        return v;
    }

    // The waypoint carries the lowest limit of the samples up to the next one, so a corner between waypoints is not missed.
    private static float MinOver(float[] limits, RouteLine line, int from, int count)
    {
        float m = float.MaxValue;
        for (int k = 0; k < count; k++)
            m = MathF.Min(m, limits[line.Index(from + k)]);
        return m;
    }

    private static float RoomAt(RouteLine line, int from, int count, AIRouteSettings settings)
    {
        float tightest = float.PositiveInfinity;
        for (int k = -count; k <= count; k++)
            tightest = MathF.Min(tightest, line.Radius(from + k));
        if (tightest <= settings.TightRadius)
            return settings.CornerRoom;
        // Easing from the corner room to the full room over twice the tight radius.
        float t = Math.Clamp((tightest - settings.TightRadius) / settings.TightRadius, 0f, 1f);
        return settings.CornerRoom + (settings.Room - settings.CornerRoom) * t;
    }
}
