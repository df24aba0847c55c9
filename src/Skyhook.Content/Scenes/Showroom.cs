using System.Numerics;
using Skyhook.Content.Levels;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Scenes;

/// <summary>
/// The main menu's backdrop: a floating platform high over the valley with the player's car on a
/// lit turntable, the helicopter parked on the pad behind it, and the camera that frames both
/// with the mountains and clouds beyond (the car stands right of the menu's buttons).
/// </summary>
public static class Showroom
{
    public static readonly Vector3 Centre = new(0f, 20f, 0f);

    public static void Build(Runtime runtime, CarController? carTemplate)
    {
        var root = runtime.CreateObject("Showroom", Centre, Quaternion.Identity);
        var mesh = new MeshBuilder();
        // The platform: a thick octagon with a blue rim on four columns that reach down to the valley.
        Shapes.Prism(mesh, new Vector3(0f, -1.4f, 0f), 6.4f, 1.4f, 8, DeckSide, 1f, MathF.PI / 8f);
        Shapes.Prism(mesh, new Vector3(0f, -2.6f, 0f), 4.6f, 1.2f, 8, DeckUnderside, 1.35f, MathF.PI / 8f);
        Shapes.Prism(mesh, new Vector3(0f, -0.02f, 0f), 6f, 0.04f, 8, Asphalt, 1f, MathF.PI / 8f);
        float drop = Centre.Y - LevelScenery.GroundY;
        Shapes.Box(mesh, new Vector3(0f, -drop * 0.5f - 2f, 0f), Quaternion.Identity, new Vector3(2.4f, drop, 2.4f), LevelPalette.Support);
        // A helipad further out and lower, with the helicopter waiting on it.
        var pad = new Vector3(22f, -7f, 34f);
        Shapes.Prism(mesh, pad + new Vector3(0f, -1.8f, 0f), 13f, 1.8f, 8, DeckSide, 1f, MathF.PI / 8f);
        Shapes.Prism(mesh, pad + new Vector3(0f, 0.01f, 0f), 12f, 0.03f, 8, Helipad, 1f, MathF.PI / 8f);
        Shapes.Box(mesh, pad + new Vector3(0f, -(drop - 7f) * 0.5f - 1.8f, 0f), Quaternion.Identity, new Vector3(2.2f, drop - 7f, 2.2f), LevelPalette.Support);
        root.AddMeshRenderer(mesh.Build("Showroom platform"), Materials.Course());
        var floor = runtime.CreateObject("Floor", new Vector3(0f, -0.6f, 0f), Quaternion.Identity, root.Node);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1.2f, 10f);

        // The turntable: a dark disc ringed with lamps lit from within.
        var disc = runtime.CreateObject("Turntable", root.Node);
        var discMesh = new MeshBuilder();
        Shapes.Prism(discMesh, Vector3.Zero, 4.2f, 0.12f, 32, new Color(0.13f, 0.14f, 0.17f));
        disc.AddMeshRenderer(discMesh.Build("Turntable"), Materials.Course());
        var lamps = runtime.CreateObject("Turntable lamps", disc.Node);
        var lampMesh = new MeshBuilder();
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.Tau * i / 24f;
            Shapes.Box(lampMesh, new Vector3(MathF.Cos(a) * 3.95f, 0.135f, MathF.Sin(a) * 3.95f), Euler.ToQuaternion(0f, -a * 180f / MathF.PI, 0f), new Vector3(0.14f, 0.03f, 0.55f), LevelPalette.BoostPad);
        }
        lamps.AddMeshRenderer(lampMesh.Build("Turntable lamps"), Materials.Glow()).CastShadows = false;
        var spin = root.AddComponent<Turntable>();
        spin.Disc = disc.Node;

        if (carTemplate is not null)
        {
            var car = runtime.Instantiate(carTemplate, Centre + new Vector3(0f, 0.12f, 0f), Euler.ToQuaternion(0f, 215f, 0f));
            // On show, not driven: physics holds it where it stands while the wheels find the disc.
            car.GetComponent<RigidBody>()!.IsKinematic = true;
            spin.Car = car.Node;
        }
        Helicopter.Build(runtime, "Parked helicopter", Centre + pad, Euler.ToQuaternion(0f, 230f, 0f), root.Node);

        // Low and outside the platform, so its floor is a thin band and the valley opens beyond it.
        var camera = runtime.CreateObject("Main camera", Centre + new Vector3(-9.3f, 3.4f, -8.6f), Quaternion.Identity);
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(Centre + new Vector3(-4.2f, -0.3f, 2.6f) - camera.Node.Position));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.FarClip = 1500f;
        lens.ClearColor = SkyZenith;
        camera.AddComponent<AudioListener>();
    }
}
