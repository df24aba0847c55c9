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
        // The platform: a thick octagon with a blue rim, and columns down to the valley.
        Shapes.Prism(mesh, new Vector3(0f, -2.4f, 0f), 16f, 2.4f, 8, DeckSide, 1f, MathF.PI / 8f);
        Shapes.Prism(mesh, new Vector3(0f, -0.02f, 0f), 15.2f, 0.04f, 8, Asphalt, 1f, MathF.PI / 8f);
        foreach (var (x, z) in new[] { (-7f, -7f), (7f, -7f), (-7f, 7f), (7f, 7f) })
            Shapes.Box(mesh, new Vector3(x, (LevelScenery.GroundY - Centre.Y - 2.4f) * 0.5f - 1.2f, z), Quaternion.Identity,
                new Vector3(1.6f, -(LevelScenery.GroundY - Centre.Y) - 2.4f, 1.6f), LevelPalette.Support);
        var pad = new Vector3(0f, 0.01f, 26f);
        Shapes.Prism(mesh, pad + new Vector3(0f, -2.4f, 0f), 15f, 2.4f, 8, DeckUnderside, 1f, MathF.PI / 8f);
        Shapes.Prism(mesh, pad, 14f, 0.03f, 8, Helipad, 1f, MathF.PI / 8f);
        Shapes.Box(mesh, new Vector3(0f, -0.6f, 14.6f), Quaternion.Identity, new Vector3(4f, 1.2f, 7f), Support);
        root.AddMeshRenderer(mesh.Build("Showroom platform"), Materials.Course());
        var floor = runtime.CreateObject("Floor", new Vector3(0f, -0.6f, 0f), Quaternion.Identity, root.Node);
        floor.AddComponent<BoxCollider>().Size = new Vector3(22f, 1.2f, 22f);

        // The turntable: a disc with a ring of lamps, lit from within.
        var disc = runtime.CreateObject("Turntable", root.Node);
        var discMesh = new MeshBuilder();
        Shapes.Prism(discMesh, new Vector3(0f, 0f, 0f), 4.2f, 0.12f, 24, new Color(0.16f, 0.17f, 0.2f));
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.Tau * i / 24f;
            Shapes.Box(discMesh, new Vector3(MathF.Cos(a) * 3.95f, 0.13f, MathF.Sin(a) * 3.95f), Euler.ToQuaternion(0f, -a * 180f / MathF.PI, 0f), new Vector3(0.12f, 0.03f, 0.5f), LevelPalette.BoostPad);
        }
        disc.AddMeshRenderer(discMesh.Build("Turntable"), Materials.Glow());
        var spin = root.AddComponent<Turntable>();
        spin.Disc = disc.Node;

        if (carTemplate is not null)
        {
            var car = runtime.Instantiate(carTemplate, Centre + new Vector3(0f, 0.12f, 0f), Euler.ToQuaternion(0f, 200f, 0f));
            // On show, not driven: physics holds it where it stands while the wheels find the disc.
            car.GetComponent<RigidBody>()!.IsKinematic = true;
            spin.Car = car.Node;
        }
        Helicopter.Build(runtime, "Parked helicopter", Centre + pad, Euler.ToQuaternion(0f, 150f, 0f), root.Node);

        var camera = runtime.CreateObject("Main camera", Centre + new Vector3(-9.5f, 3.1f, -8.2f), Quaternion.Identity);
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(Centre + new Vector3(-3.4f, 1.2f, 2.5f) - camera.Node.Position));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.FarClip = 1500f;
        lens.ClearColor = SkyZenith;
        camera.AddComponent<AudioListener>();
    }
}
