/*
 * Assembles a drivable car as a tree of scene objects under one template root, taking numbers from
 * FirstCarDesign and shapes from the mesh generators. Build runs the steps: rigid body and
 * colliders first, then the drawn body and steering wheel, then the controller that ties the nodes
 * together, then wheels, sound and damage. The Add helpers hang their objects under the root and
 * hand back what Build must wire up. One set of materials is made per Build call and passed to the
 * helpers that draw.
 */
using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;
using GameWheel = Skyhook.Game.Vehicle.Wheel;

namespace Skyhook.Content.Cars;

/// <summary>
/// Builds the first car as a template from <see cref="FirstCarDesign"/>: its body panels, glass
/// and lamps as separate meshes, four wheels (tyre with the rim as its child), the steering
/// wheel, the centre-of-mass marker, the driver's camera position, the car's sound, and what it
/// takes to crash (<see cref="CarDamageBuilder"/>).
/// </summary>
public static class FirstCarTemplate
{
    /// <summary>
    /// Indexed like FirstCarDesign.WheelCentres; AddWheels reads front or rear and left or right
    /// from the index, so both lists must keep this order.
    /// </summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static CarController Build(Runtime runtime)
    {
        var root = runtime.CreateTemplate(FirstCarDesign.Name, _ => { });
        var body = root.AddComponent<RigidBody>();
        body.Mass = FirstCarDesign.Mass;
        body.Drag = FirstCarDesign.LinearDrag;
        body.AngularDrag = FirstCarDesign.AngularDrag;
        AddBodyCollider(runtime, root);
        AddCollider(runtime, root, "Collider cabin", FirstCarDesign.CabinColliderSize, FirstCarDesign.CabinColliderCenter);

        // The controller takes the centre of mass and the driver's eye point as nodes, so each
        // gets an empty child placed in the car's frame.
        var com = runtime.CreateObject("COM", root.Node);
        com.Node.LocalPosition = FirstCarDesign.CenterOfMass;
        var seat = runtime.CreateObject("First person camera", root.Node);
        seat.Node.LocalPosition = FirstCarDesign.FirstPersonCameraPosition;

        var materials = new CarMaterials();
        var parts = AddBody(runtime, root, materials);
        var steeringWheel = AddSteeringWheel(runtime, root, materials);

        var car = root.AddComponent<CarController>();
        car.COM = com.Node;
        car.FirstPersonCameraPos = seat.Node;
        car.SteerWheel = steeringWheel;
        car.SteerWheelMaxAngle = FirstCarDesign.SteeringWheelTurn;
        // Engine, Gearbox and Steer each make a new config per call, so changing one car's setup
        // does not alter another built later.
        car.Engine = FirstCarDesign.Engine();
        car.Gearbox = FirstCarDesign.Gearbox();
        car.Steer = FirstCarDesign.Steer();
        car.StartEngineInAwake = true;
        car.Wheels = AddWheels(runtime, root, materials);
        CarSoundRig.Add(runtime, root, FirstCarDesign.EngineSound, FirstCarDesign.EnginePosition);
        // Comes last because it is handed the controller with its wheels already assigned, and the
        // part objects that AddBody made.
        CarDamageBuilder.Apply(runtime, car, parts, FirstCarDesign.Damage, FirstCarDesign.EnginePosition);
        return car;
    }

    // The car's surfaces, from the game's look; kept apart from the meshes (damage dents those).
    private sealed class CarMaterials
    {
        public readonly Material Paint = GameLook.CarPaint();
        public readonly Material Trim = GameLook.Trim();
        public readonly Material Glass = GameLook.Glass();
        public readonly Material Lamp = GameLook.Lamp();
        public readonly Material Rubber = GameLook.Rubber("Tyre");
        public readonly Material Rim = GameLook.Chrome("Rim");
        public readonly Material Interior = GameLook.Interior();
    }

    private static void AddCollider(Runtime runtime, SceneObject root, string name, Vector3 size, Vector3 center)
    {
        // The object stays at the root's origin and the offset goes into the box's centre. The
        // cabin box spans 0.96 to 1.38 m in height (1.17 ± 0.21), overlapping the lower body's top
        // at 0.98 m.
        var o = runtime.CreateObject(name, root.Node);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    // The lower body collides as a hull that dents with the car; the cabin stays a box.
    private static void AddBodyCollider(Runtime runtime, SceneObject root)
    {
        var o = runtime.CreateObject("Collider body", root.Node);
        var hull = o.AddComponent<MeshCollider>();
        hull.Convex = true;
        // The centre is passed to the mesh builder, so this object needs no offset of its own.
        hull.SharedMesh = BodyCollisionMesh.Build(FirstCarDesign.LowerColliderSize, FirstCarDesign.LowerColliderCenter, FirstCarDesign.BodyCollisionCell);
    }

    private static Dictionary<CarBodyPart, SceneObject> AddBody(Runtime runtime, SceneObject root, CarMaterials materials)
    {
        var parts = new Dictionary<CarBodyPart, SceneObject>();
        var group = runtime.CreateObject("Body", root.Node);
        foreach (var (part, mesh) in CarBodyGenerator.Generate(FirstCarDesign.Body))
        {
            // The first match wins: glass, then lamps, then the two bumpers as trim; any other
            // part is painted.
            var material = CarBodyGenerator.IsGlass(part) ? materials.Glass
                : CarBodyGenerator.IsLamp(part) ? materials.Lamp
                : part is CarBodyPart.FrontBumper or CarBodyPart.RearBumper ? materials.Trim
                : materials.Paint;
            // The main body panel is drawn by the group object itself and the other parts become
            // its children, so moving the group moves the whole shell.
            var o = part == CarBodyPart.Body ? group : runtime.CreateObject(part.ToString(), group.Node);
            var renderer = o.AddMeshRenderer(mesh.ToMesh(), material);
            // Lamps sit flush in the panels: their shadow lies inside the body's.
            renderer.CastShadows = !CarBodyGenerator.IsLamp(part);
            parts[part] = o;
        }
        // A dark cabin behind the glass, so the view does not pass through the car.
        var cabin = runtime.CreateObject("Interior", group.Node);
        // Left out of the returned dictionary, so the damage builder does not receive it among the
        // parts.
        cabin.Node.LocalPosition = new Vector3(0f, 0.62f, -0.35f);
        cabin.AddMeshRenderer(MeshPrimitives.Box(new Vector3(1.5f, 0.5f, 2.2f), GameLook.Palette.Interior, "Interior"), materials.Interior);
        return parts;
    }

    private static SceneNode AddSteeringWheel(Runtime runtime, SceneObject root, CarMaterials materials)
    {
        var o = runtime.CreateObject("Steering wheel", root.Node);
        o.Node.LocalPosition = FirstCarDesign.SteeringWheelPosition;
        o.Node.LocalRotation = Euler.ToQuaternion(FirstCarDesign.SteeringWheelTilt, 0f, 0f);
        o.AddMeshRenderer(WheelMeshGenerator.SteeringWheel(FirstCarDesign.Wheel).ToMesh(), materials.Rubber);
        return o.Node;
    }

    private static GameWheel[] AddWheels(Runtime runtime, SceneObject root, CarMaterials materials)
    {
        // Both meshes are built once and shared by the four wheels.
        var tyre = WheelMeshGenerator.Tyre(FirstCarDesign.Wheel).ToMesh();
        var rim = WheelMeshGenerator.Rim(FirstCarDesign.Wheel).ToMesh();
        var wheels = new GameWheel[4];
        for (int i = 0; i < wheels.Length; i++)
        {
            // Index 0 is front left, 1 front right, 2 rear left, 3 rear right.
            bool front = i < 2, left = i % 2 == 0;
            var node = runtime.CreateObject(WheelNames[i], root.Node);
            // The node sits at the suspension's upper end, not at the wheel centre: 0.34 + 0.25 -
            // 0.083 gives about 0.507 m. At rest the wheel then hangs about 0.167 m below it, with
            // its 0.34 m radius just reaching the ground.
            node.Node.LocalPosition = FirstCarDesign.SuspensionTop(i);
            var collider = node.AddComponent<WheelCollider>();
            collider.Mass = FirstCarDesign.WheelMass;
            collider.Radius = FirstCarDesign.Wheel.TyreRadius;
            collider.SuspensionDistance = FirstCarDesign.SuspensionTravel;
            collider.SuspensionSpring = new SuspensionSpring(FirstCarDesign.SpringRate, FirstCarDesign.DamperRate, FirstCarDesign.SpringTargetPosition);
            // The design's curves are static objects, so each wheel takes its own copy and can
            // have its grip changed alone.
            collider.ForwardFriction = FirstCarDesign.ForwardFriction.Clone();
            collider.SidewaysFriction = (front ? FirstCarDesign.FrontSidewaysFriction : FirstCarDesign.RearSidewaysFriction).Clone();

            var view = runtime.CreateObject(WheelNames[i] + " view", node.Node);
            view.AddMeshRenderer(tyre, materials.Rubber);
            // The rim hangs under the wheel model, so damage can tilt it on its own; on the left its face turns outwards.
            var rimObject = runtime.CreateObject("Rim", view.Node);
            // The rim mesh has its spokes on +x, which already points outwards on the right; half
            // a turn about y brings them to -x.
            if (left)
                rimObject.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            rimObject.AddMeshRenderer(rim, materials.Rim);

            var wheel = node.AddComponent<GameWheel>();
            wheel.WheelView = view.Node;
            // Only the front wheels steer, while the rear pair takes both the drive and the
            // handbrake.
            wheel.SteerPercent = front ? 1f : 0f;
            wheel.DriveWheel = !front;
            wheel.HandBrakeWheel = !front;
            wheel.MaxBrakeTorque = front ? FirstCarDesign.FrontBrakeTorque : FirstCarDesign.RearBrakeTorque;
            wheel.AntiRollBar = front ? FirstCarDesign.FrontAntiRollBar : FirstCarDesign.RearAntiRollBar;
            wheels[i] = wheel;
        }
        // A second pass, since a wheel's partner may not exist yet in the first. Flipping the
        // lowest bit of the index pairs 0 with 1 and 2 with 3, the two wheels of one axle.
        for (int i = 0; i < wheels.Length; i++)
            wheels[i].AntiRollWheel = wheels[i ^ 1];
        return wheels;
    }
}
