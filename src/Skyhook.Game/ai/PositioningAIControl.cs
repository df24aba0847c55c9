using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.AI;

/// <summary>
/// A driver that follows an <see cref="AIPath"/>: it keeps a progress point on the route that
/// stays just ahead of the car and only ever moves forward, and reads the route's speed limit there.
/// </summary>
public class PositioningAIControl : BaseAIControl
{
    public const string NoPathError = "AIPath not found";
    public const string NoConfigError = "AIConfig not found";

    /// <summary>Spacing of the samples that place the progress point at start-up, m.</summary>
    public const float PlacementStep = 0.5f;

    public AIPath? AIPath; // the route; the first path of the scene when not set

    /// <summary>The route's speed limit at the progress point, m/s.</summary>
    protected float SpeedLimit;

    /// <summary>Distance along the route of the progress point, m; it grows past the length on a circuit.</summary>
    public float ProgressDistance { get; protected set; }

    /// <summary>The route sample at <see cref="ProgressDistance"/>.</summary>
    public RoutePoint ProgressPoint { get; protected set; }

    public float CurrentSpeedLimit => SpeedLimit;

    /// <summary>On an open route: the progress point has reached its end. Never on a circuit.</summary>
    public bool Finished => AIPath.Exists() && !AIPath.LoopedPath && ProgressDistance >= AIPath.Length;

    protected override void Start()
    {
        if (!AIPath.Exists())
            AIPath = AIPath.FirstPath;
        if (AIPath is null)
        {
            Log.Error($"[{Name}] {NoPathError}");
            StandDown();
            return;
        }
        if (!AIPath.HasRoute)
        {
            // Sampling a route of fewer than two waypoints means nothing; the driver stays put.
            Log.Error($"[{Name}] {NoPathError}: {AIPath.Name} has fewer than two waypoints");
            StandDown();
            return;
        }
        if (!AIConfigAsset.Exists())
            AIConfigAsset = AIPath.AIConfigAsset;
        if (!AIConfigAsset.Exists())
        {
            Log.Error($"[{Name}] {NoConfigError}");
            StandDown();
            return;
        }
        base.Start();
        if (!Enabled)
            return;
        PlaceProgressPoint();
    }

    /// <summary>Puts the progress point at the route sample nearest to the car, in steps of half a metre.</summary>
    public void PlaceProgressPoint()
    {
        var here = Node.Position;
        float length = AIPath!.Length;
        float best = 0f, bestDistance = float.MaxValue;
        for (int i = 0; ; i++)
        {
            float d = i * PlacementStep;
            float distance = Vector3.DistanceSquared(AIPath.GetRoutePoint(d).Position, here);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
            if (d >= length)
                break;
        }
        ProgressDistance = best;
        ProgressPoint = AIPath.GetRoutePoint(best);
    }

    /// <summary>
    /// Moves the progress point on until it lies ahead of the car (in steps of at least half a
    /// metre, so a car far behind it, after a reset, catches up in one step), then reads the
    /// speed limit there. The derived drivers call it before their own step.
    /// </summary>
    protected override void FixedUpdate()
    {
        var path = AIPath!;
        var here = Node.Position;
        float stride = MathF.Max(Car.CurrentSpeed * Time.FixedDeltaTime, PlacementStep);
        // One whole route at most per step: a car that no point is ahead of must not hang the game.
        int limit = (int)(path.Length / PlacementStep) + 2;
        for (int i = 0; i < limit && Vector3.Dot(ProgressPoint.Direction, ProgressPoint.Position - here) < 0f; i++)
        {
            ProgressDistance += stride;
            ProgressPoint = path.GetRoutePoint(ProgressDistance);
        }
        SpeedLimit = ProgressPoint.SpeedLimit;
    }

    /// <summary>The route sample <paramref name="ahead"/> m beyond the progress point.</summary>
    protected RoutePoint RouteAhead(float ahead) => AIPath!.GetRoutePoint(ProgressDistance + ahead);
}
