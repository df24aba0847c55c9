using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// "Pursuit": open country around a small town of warehouses. Four pursuit cars stand about it
/// with their handbrakes on; each looks out for the player every two seconds (the warehouses
/// hide the player from it) and notices the player anyway when the player comes within 30 m.
/// Once it has seen the player it chases for good.
/// </summary>
public static class PursuitScene
{
    public const string Name = "Pursuit";
    public const string Hints = "N next car   F3 restart   = / - time scale";
    public const float TerrainSize = 900f;

    /// <summary>Where each pursuer waits, and its heading.</summary>
    public static readonly (string Name, Vector3 Position, float Heading)[] Pursuers =
    [
        ("Pursuer north", new(0f, 0f, 140f), 180f),       // out in the open, facing the player
        ("Pursuer east", new(70f, 0f, 30f), 270f),        // behind a warehouse
        ("Pursuer west", new(-170f, 0f, -40f), 90f),      // far out on the west road
        ("Pursuer south", new(40f, 0f, -210f), 0f),       // behind the player, out of sight
    ];

    /// <summary>Warehouses: centre (x, z), size (x, height, z).</summary>
    public static readonly (Vector2 Centre, Vector3 Size)[] Buildings =
    [
        (new(45f, 30f), new(30f, 10f, 40f)), (new(45f, 95f), new(24f, 8f, 30f)), (new(-45f, 40f), new(28f, 12f, 36f)),
        (new(-45f, 110f), new(30f, 9f, 24f)), (new(45f, -50f), new(32f, 11f, 30f)), (new(-45f, -40f), new(26f, 8f, 40f)),
        (new(110f, 20f), new(26f, 14f, 26f)), (new(-110f, 70f), new(30f, 10f, 22f)), (new(110f, -70f), new(24f, 9f, 34f)),
    ];

    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);

    /// <summary>The pursuers' tuning: the look-ahead settings are seconds of the target's motion here.</summary>
    public static PursuitAIConfigAsset Tuning()
    {
        var asset = new PursuitAIConfigAsset { Name = "Pursuit tuning" };
        var c = asset.AIConfig;
        c.MaxSpeed = 55f;
        c.MinSpeed = 8f;
        c.OffsetToTargetPoint = 0.5f;
        c.SpeedFactorToTargetPoint = 0.2f;
        c.OffsetTurnPrediction = 1f;
        c.SpeedFactorToTurnPrediction = 0.3f;
        c.LookAngleSppedFactor = 45f;
        c.SetSteerAngleMultiplayer = 2f;
        asset.PursuitAIConfig.HitDellayTime = 2f;
        return asset;
    }

    public static void Build(Runtime runtime)
    {
        ShowcaseStage.SetUp(runtime, GameLook.GoldenHour);
        ShowcaseTerrain.Build(runtime, Vector2.Zero, TerrainSize, 97, 225, -4f, 40f, Ground, Paint);
        ShowcaseStage.Boundary(runtime, Vector2.Zero, TerrainSize, -4f);
        Streets(runtime);
        Town(runtime);

        if (ShowcaseStage.DefaultCarTemplate(runtime) is not { } template)
            return;
        var player = ShowcaseStage.SpawnCar(runtime, template, "Player", PlayerStart, 0f);
        var tuning = Tuning();
        var cars = new List<CarController> { player };
        foreach (var (name, position, heading) in Pursuers)
        {
            var car = ShowcaseStage.SpawnCar(runtime, template, name, position, heading, new Color(0.92f, 0.93f, 0.95f), seenFromAfar: true);
            LightBar(runtime, car);
            var driver = car.Object.AddComponent<PursuitAIControl>();
            driver.AIConfigAsset = tuning;
            // The car's own RB is found when it wakes; the body is there already.
            driver.TargetRB = player.GetComponent<RigidBody>();
            cars.Add(car);
        }
        var controller = ShowcaseStage.SceneController(runtime, player, cars, Hints);
        controller.Object.AddComponent<PursuitStatus>().Pursuers = cars.Skip(1).Select(c => c.GetComponent<PursuitAIControl>()!).ToArray();
    }

    // Flat in town, rolling fields beyond, hills at the rim.
    private static float Ground(float x, float z)
    {
        float town = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float fields = 3f * MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.011f + 0.7f) + 1.5f * MathF.Sin(z * 0.031f);
        float rise = 26f * ShowcaseTerrain.SmoothStep(330f, 440f, town);
        return -0.05f + (fields + 1.5f) * ShowcaseTerrain.SmoothStep(150f, 260f, town) + rise;
    }

    /// <summary>The streets: north to south through the town, the west road crossing it, and a lane along the north edge; each from end to end.</summary>
    public static readonly (Vector3 From, Vector3 To, float Lift)[] StreetLines =
    [
        (new(0f, 0f, -260f), new(0f, 0f, 260f), 0f),
        (new(-260f, 0f, -5f), new(160f, 0f, -5f), 0.04f),   // over the main street where they cross
        (new(-120f, 0f, 170f), new(120f, 0f, 170f), 0.04f),
    ];

    public static readonly RoadStyle Street = new() { HalfWidth = 6f, ShoulderWidth = 1.5f, ShoulderDrop = 0.3f, KerbRadius = 0f, CentreDashes = true, Verge = new Color(0.36f, 0.36f, 0.37f) };

    private static void Streets(Runtime runtime)
    {
        foreach (var (from, to, lift) in StreetLines)
        {
            var up = new Vector3(0f, lift, 0f);
            var line = new RouteLine([from + up, Vector3.Lerp(from, to, 0.5f) + up, to + up], looped: false, spacing: 4f);
            RoadRibbon.Build(runtime, "Street", line, Street with { RowsPerChunk = 25 });
        }
    }

    // Yards of packed dirt around the warehouses, the streets' strips under their asphalt.
    private static ShowcaseGround Paint(float x, float z)
    {
        foreach (var (from, to, _) in StreetLines)
        {
            var a = new Vector2(from.X, from.Z);
            var ab = new Vector2(to.X, to.Z) - a;
            float t = Math.Clamp(Vector2.Dot(new Vector2(x, z) - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(new Vector2(x, z), a + ab * t) < Street.HalfWidth)
                return ShowcaseGround.Asphalt;
        }
        foreach (var (centre, size) in Buildings)
            if (MathF.Abs(x - centre.X) < size.X / 2f + 6f && MathF.Abs(z - centre.Y) < size.Z / 2f + 6f)
                return ShowcaseGround.Dirt;
        return ShowcaseGround.Grass;
    }

    private static void Town(Runtime runtime)
    {
        var mb = new MeshBuilder();
        var group = runtime.CreateObject("Town");
        var walls = new[] { new Color(0.72f, 0.68f, 0.6f), new Color(0.55f, 0.6f, 0.66f), new Color(0.7f, 0.5f, 0.4f) };
        var roof = new Color(0.35f, 0.36f, 0.38f);
        for (int i = 0; i < Buildings.Length; i++)
        {
            var (c, size) = Buildings[i];
            var centre = new Vector3(c.X, size.Y / 2f - 0.3f, c.Y);
            MeshPrimitives.AddBox(mb, centre, size, walls[i % walls.Length]);
            MeshPrimitives.AddBox(mb, centre + new Vector3(0f, size.Y / 2f + 0.15f, 0f), new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.6f), roof);
            // A roller door on the side facing the nearest street.
            float door = c.X > 0f ? -size.X / 2f - 0.05f : size.X / 2f + 0.05f;
            MeshPrimitives.AddBox(mb, new Vector3(c.X + door, 2.5f, c.Y), new Vector3(0.1f, 5f, 8f), new Color(0.3f, 0.32f, 0.35f));
            var o = runtime.CreateObject("Warehouse " + (i + 1), centre, Quaternion.Identity, group.Node);
            o.AddComponent<BoxCollider>().Size = size;
        }
        group.AddMeshRenderer(mb.Build("Town"), new Material("Warehouses"));
    }

    // A red and blue bar on the roof, lit so it reads at a distance.
    private static void LightBar(Runtime runtime, CarController car)
    {
        var bar = runtime.CreateObject("Light bar", car.Node);
        bar.Node.LocalPosition = new Vector3(0f, 1.42f, -0.4f);
        var mb = new MeshBuilder();
        MeshPrimitives.AddBox(mb, new Vector3(-0.3f, 0f, 0f), new Vector3(0.55f, 0.12f, 0.22f), new Color(0.9f, 0.1f, 0.1f));
        MeshPrimitives.AddBox(mb, new Vector3(0.3f, 0f, 0f), new Vector3(0.55f, 0.12f, 0.22f), new Color(0.1f, 0.25f, 0.95f));
        bar.AddMeshRenderer(mb.Build("Light bar"), new Material("Light bar") { EmissionColor = new Color(0.45f, 0.3f, 0.45f) });
    }
}

/// <summary>How many pursuers have seen the player, shown top right.</summary>
public sealed class PursuitStatus : Component
{
    public PursuitAIControl[] Pursuers = [];
    private Label? _label;
    private int _shown = -1;

    protected override void Start()
    {
        var canvas = ShowcaseStage.Canvas(Runtime, "Pursuit HUD");
        ShowcaseStage.HudPanel(Runtime, canvas, "Pursuit backing", new Vector2(1f, 1f), new Vector2(-16f, -14f), new Vector2(560f, 76f));
        _label = ShowcaseStage.HudLabel(Runtime, canvas, "Pursuit", new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(800f, 60f), 44f, TextAnchor.UpperRight);
    }

    protected override void Update()
    {
        int chasing = 0;
        foreach (var p in Pursuers)
            if (p.Exists() && p.InPursuit)
                chasing++;
        if (chasing == _shown || _label is null)
            return;
        _shown = chasing;
        _label.Text = chasing == 0 ? "Nobody has seen you yet" : Text.Format("Chased by {0} of {1}", chasing, Pursuers.Length);
        _label.Color = chasing == 0 ? Color.White : new Color(1f, 0.45f, 0.35f);
    }
}
