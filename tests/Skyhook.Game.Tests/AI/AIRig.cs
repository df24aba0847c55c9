using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.AI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.AI;

/// <summary>
/// A runtime with flat asphalt, the vehicles' AI-detection boxes on their own layer, and builders
/// for paths (waypoint objects under a path object) and default cars with a driver on them.
/// </summary>
internal sealed class AIRig
{
    public const float Dt = 0.02f;
    public const int AiLayer = 9;

    public Runtime Runtime { get; }

    public AIRig()
    {
        Runtime = GameStatics.FreshRuntime();
        Runtime.Resources.Register(Settings.ResourceName, () => new Settings
        {
            GameSettings = new GameSettings { LayerForAiDetection = new Layer(AiLayer) },
            ResourcesSettings = new ResourcesSettings(),
        });
        DefaultCar.BuildGround(Runtime);
    }

    /// <summary>A path through <paramref name="points"/> with the same room and limit at every waypoint.</summary>
    public AIPath Path(bool looped, Vector3[] points, float room = 4f, float speedLimit = 30f, BaseAIConfigAsset? config = null) =>
        Path(looped, points.Select(p => (p, room, room, speedLimit)).ToArray(), config);

    public AIPath Path(bool looped, (Vector3 Point, float Left, float Right, float SpeedLimit)[] waypoints, BaseAIConfigAsset? config = null, float maxSpeedLimit = 150f) =>
        BuildPath(Runtime, looped, waypoints, config, maxSpeedLimit);

    public static AIPath BuildPath(Runtime runtime, bool looped, (Vector3 Point, float Left, float Right, float SpeedLimit)[] waypoints, BaseAIConfigAsset? config = null, float maxSpeedLimit = 150f)
    {
        var o = runtime.CreateObject("Path");
        o.SetActive(false);
        var path = o.AddComponent<AIPath>();
        path.LoopedPath = looped;
        path.MaxSpeedLimit = maxSpeedLimit;
        path.AIConfigAsset = config;
        for (int i = 0; i < waypoints.Length; i++)
        {
            var w = runtime.CreateObject("Waypoint " + i, waypoints[i].Point, Quaternion.Identity, o.Node);
            path.Waypoints.Add(new WaypointData(w.Node, waypoints[i].Left, waypoints[i].Right, waypoints[i].SpeedLimit));
        }
        o.SetActive(true);
        return path;
    }

    /// <summary>A straight open road along +z from the origin.</summary>
    public AIPath Straight(float length = 600f, float room = 4f, float speedLimit = 30f, BaseAIConfigAsset? config = null) =>
        StraightIn(Runtime, length, room, speedLimit, config);

    public static AIPath StraightIn(Runtime runtime, float length = 600f, float room = 4f, float speedLimit = 30f, BaseAIConfigAsset? config = null) =>
        BuildPath(runtime, false, Enumerable.Range(0, (int)(length / 50f) + 1).Select(i => (new Vector3(0f, 0f, i * 50f), room, room, speedLimit)).ToArray(), config);

    /// <summary>A default car standing at <paramref name="position"/> (ground level) facing <paramref name="headingDeg"/>, with a driver of type T.</summary>
    public (CarController Car, T Driver) Car<T>(Vector3 position, float headingDeg = 0f, Action<T>? set = null) where T : BaseAIControl, new()
    {
        T? driver = null;
        var car = DefaultCar.Build(Runtime, position + new Vector3(0f, DefaultCar.SpawnHeight, 0f), Euler.ToQuaternion(0f, headingDeg, 0f), tune: c =>
        {
            driver = c.Object.AddComponent<T>();
            set?.Invoke(driver);
        });
        return (car, driver!);
    }

    /// <summary>A default car driven by a test driver whose commands the test sets.</summary>
    public (CarController Car, Vehicle.TestDriver Driver) DrivenCar(Vector3 position, float headingDeg = 0f)
    {
        var driver = new Vehicle.TestDriver();
        var car = DefaultCar.Build(Runtime, position + new Vector3(0f, DefaultCar.SpawnHeight, 0f), Euler.ToQuaternion(0f, headingDeg, 0f), driver);
        return (car, driver);
    }

    public BoxCollider Wall(Vector3 centre, Vector3 size)
    {
        var o = Runtime.CreateObject("Wall", centre, Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RaceAIConfigAsset RaceConfig(Action<BaseAIConfig>? set = null, Action<RaceAIConfig>? race = null)
    {
        var asset = new RaceAIConfigAsset();
        set?.Invoke(asset.AIConfig);
        race?.Invoke(asset.RaceAIConfig);
        return asset;
    }

    public void Frames(int count = 1) => Runtime.RunFrames(count);

    public void Seconds(float seconds) => Runtime.RunFrames((int)MathF.Round(seconds / Dt));

    public IEnumerable<string> Errors => Runtime.Log.Errors.Select(e => e.Text);
}
