using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;
using static Skyhook.Content.Scenes.Showcase.RaceTrackLayout;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// "Race": a 2.1 km circuit with fast bends, a hairpin, a climb to a chicane and an infield, the
/// player at the back of a grid of five AI drivers of different tunings, three laps.
/// </summary>
public static class RaceScene
{
    public const string Name = "Race";
    public const int Laps = 3;
    public const string Hints = "N next car   F3 restart   = / - time scale   P racing line";

    public static readonly AIRouteSettings Route = new()
    {
        WaypointSpacing = 8f,
        Room = RoadHalfWidth - 1.4f,
        CornerRoom = 2.5f,
        TightRadius = 35f,
        CornerGrip = 12f,
        Braking = 7.5f,
        MaxSpeed = 80f,
        MinSpeed = 10f,
    };

    public static readonly RoadStyle Road = new() { HalfWidth = RoadHalfWidth, KerbRadius = 70f };

    public static void Build(Runtime runtime) => Build(runtime, RaceEntrants.Field);

    /// <summary>The scene with <paramref name="field"/> as its AI drivers (benchmarks race more or fewer).</summary>
    public static void Build(Runtime runtime, IReadOnlyList<RaceEntrant> field, bool withPlayer = true)
    {
        ShowcaseStage.SetUp(runtime);
        var line = CentreLine();
        var groundAt = BuildTerrain(runtime, line);
        var road = RoadRibbon.Build(runtime, "Circuit", line, Road);
        int startSample = (int)MathF.Round(StartDistance / line.Spacing);
        RoadRibbon.AddCrossing(runtime, road.Node, line, Road, startSample, 2.4f, 12, new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.08f));
        RaceScenery.Build(runtime, line, startSample, groundAt);

        // The line's own tuning is the field's baseline: a driver put on it without one (--drive) races like the rest.
        var baseline = new RaceAIConfigAsset { Name = "Racing line tuning" };
        RaceEntrants.Baseline(baseline.AIConfig, baseline.RaceAIConfig);
        var path = AIPathBuilder.Build(runtime, "Racing line", line, Route, baseline);
        runtime.CreateObject("Racing line overlay").AddComponent<AIPathOverlay>().Path = path;

        if (ShowcaseStage.DefaultCarTemplate(runtime) is not { } template)
            return;
        var cars = new List<CarController>();
        for (int i = 0; i < field.Count; i++)
        {
            var entrant = field[i];
            var car = ShowcaseStage.SpawnCar(runtime, entrant.Car ?? template, entrant.Name, GridSpot(line, i, out float heading), heading, entrant.Paint, seenFromAfar: true);
            // Swept collision detection of fast bodies finds the road's triangles under a racing car
            // every step, which costs four times the rest of the race; a car 1.8 m wide at a metre
            // a step cannot pass through the barriers unseen without it.
            car.GetComponent<RigidBody>()!.CollisionDetection = CollisionDetectionMode.Discrete;
            var driver = car.Object.AddComponent<RaceAIControl>();
            driver.AIPath = path;
            driver.AIConfigAsset = entrant.Config();
            cars.Add(car);
        }
        CarController? player = null;
        if (withPlayer)
        {
            player = ShowcaseStage.SpawnCar(runtime, template, "Player", GridSpot(line, field.Count, out float heading), heading);
            cars.Insert(0, player);
        }
        var controller = ShowcaseStage.SceneController(runtime, player, cars, Hints);
        var standings = controller.Object.AddComponent<RaceStandings>();
        standings.Line = line;
        standings.StartDistance = StartDistance;
        standings.Laps = Laps;
        standings.Cars = cars.ToArray();
    }

    /// <summary>Grid slot <paramref name="slot"/> (0 is pole): two by two behind the start line, 8 m apart, alternately left and right.</summary>
    public static Vector3 GridSpot(RouteLine line, int slot, out float headingDeg)
    {
        float distance = StartDistance - 6f - 8f * slot;
        int i = line.Index((int)MathF.Round(distance / line.Spacing));
        var d = line.Direction(i);
        headingDeg = MathF.Atan2(d.X, d.Z) * MathUtil.RadToDeg;
        return line[i] + line.Side(i) * (slot % 2 == 0 ? -3f : 3f);
    }

    // The ground follows the road closely beside it and rolls into low hills away from it.
    private static Func<float, float, float> BuildTerrain(Runtime runtime, RouteLine line)
    {
        var coarse = Enumerable.Range(0, line.Count / 5).Select(i => line[i * 5]).ToArray();
        float flat = RoadHalfWidth + Road.ShoulderWidth + 6f;
        float blend = 50f;
        float Height(float x, float z)
        {
            float baseline = SmoothedRoadHeight(coarse, x, z);
            float rim = MathF.Max(MathF.Abs(x - TerrainCentre.X), MathF.Abs(z - TerrainCentre.Z));
            float hills = baseline - 0.5f + 2.5f * MathF.Sin(x * 0.021f + 1f) * MathF.Cos(z * 0.017f)
                + 28f * ShowcaseTerrain.SmoothStep(330f, 440f, rim);
            if (line.NearestWithin(new Vector3(x, 0f, z), flat + blend, out float d, out float road) < 0)
                return hills;
            float beside = road - 0.3f;
            return beside + (hills - beside) * ShowcaseTerrain.SmoothStep(flat, flat + blend, d);
        }
        ShowcaseGround Paint(float x, float z)
        {
            var p = new Vector3(x, 0f, z);
            int near = line.NearestWithin(p, RoadHalfWidth + 16f, out float d, out _);
            if (near < 0)
                return ShowcaseGround.Grass;
            if (d < RoadHalfWidth)
                return ShowcaseGround.Asphalt;
            // Gravel traps on the outside of the tight corners: the side the car runs wide to.
            bool outside = MathF.Sign(Vector3.Dot(p - line[near], line.Side(near))) != MathF.Sign(line.Curvature(near));
            return line.Radius(near) < 45f && outside ? ShowcaseGround.Sand : ShowcaseGround.Grass;
        }
        ShowcaseTerrain.Build(runtime, new Vector2(TerrainCentre.X, TerrainCentre.Z), TerrainSize, 129, 300, -6f, 40f, Height, Paint);
        ShowcaseStage.Boundary(runtime, new Vector2(TerrainCentre.X, TerrainCentre.Z), TerrainSize, -6f);
        return Height;
    }

    private static float SmoothedRoadHeight(Vector3[] points, float x, float z)
    {
        float sum = 0f, weight = 0f;
        foreach (var p in points)
        {
            float dx = p.X - x, dz = p.Z - z;
            float w = 1f / (dx * dx + dz * dz + 900f);
            sum += p.Y * w;
            weight += w;
        }
        return sum / weight;
    }
}
