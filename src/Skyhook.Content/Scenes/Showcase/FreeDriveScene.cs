using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// "FreeDrive": a car park of six cars beside a ring road in open country, with a few ramps on
/// the infield. The scene controller gives the player the first car; N moves the player to the
/// next parked car, F3 starts the scene again, = and - speed time up and slow it down.
/// </summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";
    public const string Hints = "N next car   F3 restart   = / - time scale";
    public const float RoadHalfWidth = 7f;

    public static readonly Color[] Paints =
    [
        new(0.78f, 0.1f, 0.07f), new(0.1f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.1f),
        new(0.1f, 0.6f, 0.3f), new(0.92f, 0.92f, 0.9f), new(0.12f, 0.12f, 0.14f),
    ];

    /// <summary>The ring road: a rounded rectangle round the infield, driven clockwise.</summary>
    public static RoutePlan Ring() => new RoutePlan(new Vector2(-120f, -80f), 0f)
        .Straight(160f).Turn(90f, 40f).Straight(160f).Turn(90f, 40f)
        .Straight(160f).Turn(90f, 40f).Straight(160f).Turn(90f, 40f);

    public static readonly RoadStyle Road = new() { HalfWidth = RoadHalfWidth, KerbRadius = 0f, CentreDashes = true };

    public static void Build(Runtime runtime)
    {
        ShowcaseStage.SetUp(runtime);
        var ring = new RouteLine(Ring().Points(looped: true), looped: true, spacing: 2f);
        ShowcaseTerrain.Build(runtime, new Vector2(0f, 0f), 700f, 65, 175, -2f, 30f, Ground, (x, z) => Paint(ring, x, z));
        ShowcaseStage.Boundary(runtime, Vector2.Zero, 700f, -2f);
        RoadRibbon.Build(runtime, "Ring road", ring, Road);
        CarPark(runtime);
        Ramp(runtime, "Ramp 10 deg", new Vector3(-20f, 0f, 10f), 0f, 10f);
        Ramp(runtime, "Ramp 16 deg", new Vector3(20f, 0f, 40f), 180f, 16f);
        Ramp(runtime, "Ramp 12 deg", new Vector3(60f, 0f, -20f), 90f, 12f);

        if (ShowcaseStage.DefaultCarTemplate(runtime) is not { } template)
            return;
        var cars = new List<CarController>();
        for (int i = 0; i < Paints.Length; i++)
        {
            var bay = new Vector3(-80f + i * 5f, 0f, -150f);
            cars.Add(ShowcaseStage.SpawnCar(runtime, template, "Car " + (i + 1), bay, 0f, i == 0 ? null : Paints[i]));
        }
        ShowcaseStage.SceneController(runtime, cars[0], cars, Hints);
    }

    private static float Ground(float x, float z)
    {
        float rim = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return -0.3f + 22f * ShowcaseTerrain.SmoothStep(230f, 330f, rim) * (0.75f + 0.25f * MathF.Sin(x * 0.02f + z * 0.015f));
    }

    private static ShowcaseGround Paint(RouteLine ring, float x, float z)
    {
        if (x > -95f && x < -45f && z > -160f && z < -138f)
            return ShowcaseGround.Asphalt; // the car park
        if (ring.NearestWithin(new Vector3(x, 0f, z), RoadHalfWidth + 4f, out float d, out _) >= 0 && d > RoadHalfWidth + 1f)
            return ShowcaseGround.Dirt;    // a dirt run-off beside the road
        return ShowcaseGround.Grass;
    }

    // The car park: a slab with white bay lines, linked to the ring road by a short road.
    private static void CarPark(Runtime runtime)
    {
        var mb = new MeshBuilder();
        var slab = new Color(0.3f, 0.3f, 0.32f);
        var line = new Color(0.92f, 0.92f, 0.9f);
        var up = Vector3.UnitY;
        var centre = new Vector3(-70f, 0.02f, -149f);
        mb.AddQuad(centre + new Vector3(-25f, 0f, -11f), centre + new Vector3(-25f, 0f, 11f), centre + new Vector3(25f, 0f, 11f), centre + new Vector3(25f, 0f, -11f), up, slab);
        for (int i = 0; i <= Paints.Length; i++)
        {
            float x = -80f - 2.5f + i * 5f;
            mb.AddQuad(new Vector3(x - 0.08f, 0.04f, -153f), new Vector3(x - 0.08f, 0.04f, -146f), new Vector3(x + 0.08f, 0.04f, -146f), new Vector3(x + 0.08f, 0.04f, -153f), up, line);
        }
        var o = runtime.CreateObject("Car park");
        o.AddMeshRenderer(mb.Build("Car park"), new Material("Car park")).CastShadows = false;
        var floor = runtime.CreateObject("Car park floor", centre - new Vector3(0f, 0.27f, 0f), Quaternion.Identity, o.Node);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 0.5f, 22f);
    }

    // A wooden wedge rising along its heading, with a box collider under its slope and a wall at its high end.
    private static void Ramp(Runtime runtime, string name, Vector3 foot, float headingDeg, float angleDeg)
    {
        const float length = 9f, width = 6f, thickness = 0.6f;
        float height = length * MathF.Tan(angleDeg * MathUtil.DegToRad);
        var rotation = Euler.ToQuaternion(0f, headingDeg, 0f);
        var o = runtime.CreateObject(name, foot + Vector3.Transform(new Vector3(0f, 0f, length / 2f), rotation), rotation);
        o.AddMeshRenderer(MeshPrimitives.Ramp(width, length, height, new Color(0.8f, 0.6f, 0.35f), name), new Material("Ramp"));
        float slope = MathF.Atan2(height, length);
        var normal = new Vector3(0f, MathF.Cos(slope), -MathF.Sin(slope));
        var box = runtime.CreateObject("Slope", o.Node);
        box.Node.SetLocalPose(new Vector3(0f, height * 0.5f, 0f) - normal * (thickness * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        box.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, MathF.Sqrt(length * length + height * height));
        var back = runtime.CreateObject("Back", o.Node);
        back.Node.LocalPosition = new Vector3(0f, height * 0.5f, length * 0.5f - 0.15f);
        back.AddComponent<BoxCollider>().Size = new Vector3(width, height, 0.3f);
    }
}
