using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// Builds the default car with <see cref="DefaultCarTuning"/>: a 1500 kg box body 1.8 x 1.2 x 4.4 m
/// on four 0.35 m wheels (track 1.6 m, wheelbase 2.8 m), front wheels steering, rear wheels driven,
/// handbrake on the rear, tyres with the wheel collider's default friction curves. Tests and
/// benchmarks drive it; the game's cars are authored as content.
/// Wheel order: front-left, front-right, rear-left, rear-right.
/// </summary>
public static class DefaultCar
{
    public static readonly Vector3 ChassisSize = new(1.8f, 1.2f, 4.4f);      // m, full extents
    public const float Mass = 1500f;                                         // kg
    public static readonly Vector3 CenterOfMass = new(0f, -0.3f, 0f);        // m below the box centre
    public const float Drag = 0.03f;                                         // 1/s, linear: stands in for air drag
    public const float AngularDrag = 0.05f;                                  // 1/s
    public const float WheelRadius = 0.35f;                                  // m
    public const float WheelMass = 20f;                                      // kg
    public const float SuspensionTravel = 0.3f;                              // m from the attachment point to full extension
    public const float BumpStop = 0.05f;                                     // m, shortest attachment-to-wheel-centre length
    public const float Spring = 35000f;                                      // N/m per wheel, relaxed at full extension
    public const float Damper = 3000f;                                       // N s/m per wheel
    public const float FrontBrakeTorque = 2500f;                             // N m per front wheel at full brake
    public const float RearBrakeTorque = 1500f;                              // N m per rear wheel, also the handbrake
    public const float SpawnHeight = 0.95f;                                  // m of the box centre above the ground, wheels just touching

    public static readonly Vector3[] WheelPlaces =
    [
        new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f),
    ];

    private static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>
    /// Builds the car at <paramref name="position"/> (its box centre) and activates it.
    /// <paramref name="tune"/> may change the settings and wheels before the car wakes up.
    /// </summary>
    public static CarController Build(Runtime runtime, Vector3 position, Quaternion rotation, ICarControl? control = null,
        Action<CarController>? tune = null)
    {
        var root = runtime.CreateObject("Default car", position, rotation);
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = ChassisSize;
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;

        // One box of body: the car measures its bounds and its AI-detection box from it.
        var view = runtime.CreateObject("Body", root.Node);
        view.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Box(ChassisSize);
        view.AddComponent<MeshRenderer>();

        var com = runtime.CreateObject("COM", root.Node);
        com.Node.LocalPosition = CenterOfMass;

        var car = root.AddComponent<CarController>();
        car.COM = com.Node;
        car.CarControl = control;
        car.Engine = DefaultCarTuning.Engine();
        car.Gearbox = DefaultCarTuning.Gearbox();
        car.Steer = DefaultCarTuning.Steer();
        car.StartEngineInAwake = true;

        var wheels = new Wheel[WheelPlaces.Length];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = BuildWheel(runtime, root, i);
        car.Wheels = wheels;

        tune?.Invoke(car);
        root.SetActive(true);
        return car;
    }

    /// <summary>
    /// Flat asphalt to drive on: a static box 4000 x 1 x 4000 m whose top is the plane y = 0, and
    /// the scene's surface registry with asphalt at full grip as its default surface.
    /// </summary>
    public static GroundDetection BuildGround(Runtime runtime)
    {
        var ground = runtime.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        box.Friction = 1f;

        var surfaces = runtime.CreateObject("GroundDetection");
        surfaces.SetActive(false);
        var registry = surfaces.AddComponent<GroundDetection>();
        registry.DefaultGroundType = GroundType.Asphalt;
        registry.Configs.Add(new GroundConfig { GroundType = GroundType.Asphalt, WheelStiffness = 1f, Caption = "Asphalt" });
        surfaces.SetActive(true);
        return registry;
    }

    private static Wheel BuildWheel(Runtime runtime, SceneObject root, int index)
    {
        bool front = index < 2;
        var node = runtime.CreateObject(WheelNames[index], root.Node);
        node.Node.LocalPosition = WheelPlaces[index];
        var collider = node.AddComponent<WheelCollider>();
        collider.Mass = WheelMass;
        collider.Radius = WheelRadius;
        // The node sits at the attachment point; the wheel centre is fully compressed at the bump
        // stop and fully extended at the whole travel.
        collider.Center = new Vector3(0f, -BumpStop, 0f);
        collider.SuspensionDistance = SuspensionTravel - BumpStop;
        collider.SuspensionSpring = new SuspensionSpring(Spring, Damper, 0f);

        var view = runtime.CreateObject(WheelNames[index] + " view", node.Node);
        var wheel = node.AddComponent<Wheel>();
        wheel.WheelView = view.Node;
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = !front;
        wheel.HandBrakeWheel = !front;
        wheel.MaxBrakeTorque = front ? FrontBrakeTorque : RearBrakeTorque;
        return wheel;
    }
}
