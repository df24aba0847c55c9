using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>
/// A small car for exercising the vehicle body and wheels on real physics: a 1200 kg body with a
/// box collider and a box mesh, a centre-of-mass marker, and four wheels (front steering, rear
/// driven, handbrake on the rear, anti-roll pairs) whose models carry one rim each and a
/// switched-off collider for when they fall off.
/// </summary>
public sealed class TestVehicle
{
    public const float Mass = 1200f; // kg
    public const float WheelRadius = 0.35f; // m
    public static readonly Vector3 BodySize = new(1.8f, 0.8f, 4.4f); // m, the mesh
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    public required SceneObject Root { get; init; }
    public required VehicleController Controller { get; init; }
    public required RigidBody Body { get; init; }
    public required Wheel[] Wheels { get; init; }

    public Wheel Wheel(string name) => Wheels[Array.IndexOf(WheelNames, name)];

    /// <summary>A template of the car; copy it with <see cref="Spawn"/>.</summary>
    /// <param name="bikeWheels">Two-wheeler wheels (<see cref="BikeWheel"/>) on the same four corners.</param>
    public static SceneObject Template(Runtime rt, Action<SceneObject>? alter = null, bool bikeWheels = false) => rt.CreateTemplate("TestCar", root =>
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        var shell = rt.CreateObject("Shell", root.Node);
        shell.Node.LocalPosition = new Vector3(0f, 0.75f, 0f);
        // Narrow, so a wheel that falls off drops clear of it instead of wedging under it.
        shell.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 4.2f);

        var com = rt.CreateObject("COM", root.Node);
        com.Node.LocalPosition = new Vector3(0f, 0.35f, 0f);

        var mesh = rt.CreateObject("BodyMesh", root.Node);
        mesh.Node.LocalPosition = new Vector3(0f, 0.8f, 0f);
        mesh.AddMeshRenderer(MeshPrimitives.Box(BodySize), new Material("paint"));

        var vehicle = root.AddComponent<VehicleController>();
        vehicle.COM = com.Node;

        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
            wheels[i] = AddWheel(rt, root, WheelNames[i], bikeWheels);
        wheels[0].AntiRollWheel = wheels[1];
        wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3];
        wheels[3].AntiRollWheel = wheels[2];
        vehicle.Wheels = wheels;
        alter?.Invoke(root);
    });

    private static Wheel AddWheel(Runtime rt, SceneObject root, string name, bool bikeWheel)
    {
        bool front = name[0] == 'F', left = name[1] == 'L';
        var node = rt.CreateObject("Wheel " + name, root.Node);
        node.Node.LocalPosition = new Vector3(left ? -0.8f : 0.8f, 0.5f, front ? 1.35f : -1.35f);
        var collider = node.AddComponent<WheelCollider>();
        collider.Radius = WheelRadius;
        collider.SuspensionDistance = 0.3f;

        var view = rt.CreateObject("View " + name, node.Node);
        var rim = rt.CreateObject("Rim " + name, view.Node);
        // The cylinder stands along y; the rim lays it on its side so it rolls about x.
        rim.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rim.AddMeshRenderer(MeshPrimitives.Cylinder(WheelRadius, 0.25f), new Material("tyre"));
        var loose = view.AddComponent<SphereCollider>();
        loose.Radius = WheelRadius;
        loose.Enabled = false;

        var wheel = bikeWheel ? node.AddComponent<BikeWheel>() : node.AddComponent<Wheel>();
        wheel.WheelView = view.Node;
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = !front;
        wheel.HandBrakeWheel = !front;
        wheel.MaxBrakeTorque = 1500f;
        wheel.AntiRollBar = 0.5f;
        wheel.MaxSuspensionWheelAngle = 4f;
        return wheel;
    }

    public static TestVehicle Spawn(Runtime rt, SceneObject template, Vector3 position, float heading = 0f)
    {
        var root = rt.Instantiate(template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        var controller = root.GetComponent<VehicleController>()!;
        return new TestVehicle { Root = root, Controller = controller, Body = controller.RB, Wheels = controller.Wheels };
    }

    /// <summary>A static floor whose top is at y = 0, 400 m square, around the origin.</summary>
    public static SceneObject Floor(Runtime rt, float top = 0f)
    {
        var floor = rt.CreateObject("Floor");
        floor.Node.LocalPosition = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return floor;
    }

    /// <summary>The scene's ground registry: asphalt (stiffness 1, the default) and sand (stiffness 0.6).</summary>
    public static GroundDetection Registry(Runtime rt)
    {
        var o = rt.CreateObject("GroundDetection");
        o.SetActive(false);
        var g = o.AddComponent<GroundDetection>();
        g.Configs.Add(new GroundConfig { Caption = "Asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f });
        g.Configs.Add(new GroundConfig { Caption = "Sand", GroundType = GroundType.Sand, WheelStiffness = 0.6f });
        o.SetActive(true);
        return g;
    }
}
