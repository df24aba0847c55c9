/*
 * Builds a scene in one pass: sky and look, ground, scenery, the car and last the camera. Nothing
 * built here refers to the car; it is placed at the origin, and the camera is aimed at a fixed
 * point 0.7 m above it. After Build returns, Orbit alone moves the camera, working out its pose
 * afresh each frame from an angle it keeps.
 */
using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Content.Props;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes;

/// <summary>
/// The first car parked on a concrete pad in a meadow ringed by trees, a camera circling it slowly:
/// for looking at a car (its paint, glass, chrome and wheels) under the game's sky.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static void Build(Runtime runtime)
    {
        GameLook.Apply(runtime, GameLook.Midday);

        var ground = runtime.CreateObject("Ground");
        ground.AddMeshRenderer(MeshPrimitives.Grid(600f, 600f, 30, Color.White, "Meadow"), GameLook.Meadow()).CastShadows = false;
        // The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0, level with the
        // meadow mesh.
        var floor = runtime.CreateObject("Floor", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        floor.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        var pad = runtime.CreateObject("Pad", new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        pad.AddMeshRenderer(MeshPrimitives.Cylinder(5.5f, 0.02f, 48, Color.White, "Pad"), GameLook.ConcreteBlock()).CastShadows = false;

        var scenery = runtime.CreateObject("Scenery").AddComponent<SceneryField>();
        int[] trees = [scenery.AddModel(SceneryModels.BroadleafTree(1)), scenery.AddModel(SceneryModels.BroadleafTree(7)), scenery.AddModel(SceneryModels.Pine())];
        // The fixed seed repeats the same layout on each run; adding or reordering draws in the
        // loop shifts the trees that follow.
        var random = new RandomSource(77);
        for (int i = 0; i < 90; i++)
        {
            // The 28 m minimum keeps trunks well outside the camera's 6.5 m circle.
            float a = random.Range(0f, MathF.Tau), r = random.Range(28f, 90f);
            scenery.Place(trees[i % trees.Length], new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau)), new Vector3(random.Range(0.85f, 1.3f)), random.Value);
        }
        int hangar = scenery.AddModel(SceneryModels.Hangar());
        scenery.Place(hangar, new Vector3(-18f, 0f, 30f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), Vector3.One, 0f);

        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);
        // Null settings, an empty list, a null first entry or one without a CarController all end
        // in the error below, and the scene still gets its camera.
        if (B.GameSettings?.AvailableVehicles is [{ } carTemplate, ..] && carTemplate.GetComponent<CarController>() is { } car)
            runtime.Instantiate(car, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
        else
            runtime.Log.Error("The showroom has no car to show: the settings list no vehicles.");

        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 45f;
        var orbit = camera.AddComponent<Orbit>();
        orbit.Centre = new Vector3(0f, 0.7f, 0f);
    }
}

/// <summary>Circles its object round a point, looking at it.</summary>
public sealed class Orbit : Component
{
    public Vector3 Centre;
    public float Radius = 6.5f;                 // m
    public float Height = 1.7f;                 // m above the centre
    public float DegreesPerSecond = 6f;
    public float StartDegrees = 320f;           // heading of the camera from the centre at the start (0 = +z)

    /// <summary>
    /// NaN means not started, so a StartDegrees set after AddComponent still counts.
    /// </summary>
    private float _angle = float.NaN;

    protected override void LateUpdate()
    {
        if (float.IsNaN(_angle))
            _angle = StartDegrees;
        // Unscaled time keeps the camera turning when game time is slowed or paused; 6 degrees a
        // second makes a round in 60 s.
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        float a = _angle * MathUtil.DegToRad;
        // At 320 degrees the offset is about (-4.2, 1.7, 5.0).
        var eye = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Node.SetPositionAndRotation(eye, MathUtil.LookRotation(Vector3.Normalize(Centre - eye)));
    }
}
