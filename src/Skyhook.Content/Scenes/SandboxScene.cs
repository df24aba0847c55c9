using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Scenes;

/// <summary>A plain test ground: a lit floor, a ramp, a few shapes and effects, and a camera looking over them.</summary>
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
        ground.AddMeshRenderer(
            MeshPrimitives.Plane(80f, 80f, 20, new Color(0.36f, 0.55f, 0.30f), new Color(0.31f, 0.49f, 0.26f), "Ground"),
            new Material("Grass")).CastShadows = false; // flat: it only receives

        var ramp = runtime.CreateObject("Ramp", new Vector3(0f, 0f, 8f), Quaternion.Identity);
        ramp.AddMeshRenderer(MeshPrimitives.Ramp(4f, 6f, 1.6f, new Color(0.78f, 0.62f, 0.42f), "Ramp"), new Material("Wood"));

        AddShape(runtime, "Crate", MeshPrimitives.Box(new Vector3(1.2f), new Color(0.85f, 0.45f, 0.20f)), new Vector3(4f, 0.6f, 4f), 20f);
        AddShape(runtime, "Crate 2", MeshPrimitives.Box(new Vector3(1f, 2f, 1f), new Color(0.30f, 0.45f, 0.85f)), new Vector3(-3.5f, 1f, 6f), -15f);
        AddShape(runtime, "Ball", MeshPrimitives.Sphere(0.9f, 16, 32, new Color(0.90f, 0.20f, 0.25f)), new Vector3(2.5f, 0.9f, 12f), 0f);
        // Hangs in the air past the ramp's lip: its shadow on the grass shows where it is over the ground.
        AddShape(runtime, "Jumper", MeshPrimitives.Box(new Vector3(1.8f, 0.7f, 3.6f), new Color(0.95f, 0.8f, 0.15f)), new Vector3(2.8f, 2.4f, 9f), 8f);
        AddShape(runtime, "Pillar", MeshPrimitives.Cylinder(0.5f, 3f, 24, new Color(0.85f, 0.85f, 0.80f)), new Vector3(-5f, 1.5f, 12f), 0f);

        var marker = runtime.CreateObject("Marker", new Vector3(0, 3.2f, 11f), Quaternion.Identity);
        marker.AddMeshRenderer(MeshPrimitives.Box(new Vector3(0.6f), new Color(1f, 0.85f, 0.2f)), new Material("Beacon") { EmissionColor = new Color(0.5f, 0.35f, 0f) });
        marker.AddComponent<Spinner>();

        var smoke = runtime.CreateObject("Smoke", new Vector3(-5f, 3.1f, 12f), Euler.ToQuaternion(new Vector3(-90f, 0f, 0f)));
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.EmissionRate = 12f;
        ps.StartSpeed = 1.2f;
        ps.StartLifetime = 3f;
        ps.StartSize = 0.6f;
        ps.EndSizeFactor = 2.5f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);

        var label = runtime.CreateObject("Label", new Vector3(0f, 4.4f, 11f), Quaternion.Identity);
        var text = label.AddComponent<WorldText>();
        text.Text = "Skyhook";
        text.Height = 0.6f;
    }

    private static void AddShape(Runtime runtime, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var o = runtime.CreateObject(name, position, Euler.ToQuaternion(new Vector3(0f, yaw, 0f)));
        o.AddMeshRenderer(mesh, new Material(name));
    }
}

/// <summary>Turns its object about the up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate, degrees per second.</summary>
    public float DegreesPerSecond = 45f;

    protected override void Update()
    {
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = e with { Y = e.Y + DegreesPerSecond * Time.DeltaTime };
    }
}
