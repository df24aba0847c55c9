/*
 * Lays out a test ground in code and hands it to a CrashDirector, which does the launching,
 * watching and repairing once the scene runs. Build sets the light, makes the ground and one
 * obstacle per lane, then the camera, caption and car, and assigns them to the director. The lanes
 * lie at x = -30, 0 and 30, and cars are launched along +z. The run table and the obstacles are
 * placed from the same lane and distance constants, so a change to one of these moves both
 * together.
 */
using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A crash test ground: the first car is launched at a concrete wall, at a pillar and at a
/// kicker ramp that rolls it onto its roof, watched from the side, and repaired after each run.
/// </summary>
public static class CrashScene
{
    public const string Name = "Crash";

    public const float LaneSpacing = 30f;      // m between the three lanes
    public const float ObstacleZ = 12f;        // m: the obstacles' near faces sit about here
    /// <summary>
    /// Used by the wall and ramp runs, which start at z = 12 - 26 = -14; the pillar run starts only
    /// 6.5 m short of ObstacleZ. The ramp's high end is at ObstacleZ, so its foot is 26 - 5.5 =
    /// 20.5 m from the start.
    /// </summary>
    public const float RunUp = 26f;            // m from the start to the obstacle

    public static readonly Vector3 WallSize = new(9f, 3f, 6f);       // m: thick, so no launch goes through
    public const float PillarRadius = 0.35f;                         // m
    public const float PillarHeight = 4f;                            // m
    public const float RampLength = 5.5f;                            // m
    public const float RampHeight = 1.5f;                            // m
    public const float RampWidth = 1.3f;                             // m: under the left wheels only, so the car rolls

    /// <summary>
    /// The order matters: the director plays the runs in turn and maps keys 1, 2 and 3 to these
    /// indices, while its caption spells out wall, pillar, ramp as fixed text. Entry 0 also gives
    /// the first camera position and the spot where the car spawns.
    /// </summary>
    public static readonly CrashRun[] Runs =
    [
        new("Wall at 30 m/s", new Vector3(-LaneSpacing, 0.05f, ObstacleZ - RunUp), 0f, 30f, new Vector3(-LaneSpacing - 5f, 2.3f, ObstacleZ - 2.5f)),
        // Sliding sideways into the pillar, driver's door first.
        new("Pillar, sideways at 17 m/s", new Vector3(0f, 0.05f, ObstacleZ - 6.5f), 90f, 17f, new Vector3(-6.5f, 4.6f, ObstacleZ + 5f)) { Travel = 0f },
        new("Ramp at 19 m/s", new Vector3(LaneSpacing, 0.05f, ObstacleZ - RunUp), 0f, 19f, new Vector3(LaneSpacing + 11f, 3.2f, ObstacleZ + 6f)) { Duration = 5.5f },
    ];

    public static void Build(Runtime runtime)
    {
        // The game's midday sky, its sun turned to light the runs from the cameras' side.
        GameLook.Apply(runtime, GameLook.Midday).Node.Rotation = Euler.ToQuaternion(new Vector3(50f, -40f, 0f));
        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);

        BuildGround(runtime);
        BuildWall(runtime, new Vector3(-LaneSpacing, WallSize.Y * 0.5f, ObstacleZ + WallSize.Z * 0.5f));
        BuildPillar(runtime, new Vector3(0f, PillarHeight * 0.5f, ObstacleZ + PillarRadius));
        BuildRamp(runtime, new Vector3(LaneSpacing - 0.55f, 0f, ObstacleZ - RampLength * 0.5f));

        var camera = runtime.CreateObject("Main Camera", Runs[0].CameraPosition, Quaternion.Identity);
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Engine.Rendering.Camera>().FieldOfView = 50f;
        camera.AddComponent<Engine.Audio.AudioListener>();

        // The director's Start disables it if it finds no car or no runs, so both must be assigned
        // before Start runs.
        var director = runtime.CreateObject("Crash director").AddComponent<CrashDirector>();
        director.Camera = camera;
        director.Runs.AddRange(Runs);
        director.Caption = BuildCaption(runtime);
        director.Car = SpawnCar(runtime);
    }

    private static void BuildGround(Runtime runtime)
    {
        // The collider is 10 m thick and centred at y = -5, which puts its top at y = 0, level
        // with the separate visible plane.
        var ground = runtime.CreateObject("Ground", new Vector3(0f, -5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 10f, 300f);
        var surface = runtime.CreateObject("Ground surface", Vector3.Zero, Quaternion.Identity);
        surface.AddMeshRenderer(
            MeshPrimitives.Plane(300f, 300f, 60, new Color(0.42f, 0.43f, 0.45f), new Color(0.38f, 0.39f, 0.41f), "Test ground"),
            new Material("Test ground") { Texture = GameLook.Concrete, Mapping = TextureMapping.WorldTop, TextureScale = new Vector2(0.25f) }).CastShadows = false;
        // Lane markings from each start to its obstacle.
        var b = new MeshBuilder();
        var paint = new Color(0.92f, 0.85f, 0.2f);
        for (int lane = -1; lane <= 1; lane++)
            for (float side = -1.4f; side <= 1.5f; side += 2.8f)
            {
                float x = lane * LaneSpacing + side;
                float z0 = ObstacleZ - RunUp - 2f, z1 = ObstacleZ - 0.5f;
                // Raised 1 cm so the paint does not flicker against the ground plane at y = 0.
                b.AddQuad(new Vector3(x - 0.08f, 0.01f, z0), new Vector3(x - 0.08f, 0.01f, z1), new Vector3(x + 0.08f, 0.01f, z1), new Vector3(x + 0.08f, 0.01f, z0), Vector3.UnitY, paint);
            }
        runtime.CreateObject("Lane lines").AddMeshRenderer(b.Build("Lane lines"), new Material("Road paint")).CastShadows = false;
    }

    private static void BuildWall(Runtime runtime, Vector3 centre)
    {
        var wall = runtime.CreateObject("Wall", centre, Quaternion.Identity);
        // One box covers the whole wall; the blocks and the gaps between them are only drawn.
        wall.AddComponent<BoxCollider>().Size = WallSize;
        var b = new MeshBuilder();
        // Concrete blocks in courses, each a shade apart.
        int courses = 5, blocks = 6;
        var size = new Vector3(WallSize.X / blocks, WallSize.Y / courses, WallSize.Z);
        for (int c = 0; c < courses; c++)
            for (int k = 0; k < blocks; k++)
            {
                // The remainder runs 0 to 3, giving shades 0.72, 0.74, 0.76 and 0.78. A step of
                // one block adds 3 and a step of one course adds 7, neither a multiple of 4, so
                // touching blocks always differ.
                float shade = 0.72f + 0.06f * ((c * 7 + k * 3) % 4) / 3f;
                var at = new Vector3(-WallSize.X * 0.5f + (k + 0.5f) * size.X, -WallSize.Y * 0.5f + (c + 0.5f) * size.Y, 0f);
                MeshPrimitives.AddBox(b, at, size - new Vector3(0.03f, 0.03f, 0f), new Color(shade, shade, shade * 0.97f));
            }
        wall.AddMeshRenderer(b.Build("Wall"), new Material("Concrete"));
        AddSign(runtime, "Wall", centre + new Vector3(0f, WallSize.Y * 0.5f + 0.6f, -WallSize.Z * 0.5f));
    }

    private static void BuildPillar(Runtime runtime, Vector3 centre)
    {
        var pillar = runtime.CreateObject("Pillar", centre, Quaternion.Identity);
        var capsule = pillar.AddComponent<CapsuleCollider>();
        capsule.Radius = PillarRadius;
        // A radius is added at each end so the rounded caps fall beyond the drawn cylinder and the
        // car meets a straight side over its full height.
        capsule.Height = PillarHeight + 2f * PillarRadius;
        pillar.AddMeshRenderer(MeshPrimitives.Cylinder(PillarRadius, PillarHeight, 24, new Color(0.8f, 0.8f, 0.78f), "Pillar"), new Material("Concrete"));
        var stripes = runtime.CreateObject("Warning band", pillar.Node);
        // Relative to the pillar's middle: 2 m down and 0.5 m up, so the 0.6 m band covers 0.2 to
        // 0.8 m above the ground. Its extra centimetre of radius keeps it clear of the pillar's
        // surface.
        stripes.Node.LocalPosition = new Vector3(0f, -PillarHeight * 0.5f + 0.5f, 0f);
        stripes.AddMeshRenderer(MeshPrimitives.Cylinder(PillarRadius + 0.01f, 0.6f, 24, new Color(0.95f, 0.75f, 0.1f), "Warning band"), new Material("Paint"));
        AddSign(runtime, "Pillar", centre + new Vector3(0f, PillarHeight * 0.5f + 0.6f, 0f));
    }

    /// <summary>
    /// Takes the middle of the ramp's base. At x = 29.45 and 1.3 m wide it spans 28.8 to 30.1, so a
    /// car centred on x = 30 meets it with its left side.
    /// </summary>
    private static void BuildRamp(Runtime runtime, Vector3 centre)
    {
        var ramp = runtime.CreateObject("Kicker ramp", centre, Quaternion.Identity);
        ramp.AddMeshRenderer(MeshPrimitives.Ramp(RampWidth, RampLength, RampHeight, new Color(0.85f, 0.45f, 0.15f), "Kicker ramp"), new Material("Ramp"));
        float slope = MathF.Atan2(RampHeight, RampLength);
        float slopeLength = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
        const float thickness = 0.6f;
        var normal = new Vector3(0f, MathF.Cos(slope), -MathF.Sin(slope));
        var surface = runtime.CreateObject("Slope", ramp.Node);
        // The box is centred half its thickness below the middle of the slope, along the normal,
        // so its top face lies on the drawn surface. The angle is negative because a positive turn
        // about +x would lower the +z end; here it is atan(1.5 / 5.5), about 15 degrees.
        surface.Node.SetLocalPose(new Vector3(0f, RampHeight * 0.5f, 0f) - normal * (thickness * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        surface.AddComponent<BoxCollider>().Size = new Vector3(RampWidth, thickness, slopeLength);
        AddSign(runtime, "Ramp", centre + new Vector3(0f, RampHeight + 1.2f, RampLength * 0.5f));
    }

    private static void AddSign(Runtime runtime, string text, Vector3 position)
    {
        // The half turn about y points the sign's own +z back down the lane, towards the car's
        // start.
        var sign = runtime.CreateObject(text + " sign", position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var label = sign.AddComponent<WorldText>();
        label.Text = text;
        label.Height = 0.55f;
        label.Color = new Color(0.1f, 0.1f, 0.12f);
    }

    private static Label BuildCaption(Runtime runtime)
    {
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = runtime.CreateObject("Caption", canvas.Node);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 24f);
        // The anchors stretch the caption across the bottom edge, so the width here is relative:
        // -48 leaves 24 free at each side, matching the 24 below it. The height of 60 is absolute.
        rect.SizeDelta = new Vector2(-48f, 60f);
        var label = o.AddComponent<Label>();
        label.FontSize = 34f;
        label.Color = Color.White;
        return label;
    }

    private static CarController? SpawnCar(Runtime runtime)
    {
        // Matches only if the list has a non-null first entry, and that entry must carry a
        // CarController. Otherwise the result is null and the scene is still built, but the
        // director stops at Start.
        if (B.GameSettings?.AvailableVehicles is not [{ } carTemplate, ..] || carTemplate.GetComponent<CarController>() is null)
        {
            runtime.Log.Error("The Crash scene has no car to crash: the settings list no vehicles.");
            return null;
        }
        var run = Runs[0];
        return runtime.Instantiate(carTemplate, run.Start, VehicleBodyMath.HeadingRotation(run.Heading)).GetComponent<CarController>();
    }
}
