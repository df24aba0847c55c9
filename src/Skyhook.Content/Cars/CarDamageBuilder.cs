using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Effects;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Cars;

/// <summary>
/// The step of a car template that makes the car take crashes: the glass and lamps become panes
/// that break, the hood, trunk lid, doors and bumpers become panels that come loose on hinges
/// (the side windows ride on the doors, the front lamps on the front bumper, the rear turn lamps
/// on the rear bumper), the engine and the wheels take damage, and the damage controller sits on
/// the root. Every car built from a <see cref="CarBodyGenerator"/> body gets it by calling
/// <see cref="Apply"/> once its panels, wheels and colliders are in place.
/// </summary>
public static class CarDamageBuilder
{
    public const string EngineObjectName = "Engine";
    public const string ShardsObjectName = "Shards";

    /// <summary>Which panel each mounted pane or lamp rides on; the rest stay on the body.</summary>
    public static readonly IReadOnlyDictionary<CarBodyPart, CarBodyPart> MountedOn = new Dictionary<CarBodyPart, CarBodyPart>
    {
        [CarBodyPart.SideWindowLeft] = CarBodyPart.DoorLeft,
        [CarBodyPart.SideWindowRight] = CarBodyPart.DoorRight,
        [CarBodyPart.HeadLightLeft] = CarBodyPart.FrontBumper,
        [CarBodyPart.HeadLightRight] = CarBodyPart.FrontBumper,
        [CarBodyPart.TurnLightFrontLeft] = CarBodyPart.FrontBumper,
        [CarBodyPart.TurnLightFrontRight] = CarBodyPart.FrontBumper,
        [CarBodyPart.TurnLightRearLeft] = CarBodyPart.RearBumper,
        [CarBodyPart.TurnLightRearRight] = CarBodyPart.RearBumper,
    };

    public static readonly CarBodyPart[] Panels =
        [CarBodyPart.Hood, CarBodyPart.TrunkLid, CarBodyPart.DoorLeft, CarBodyPart.DoorRight, CarBodyPart.FrontBumper, CarBodyPart.RearBumper];

    /// <param name="parts">The body's part objects, each modelled in the car's frame on a node at the body's origin.</param>
    /// <param name="enginePosition">Middle of the engine in the car's frame, m.</param>
    public static VehicleDamageController Apply(Runtime runtime, CarController car, IReadOnlyDictionary<CarBodyPart, SceneObject> parts,
        CarDamageDesign design, Vector3 enginePosition)
    {
        foreach (var (pane, panel) in MountedOn)
            if (parts.TryGetValue(pane, out var o) && parts.TryGetValue(panel, out var on))
                o.Node.SetParent(on.Node, keepWorldPose: true);

        var looks = new BrokenLooks();
        foreach (var (part, o) in parts)
        {
            if (CarBodyGenerator.IsGlass(part))
                AddPane(runtime, o, part, design, looks);
            else if (CarBodyGenerator.IsLamp(part))
                AddLamp(runtime, o, design, looks);
        }
        foreach (var part in Panels)
            if (parts.TryGetValue(part, out var o))
                AddPanel(o, part, design);

        car.EngineDamageableObject = AddEngine(runtime, car.Object, enginePosition, design);
        foreach (var wheel in car.Wheels)
        {
            wheel.Health = design.WheelHealth;
            wheel.MaxDamage = design.WheelMaxDamage;
            AddLooseWheelCollider(wheel);
        }
        return AddController(car, design);
    }

    private sealed class BrokenLooks
    {
        // Laminated glass holds together, crazed and milky; lamps go dark behind their cracks.
        public readonly Material CrazedGlass = new("Crazed glass", new Color(1f, 1f, 1f, 0.85f)) { EmissionColor = new Color(0.3f, 0.32f, 0.34f) };
        public readonly Material BrokenLamp = new("Broken lamp", new Color(0.3f, 0.3f, 0.3f));
    }

    private static void AddPane(Runtime runtime, SceneObject o, CarBodyPart part, CarDamageDesign design, BrokenLooks looks)
    {
        var pane = o.AddComponent<GlassDO>();
        bool side = part is CarBodyPart.SideWindowLeft or CarBodyPart.SideWindowRight;
        pane.Health = part switch
        {
            CarBodyPart.Windshield => design.WindshieldHealth,
            CarBodyPart.RearWindow => design.RearWindowHealth,
            _ => design.SideWindowHealth,
        };
        // Side windows are toughened glass: they burst into crumbs and leave the frame empty.
        pane.BrokenGlassMaterial = side ? null : looks.CrazedGlass;
        pane.SoundShardsType = part == CarBodyPart.Windshield ? GlassShardsType.Hard : GlassShardsType.Medium;
        pane.ShardsParticles = AddShards(runtime, o, count: side ? 60 : 35, new Color(0.78f, 0.88f, 0.95f, 0.9f));
    }

    private static void AddLamp(Runtime runtime, SceneObject o, CarDamageDesign design, BrokenLooks looks)
    {
        var lamp = o.AddComponent<GlassDO>();
        lamp.Health = design.LampHealth;
        lamp.BrokenGlassMaterial = looks.BrokenLamp;
        lamp.SoundShardsType = GlassShardsType.Easy;
        lamp.ShardsParticles = AddShards(runtime, o, count: 14, new Color(0.95f, 0.95f, 0.9f, 0.9f));
    }

    /// <summary>A burst of glass crumbs from the pane's middle, falling to the ground.</summary>
    private static ParticleSystem AddShards(Runtime runtime, SceneObject pane, int count, Color color)
    {
        var bounds = MeshBounds(pane);
        var o = runtime.CreateObject(ShardsObjectName, pane.Node);
        o.Node.LocalPosition = bounds.Center;
        var shards = o.AddComponent<ParticleSystem>();
        shards.Looping = false;
        shards.PlayOnActivation = false;
        shards.Duration = 0.1f;
        shards.EmissionRate = 0f;
        shards.Bursts.Add(new ParticleBurst { Time = 0f, Count = count });
        shards.MaxParticles = count;
        shards.StartLifetime = 1.4f;
        shards.StartSpeed = 2.2f;
        shards.StartSize = 0.045f;
        shards.StartColor = color;
        shards.EndColor = Color.White.WithAlpha(0.6f);
        shards.GravityScale = 1f;
        shards.ShapeRadius = MathF.Min(bounds.Extents.X, MathF.Min(bounds.Extents.Y, bounds.Extents.Z)) + 0.15f;
        shards.ShapeAngle = 180f;
        shards.Drag = 0.3f;
        return shards;
    }

    private static void AddPanel(SceneObject o, CarBodyPart part, CarDamageDesign design)
    {
        var bounds = MeshBounds(o);
        var mesh = o.GetComponent<MeshFilter>()!.SharedMesh!;
        // Part of the car's body while attached; the panel's own once it hangs loose.
        var box = o.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = Vector3.Max(bounds.Size, new Vector3(0.04f));

        var panel = o.AddComponent<DetachableObject>();
        var kind = part switch
        {
            CarBodyPart.Hood => design.Hood,
            CarBodyPart.TrunkLid => design.TrunkLid,
            CarBodyPart.DoorLeft or CarBodyPart.DoorRight => design.Door,
            _ => design.Bumper,
        };
        panel.Mass = kind.Mass;
        panel.LooseForce = kind.LooseForce;
        panel.BreakForce = kind.BreakForce;
        panel.AngularDrag = 0.5f;
        // A panel knocked loose is usually still inside what hit it: colliding there would fling
        // it off its hinge at once. It swings free until it falls off.
        panel.DisableCollidersBeetwenLoseAndDetach = true;
        panel.DamageCheckPoints = CheckPoints(mesh, bounds);
        panel.Joints = part switch
        {
            CarBodyPart.Hood => HoodHinges(bounds, design),
            CarBodyPart.TrunkLid => [TrunkHinge(bounds, design)],
            CarBodyPart.DoorLeft => [DoorHinge(bounds, design, left: true)],
            CarBodyPart.DoorRight => [DoorHinge(bounds, design, left: false)],
            _ => BumperHinges(bounds, design),
        };
    }

    /// <summary>
    /// Points on the panel's skin where hits are measured: the vertices nearest its middle and
    /// nearest the middles of its four quarters across its two longest sides.
    /// </summary>
    internal static Vector3[] CheckPoints(Mesh mesh, Bounds bounds)
    {
        var e = bounds.Extents;
        // The two longest axes of the panel.
        Vector3[] axes = [Vector3.UnitX * e.X, Vector3.UnitY * e.Y, Vector3.UnitZ * e.Z];
        Array.Sort(axes, (a, b) => b.LengthSquared().CompareTo(a.LengthSquared()));
        var u = axes[0] * 0.5f;
        var v = axes[1] * 0.5f;
        var c = bounds.Center;
        Vector3[] targets = [c, c + u + v, c + u - v, c - u + v, c - u - v];
        var vertices = mesh.Vertices;
        var points = new Vector3[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var best = vertices[0];
            foreach (var p in vertices)
                if (Vector3.DistanceSquared(p, targets[i]) < Vector3.DistanceSquared(best, targets[i]))
                    best = p;
            points[i] = best;
        }
        return points;
    }

    // Rear-hinged, it gapes at the front and the wind lifts it; front-hinged, it folds back over the windshield.
    private static PartJoint[] HoodHinges(Bounds b, CarDamageDesign d)
    {
        var rear = Hinge(new Vector3(b.Center.X, b.Max.Y, b.Min.Z), Vector3.UnitX, -d.HoodOpenAngle, 0f, -12f, d);
        rear.UseDetachSpeed = true;
        rear.carDirection = 1;
        rear.springTargetPositionMaxSpeed = -d.HoodOpenAngle;
        WindOn(ref rear, d);
        var front = Hinge(new Vector3(b.Center.X, b.Max.Y, b.Max.Z), Vector3.UnitX, 0f, d.HoodFlipAngle, 15f, d);
        front.UseDetachSpeed = true;
        front.carDirection = 1;
        front.springTargetPositionMaxSpeed = d.HoodFlipAngle;
        WindOn(ref front, d);
        return [rear, front];
    }

    private static PartJoint TrunkHinge(Bounds b, CarDamageDesign d) =>
        Hinge(new Vector3(b.Center.X, b.Max.Y, b.Max.Z), Vector3.UnitX, 0f, d.TrunkOpenAngle, 20f, d);

    // Hinged at its front edge: the wind shuts it while the car drives forward; standing or
    // reversing it swings open, and reversing fast for long enough tears it off.
    private static PartJoint DoorHinge(Bounds b, CarDamageDesign d, bool left)
    {
        float x = left ? b.Min.X : b.Max.X;
        // Turning about +y swings the rear of the left door out to -x with positive angles, of the right door with negative ones.
        float side = left ? 1f : -1f;
        var joint = Hinge(new Vector3(x, b.Center.Y, b.Max.Z), Vector3.UnitY,
            left ? 0f : -d.DoorOpenAngle, left ? d.DoorOpenAngle : 0f, side * DoorShutAngle, d);
        joint.UseDetachSpeed = true;
        joint.carDirection = -1;
        joint.springTargetPositionMaxSpeed = side * d.DoorHangAngle;
        WindOn(ref joint, d);
        return joint;
    }

    private const float DoorShutAngle = 4f; // degrees: the wind never quite closes a door that has lost its latch

    // Hanging from either end, the other end drops toward the road and drags there.
    private static PartJoint[] BumperHinges(Bounds b, CarDamageDesign d)
    {
        const float inset = 0.08f; // m in from the bumper's end
        var axis = Vector3.UnitZ;
        // About +z, positive angles lift +x: hung from the left end the right end droops with negative angles.
        var fromLeft = Hinge(new Vector3(b.Min.X + inset, b.Center.Y, b.Center.Z), axis, -d.BumperDroopAngle, 0f, -d.BumperDroopAngle, d);
        var fromRight = Hinge(new Vector3(b.Max.X - inset, b.Center.Y, b.Center.Z), axis, 0f, d.BumperDroopAngle, d.BumperDroopAngle, d);
        SpeedTearOff(ref fromLeft, d);
        SpeedTearOff(ref fromRight, d);
        return [fromLeft, fromRight];
    }

    private static void SpeedTearOff(ref PartJoint joint, CarDamageDesign d)
    {
        joint.UseDetachSpeed = true;
        joint.carDirection = 1;
        joint.springTargetPositionMaxSpeed = joint.springTargetPosition;
        WindOn(ref joint, d);
    }

    private static void WindOn(ref PartJoint joint, CarDamageDesign d)
    {
        joint.springForceMaxSpeed = d.WindSpring;
        joint.maxDetachSpeed = d.DetachSpeed;
        joint.DetachTime = d.DetachTime;
    }

    private static PartJoint Hinge(Vector3 anchor, Vector3 axis, float min, float max, float rest, CarDamageDesign d) => new()
    {
        hingeAnchor = anchor,
        hingeAxis = axis,
        useLimits = true,
        minLimit = min,
        maxLimit = max,
        bounciness = 0.2f,
        useSpring = true,
        springTargetPosition = rest,
        springForce = d.HingeSpring,
        springDamper = d.HingeDamper,
    };

    // Switched off while the wheel is on; a wheel that falls off rolls away on it.
    private static void AddLooseWheelCollider(Wheel wheel)
    {
        var view = wheel.WheelView?.Object;
        if (view is null || view.GetComponentInChildren<Collider>(includeInactive: true) is not null)
            return;
        if (view.GetComponent<MeshFilter>()?.SharedMesh is not { } tyre)
            return;
        var collider = view.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = tyre;
        collider.Enabled = false;
    }

    private static DamageableObject AddEngine(Runtime runtime, SceneObject root, Vector3 position, CarDamageDesign design)
    {
        var o = runtime.CreateObject(EngineObjectName, root.Node);
        o.Node.LocalPosition = position;
        var engine = o.AddComponent<DamageableObject>();
        engine.Health = design.EngineHealth;
        engine.MaxDamage = design.EngineMaxDamage;
        return engine;
    }

    private static VehicleDamageController AddController(CarController car, CarDamageDesign design)
    {
        var controller = car.Object.AddComponent<VehicleDamageController>();
        controller.DamageFactor = design.DamageFactor;
        controller.MaxDeformRadiusInMaxMag = design.MaxDeformRadius;
        controller.DeformMultiplier = design.DeformMultiplier;
        controller.MaxVertexDisplacement = design.MaxVertexDisplacement;
        controller.DamageDistanceCurve = design.DistanceCurve.Clone();
        controller.UseNoise = design.UseNoise;
        controller.NoiseSize = design.NoiseSize;
        controller.SmoothMeshRestore = design.SmoothRepair;
        controller.SmoothRestoreSpeed = design.RepairSpeed;
        // Wheels fall off and tilt rather than dent; the steering wheel sits inside.
        foreach (var wheel in car.Wheels)
            controller.IgnoreFindInChildsMeshesAndColliders.Add(wheel.Node);
        if (car.SteerWheel?.Object.GetComponent<MeshFilter>() is { } steeringWheel)
            controller.IgnoreDeformMeshes.Add(steeringWheel);
        return controller;
    }

    private static Bounds MeshBounds(SceneObject o) => o.GetComponent<MeshFilter>()?.SharedMesh?.Bounds ?? default;
}
