using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Content.Look;
using Skyhook.Content.Cars;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// "Drift": a wide asphalt course of tight corners left and right on an old airfield, lined with
/// tyre stacks, where an AI car throws itself through every corner on the handbrake. The camera
/// starts on the drifting car; N puts the player in their own car, parked beside the course.
/// </summary>
public static class DriftScene
{
    public const string Name = "Drift";
    public const float HalfWidth = 11f;      // m: a wide course, room for the tail to swing out
    public const string Hints = "N your car / the drifter   F3 restart   = / - time scale   P drift line";

    public const float CornerRadius = 15f;  // m, every corner but the hairpin
    public const float HairpinRadius = 14f; // m

    /// <summary>
    /// The course, driven clockwise seen from above: long straights into tight corners (the
    /// driver comes in fast and the corner opens late, which is when the handbrake goes on), two
    /// left-right esses, a hairpin and a closing U-turn.
    /// </summary>
    public static RoutePlan Plan() => new RoutePlan(Vector2.Zero, 0f)
        .Straight(150f).Turn(90f, CornerRadius).Straight(60f).Turn(90f, CornerRadius)
        .Straight(60f).Turn(-90f, CornerRadius).Straight(50f).Turn(-90f, CornerRadius)
        .Straight(50f).Turn(180f, HairpinRadius).Straight(240f).Turn(90f, CornerRadius)
        .Straight(70f).Turn(90f, CornerRadius).Straight(50f).Turn(-90f, CornerRadius)
        .Straight(38f).Turn(-90f, CornerRadius).Straight(40f).Turn(90f, CornerRadius).Turn(90f, CornerRadius)
        .Straight(90f);

    public static readonly AIRouteSettings Route = new()
    {
        WaypointSpacing = 6f,
        Room = HalfWidth - 2f,
        CornerRoom = HalfWidth - 4f,
        TightRadius = 30f,
        CornerGrip = 14f,
        Braking = 10f,
        MaxSpeed = 24f,        // the entry speed that a corner opening late turns into a slide, not a spin
        MinSpeed = 14f,
    };

    public static readonly RoadStyle Road = new()
    {
        HalfWidth = HalfWidth,
        KerbRadius = 0f,       // no kerbs: the whole width is for sliding
        EdgeLineWidth = 0.3f,
        CentreDashes = true,
        Asphalt = new Color(0.24f, 0.24f, 0.26f),
    };

    /// <summary>The drift driver's tuning: a speed range that gets the car into a corner fast enough to slide.</summary>
    public static DriftAIConfigAsset DriverTuning()
    {
        var asset = new DriftAIConfigAsset { Name = "Drift tuning" };
        var c = asset.AIConfig;
        c.MaxSpeed = 30f;
        c.MinSpeed = 12f;
        c.LookAngleSppedFactor = 15f;  // a corner this sharp ahead, still straight and too fast: handbrake
        c.SetSteerAngleMultiplayer = 2.5f; // enough to catch the slide with opposite lock
        c.OffsetToTargetPoint = 4f;
        c.SpeedFactorToTargetPoint = 0.4f;
        c.OffsetTurnPrediction = 10f;
        c.SpeedFactorToTurnPrediction = 0.7f;
        return asset;
    }

    /// <summary>
    /// The drifter's steering: the first car's, but with the slide let run to 60 degrees and the
    /// help against it eased, where the player's car holds it near 25 so that a slide on keys is
    /// easy to catch.
    /// </summary>
    public static SteerConfig DriftSetup()
    {
        var steer = FirstCarDesign.Steer();
        steer.DriftLimitAngle = 60f;        // degrees
        steer.HelpDriftIntensity = 0.8f;    // 0..1
        return steer;
    }

    public static RouteLine CentreLine() => new(Plan().Points(looped: true), looped: true, spacing: 2f);

    public static void Build(Runtime runtime)
    {
        ShowcaseStage.SetUp(runtime, GameLook.GoldenHour);
        var line = CentreLine();
        ShowcaseTerrain.Build(runtime, new Vector2(120f, -20f), 700f, 65, 140, -2f, 30f, Ground, Paint);
        ShowcaseStage.Boundary(runtime, new Vector2(120f, -20f), 700f, -2f);
        Pad(runtime);
        RoadRibbon.Build(runtime, "Drift course", line, Road);
        TyreStacks(runtime, line);

        var path = AIPathBuilder.Build(runtime, "Drift line", line, Route, DriverTuning());
        runtime.CreateObject("Drift line overlay").AddComponent<AIPathOverlay>().Path = path;

        if (ShowcaseStage.DefaultCarTemplate(runtime) is not { } template)
            return;
        var start = line[2];
        var heading = MathF.Atan2(line.Direction(2).X, line.Direction(2).Z) * MathUtil.RadToDeg;
        var drifter = ShowcaseStage.SpawnCar(runtime, template, "Drifter", start + line.Side(2) * 3.5f, heading, new Color(0.95f, 0.55f, 0.05f));
        drifter.Steer = DriftSetup();
        drifter.Object.AddComponent<DriftAIControl>().AIPath = path;
        // Parked off the course, so the drifter never finds it in its way.
        var player = ShowcaseStage.SpawnCar(runtime, template, "Player", start - line.Side(2) * (HalfWidth + 14f), heading);
        ShowcaseStage.SceneController(runtime, drifter, [drifter, player], Hints);
    }

    // A flat field that rises into low hills at the rim.
    private static float Ground(float x, float z)
    {
        float rim = MathF.Max(MathF.Abs(x - 120f), MathF.Abs(z + 20f));
        return -0.3f + 18f * ShowcaseTerrain.SmoothStep(250f, 340f, rim) * (0.7f + 0.3f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f));
    }

    private static ShowcaseGround Paint(float x, float z) =>
        x > -40f && x < 280f && z > -190f && z < 150f ? ShowcaseGround.Asphalt : ShowcaseGround.Grass;

    // The old airfield's concrete under the course, a little below the road.
    private static void Pad(Runtime runtime)
    {
        var o = runtime.CreateObject("Pad", new Vector3(120f, -0.12f, -20f), Quaternion.Identity);
        o.AddMeshRenderer(MeshPrimitives.Plane(320f, 340f, 16, new Color(0.42f, 0.42f, 0.4f), new Color(0.4f, 0.4f, 0.38f), "Pad"), new Material("Concrete")).CastShadows = false;
    }

    // Stacks of tyres on the outside of every corner, a few metres off the edge.
    private static void TyreStacks(Runtime runtime, RouteLine line)
    {
        var mb = new MeshBuilder();
        var group = runtime.CreateObject("Tyre stacks");
        var rubber = new Color(0.07f, 0.07f, 0.08f);
        var band = new Color(0.9f, 0.9f, 0.88f);
        for (int i = 0; i < line.Count; i += 3)
        {
            if (line.Radius(i) > 45f)
                continue;
            float outward = -MathF.Sign(line.Curvature(i));
            var p = line[i] + line.Side(i) * outward * (HalfWidth + 6f);
            for (int level = 0; level < 3; level++)
                MeshPrimitives.AddBox(mb, p + new Vector3(0f, 0.2f + level * 0.4f, 0f), new Vector3(1.1f, 0.38f, 1.1f), level == 1 ? band : rubber);
            var o = runtime.CreateObject("Tyre stack", p + new Vector3(0f, 0.6f, 0f), Quaternion.Identity, group.Node);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.2f, 1.1f);
        }
        group.AddMeshRenderer(mb.Build("Tyre stacks"), new Material("Rubber"));
    }
}
