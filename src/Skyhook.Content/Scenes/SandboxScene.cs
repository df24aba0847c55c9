/*
 * Builds the test ground from fixed numbers, working outward from the yard centred on z = 8:
 * ground and ramp, then single shapes through AddShape, then a ring of scenery, and last the smoke
 * and the label. Scenery models are registered with one SceneryField, which returns an index for
 * each, and are then placed by that index. Once built, the script motion here comes from Spinner,
 * which turns the marker cube.
 */
using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Content.Props;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Scenes;

/// <summary>A small test ground: a dirt yard in a meadow ringed by woods, a ramp, a few shapes in the game's materials and effects, and a camera looking over them.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Runtime runtime)
    {
        GameLook.Apply(runtime, GameLook.Midday);

        var camera = runtime.CreateObject("Main Camera", new Vector3(-6f, 4f, -5f), Quaternion.Identity);
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(1f, 0.8f, 9f) - camera.Node.Position));
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<CameraBrain>();

        var ground = runtime.CreateObject("Ground", Vector3.Zero, Quaternion.Identity);
        ground.AddMeshRenderer(MeshPrimitives.Grid(400f, 400f, 20, Color.White, "Ground"), GameLook.Meadow()).CastShadows = false; // flat: it only receives
        // Raised 1 cm above the ground plane, because two surfaces at the same height would
        // flicker through each other.
        var yard = runtime.CreateObject("Yard", new Vector3(0f, 0.01f, 8f), Quaternion.Identity);
        yard.AddMeshRenderer(MeshPrimitives.Plane(16f, 22f, 1, Color.White, name: "Yard"), GameLook.PackedDirt()).CastShadows = false;

        var ramp = runtime.CreateObject("Ramp", new Vector3(0f, 0f, 8f), Quaternion.Identity);
        // The ramp takes a set of materials, so its filter and renderer are added separately
        // instead of through AddMeshRenderer, which is given a single material here.
        ramp.AddComponent<MeshFilter>().SharedMesh = StuntRampMesh.Build(4f, 6f, 1.6f, "Ramp");
        ramp.AddComponent<MeshRenderer>().SharedMaterials = GameLook.StuntRamp(GameLook.Palette.SandboxRamp);

        // The position is the shape's centre, so a shape standing on the ground needs a y of half
        // its height: 0.6 for this 1.2 m crate, 1.5 for the 3 m pillar.
        AddShape(runtime, "Crate", MeshPrimitives.Box(new Vector3(1.2f), Color.White), new Vector3(4f, 0.6f, 4f), 20f, GameLook.WoodenCrate());
        AddShape(runtime, "Crate 2", MeshPrimitives.Box(new Vector3(1f, 2f, 1f), new Color(0.30f, 0.45f, 0.85f)), new Vector3(-3.5f, 1f, 6f), -15f, GameLook.PaintedSteel(Color.White));
        AddShape(runtime, "Ball", MeshPrimitives.Sphere(0.9f, 16, 32, new Color(0.90f, 0.20f, 0.25f)), new Vector3(2.5f, 0.9f, 12f), 0f, GameLook.CarPaint("Ball paint"));
        // Hangs in the air past the ramp's lip: its shadow on the grass shows where it is over the ground.
        AddShape(runtime, "Jumper", MeshPrimitives.Box(new Vector3(1.8f, 0.7f, 3.6f), new Color(0.95f, 0.8f, 0.15f)), new Vector3(2.8f, 2.4f, 9f), 8f, GameLook.CarPaint("Jumper paint"));
        AddShape(runtime, "Pillar", MeshPrimitives.Cylinder(0.5f, 3f, 24, Color.White), new Vector3(-5f, 1.5f, 12f), 0f, GameLook.ConcreteBlock());

        var marker = runtime.CreateObject("Marker", new Vector3(0, 3.2f, 11f), Quaternion.Identity);
        marker.AddMeshRenderer(MeshPrimitives.Box(new Vector3(0.6f), new Color(1f, 0.85f, 0.2f)), new Material("Beacon") { EmissionColor = new Color(0.5f, 0.35f, 0f), Smoothness = 0.6f });

        // Woods round the yard, and a light mast and a hangar beside it.
        var scenery = runtime.CreateObject("Scenery").AddComponent<SceneryField>();
        int[] trees = [scenery.AddModel(SceneryModels.BroadleafTree(1)), scenery.AddModel(SceneryModels.BroadleafTree(7)), scenery.AddModel(SceneryModels.Pine())];
        int boulder = scenery.AddModel(SceneryModels.Boulder(3));
        // A fixed seed keeps the layout the same from run to run. Each pass of the loop draws
        // angle, distance, turn, scale and a last value in that order, so adding, removing or
        // reordering a draw moves everything placed after it.
        var random = new RandomSource(5);
        for (int i = 0; i < 120; i++)
        {
            // The ring is centred on the yard. Its inner radius of 24 m clears the yard's corners,
            // about 13.6 m out, and the camera, about 14.3 m out; the outer 120 m stays well
            // inside the 400 m ground.
            float a = random.Range(0f, MathF.Tau), r = random.Range(24f, 120f);
            var at = new Vector3(MathF.Cos(a) * r, 0f, 8f + MathF.Sin(a) * r);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            // Every ninth item is a boulder, 14 of the 120. Multiples of nine are also multiples
            // of three, so the boulders all replace the first tree model, leaving it 26 places
            // against 40 for each of the others.
            bool rock = i % 9 == 0;
            scenery.Place(rock ? boulder : trees[i % trees.Length], at, turn, new Vector3(random.Range(0.8f, 1.3f)), random.Value);
        }
        scenery.Place(scenery.AddModel(SceneryModels.LightMast()), new Vector3(-16f, 0f, 26f), MathUtil.LookRotation(new Vector3(0.6f, 0f, -1f)), Vector3.One, 0f);
        scenery.Place(scenery.AddModel(SceneryModels.Hangar()), new Vector3(26f, 0f, 58f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.2f), Vector3.One, 0f);
        marker.AddComponent<Spinner>();

        // Sits just above the pillar, whose top is at y = 3; move the two together.
        var smoke = runtime.CreateObject("Smoke", new Vector3(-5f, 3.1f, 12f), Euler.ToQuaternion(new Vector3(-90f, 0f, 0f)));
        var ps = smoke.AddComponent<ParticleSystem>();
        // With a life of 3 s this keeps about 36 puffs in the air, each growing from 0.6 to 1.5 in
        // size.
        ps.EmissionRate = 12f;
        ps.StartSpeed = 1.2f;
        ps.StartLifetime = 3f;
        ps.StartSize = 0.6f;
        ps.EndSizeFactor = 2.5f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);

        // Hangs above the marker but is not its child, so the text does not turn with the cube.
        var label = runtime.CreateObject("Label", new Vector3(0f, 4.4f, 11f), Quaternion.Identity);
        var text = label.AddComponent<WorldText>();
        text.Text = "Skyhook";
        text.Height = 0.6f;
    }

    /// <summary>
    /// The yaw is in degrees about the up axis. The new object is not returned, so a shape that
    /// needs more components, like the marker, is built by hand in Build.
    /// </summary>
    private static void AddShape(Runtime runtime, string name, Mesh mesh, Vector3 position, float yaw, Material material)
    {
        var o = runtime.CreateObject(name, position, Euler.ToQuaternion(new Vector3(0f, yaw, 0f)));
        o.AddMeshRenderer(mesh, material);
    }
}

/// <summary>Turns its object about the up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate, degrees per second.</summary>
    public float DegreesPerSecond = 45f;

    protected override void Update()
    {
        // Scaling by the frame time keeps the rate independent of the frame rate: at 45 degrees a
        // second a full turn takes 8 s. Only Y is changed, so a tilt in X or Z is carried over.
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = e with { Y = e.Y + DegreesPerSecond * Time.DeltaTime };
    }
}
