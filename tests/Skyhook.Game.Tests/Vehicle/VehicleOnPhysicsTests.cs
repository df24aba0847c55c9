/*
 * Runs the test car on simulated physics and compares what the controller and wheels report with
 * values worked out by hand. A typical test lays a floor and a ground registry, spawns the car
 * from a template, runs frames until it settles, then changes a velocity, torque or wheel and runs
 * more. One frame is 0.02 s, so frame counts stand for times. Tests that look at wheel models call
 * WatchFromBehind first, because the models are posed only while the car is seen. The runtime and
 * the settings object are shared by the helpers within one test.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>The test car on real bodies and wheel colliders: standing, measuring, moving, resetting, losing and getting back wheels.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class VehicleOnPhysicsTests : IDisposable
{
    private const int AiLayer = 9;
    private readonly Runtime _rt;
    /// <summary>
    /// Kept in a field because the registered Settings refer to this same object: a test can change
    /// a value halfway and the vehicle reads it from then on.
    /// </summary>
    private readonly GameSettings _settings = new() { LayerForAiDetection = new Layer(AiLayer) };

    public VehicleOnPhysicsTests()
    {
        // The settings are registered before any car exists, since a car reads its detection layer
        // from them while it is being set up.
        _rt = GameStatics.FreshRuntime();
        _rt.Resources.Register(Settings.ResourceName, () => new Settings { GameSettings = _settings, ResourcesSettings = new ResourcesSettings() });
        _rt.AddPhysics();
    }

    public void Dispose() => GameStatics.FreshRuntime();

    /// <summary>
    /// The floor and the registry are made before the car, so its wheels find a surface from their
    /// first step. The default height of 0.3 m leaves a short drop, and the caller must run frames
    /// before the car stands.
    /// </summary>
    private TestVehicle SpawnOnFloor(float heading = 0f, Vector3? at = null)
    {
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        return TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), at ?? new Vector3(0f, 0.3f, 0f), heading);
    }

    /// <summary>A camera behind the origin looking along +z, so the car counts as seen and its wheels are posed.</summary>
    private void WatchFromBehind()
    {
        _rt.AddSystem(new RenderSystem(_rt, new HeadlessRenderBackend()));
        var eye = _rt.CreateObject("Camera");
        eye.Node.Position = new Vector3(0f, 4f, -14f);
        eye.AddComponent<Camera>();
    }

    /// <summary>
    /// Taken from where the forward axis points on the ground: +z gives 0 and +x gives 90. It is
    /// worked out here independently of VehicleBodyMath.
    /// </summary>
    private static float Heading(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_car_settles_on_its_four_wheels_with_the_centre_of_mass_at_the_marker()
    {
        var car = SpawnOnFloor();
        _rt.RunFrames(150);

        Assert.True(car.Controller.VehicleIsGrounded);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, w.Name));
        Assert.All(car.Wheels, w => Assert.InRange(w.SuspensionPos, 0.05f, 0.95f));
        Assert.InRange(car.Controller.CurrentSpeed, 0f, 0.05f);
        Assert.Equal(new Vector3(0f, 0.35f, 0f), car.Body.CenterOfMass);
        // The wheel nodes sit 0.5 m above the car's origin, so this is their height too. With a
        // tyre radius of 0.35 m, 0.35 means a fully compressed spring and 0.5 means the wheel
        // hangs 0.15 m below its node, half of the 0.3 m travel.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Root.Node.Rotation).Y > 0.999f, "the car stands level");
        // The wheels carry it: the shell's underside (0.5 m above the origin) stays well clear of the floor.
        Assert.InRange(car.Root.Node.Position.Y + 0.5f, 0.35f, 0.5f);
        Assert.All(car.Wheels, w => Assert.Equal(GroundType.Asphalt, w.CurrentGroundConfig!.GroundType));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Bounds_and_the_AI_detection_box_are_measured_along_the_cars_own_axes(float heading)
    {
        var car = SpawnOnFloor(heading);
        var vehicle = car.Controller;

        // Body mesh 1.8 x 0.8 x 4.4 at y 0.8; the tyres reach 0.925 m sideways and down to y 0.15.
        Assert.Equal(1.85f, vehicle.Bounds.Size.X, 3);
        // The mesh top is at 0.8 + 0.4 = 1.2 and the tyre bottom at 0.5 - 0.35 = 0.15, which gives
        // a height of 1.05 and a centre at 0.675. The width is twice 0.8 + 0.125. At a heading of
        // 90 degrees, a box along the world axes would have width and length swapped.
        Assert.Equal(1.05f, vehicle.Bounds.Size.Y, 3);
        Assert.Equal(4.4f, vehicle.Bounds.Size.Z, 3);
        Assert.Equal(new Vector3(0f, 0.675f, 0f), vehicle.Bounds.Center, new Vector3Comparer(1e-3f));
        Assert.Equal(4.4f, vehicle.Size, 3);
        Assert.Equal(heading, Heading(car.Root.Node.Rotation), 2);
        Assert.Equal(["BodyMesh"], vehicle.BaseViews.Select(v => v.Name));

        // The vehicle makes this child itself; the template has none. Single also fails if a
        // second one were added.
        var detection = car.Root.Node.Children.Single(c => c.Object.Name == VehicleController.AiDetectionObjectName).Object;
        Assert.Equal(AiLayer, detection.Layer);
        var box = detection.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(vehicle.Bounds.Size, box.Size);
        Assert.Equal(vehicle.Bounds.Center, box.Center);

        // AI drivers look for cars on that layer: a ray masked to it finds this car's box.
        _rt.RunFrames(1);
        var across = Vector3.Transform(Vector3.UnitX, car.Root.Node.Rotation);
        // The ray starts 10 m to the car's left at the height of the box centre and runs along the
        // car's own right axis. It therefore meets the side face after 10 - 0.925 = 9.075 m at
        // either heading.
        var origin = car.Root.Node.TransformPoint(vehicle.Bounds.Center) - across * 10f;
        Assert.True(_rt.Physics.Raycast(origin, across, out var hit, 20f, layerMask: 1 << AiLayer));
        Assert.Same(box, hit.Collider);
        Assert.InRange(hit.Distance, 10f - 0.925f - 1e-3f, 10f - 0.925f + 1e-3f);
    }

    [Fact]
    public void Without_a_marker_or_meshes_the_car_logs_once_each_and_keeps_working()
    {
        TestVehicle.Floor(_rt);
        var template = TestVehicle.Template(_rt, root =>
        {
            root.GetComponent<VehicleController>()!.COM = null;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                r.Enabled = false; // switched-off renderers are not measured
        });
        var car = TestVehicle.Spawn(_rt, template, new Vector3(0f, 0.3f, 0f));
        _rt.RunFrames(100);

        // A hundred frames have run by now, so a message repeated every frame would fail the
        // Single check.
        Assert.Single(_rt.Log.Errors, e => e.Text.Contains("COM"));
        Assert.Single(_rt.Log.Errors, e => e.Text.Contains("no mesh renderer"));
        Assert.Equal(default, car.Controller.Bounds);
        Assert.Equal(0f, car.Controller.Size);
        Assert.Empty(car.Controller.BaseViews);
        // Standing is read from the wheel colliders, so it does not depend on the marker or on any
        // renderer.
        Assert.True(car.Controller.VehicleIsGrounded);
    }

    [Theory]
    [InlineData(0f, 0f, 4f, 0f, 1)] // straight ahead
    [InlineData(0f, 4f, -1f, 104.04f, -1)] // sliding to the right and a little back
    [InlineData(0f, -4f, 1f, -75.96f, 1)] // sliding to the left and a little forward
    [InlineData(0f, 0f, -4f, 180f, -1)] // reversing
    [InlineData(90f, 4f, 0f, 0f, 1)] // turned right and driving along +x
    [InlineData(90f, -1f, 4f, -104.04f, -1)] // turned right, sliding to its left and a little back
    public void Speed_angle_and_direction_follow_the_bodys_velocity(float heading, float vx, float vz, float angle, int direction)
    {
        var car = SpawnOnFloor(heading);
        _rt.RunFrames(100);
        // The velocity is given in world axes and the angle is expected in the car's. At a heading
        // of 90 degrees the car's forward is +x and its right is -z, so (-1, 4) is 1 back and 4 to
        // the left: -104.04 degrees.
        car.Body.Velocity = new Vector3(vx, 0f, vz);
        _rt.RunFrames(1);

        var vehicle = car.Controller;
        float speed = new Vector2(vx, vz).Length();
        // The lower bound is looser because the tyres already act on the body during the single
        // step, and a sideways slide loses some speed in it.
        Assert.InRange(vehicle.CurrentSpeed, speed - 0.5f, speed + 0.05f); // one step of tyre grip
        float measured = MathF.Abs(angle) == 180f ? MathF.Abs(vehicle.VelocityAngle) : vehicle.VelocityAngle;
        Assert.InRange(measured, angle - 3f, angle + 3f);
        Assert.Equal(direction, vehicle.VehicleDirection);
        Assert.Equal(vehicle.CurrentSpeed * 3.6f, vehicle.SpeedInHour, 3);
        // No frame runs between the two readings, so the speed in display units has to follow the
        // setting at once. The factors turn metres per second into kilometres and miles per hour.
        _settings.EnumMeasurementSystem = MeasurementSystem.Mile;
        Assert.Equal(vehicle.CurrentSpeed * 2.236936f, vehicle.SpeedInHour, 3);
    }

    [Fact]
    public void Reset_puts_a_car_on_its_roof_back_on_its_wheels_two_metres_up_heading_kept()
    {
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0f, 1.5f, 0f), 30f);
        // The roll comes second in the product, so it acts about the car's own forward axis and
        // the heading of 30 degrees survives. The frames that follow let the car drop and come to
        // rest upside down.
        car.Root.Node.Rotation = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        _rt.RunFrames(150);
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Root.Node.Rotation).Y < -0.9f, "the car lies on its roof");
        Assert.False(car.Controller.VehicleIsGrounded);

        var order = new List<string>();
        var before = car.Root.Node.Position;
        // Each handler notes the height at the moment it is called. The first must still see the
        // old position and the second the car already lifted by 2 m, which fixes the order of
        // event, move, event.
        car.Controller.BeforeResetVehicleAction += () => order.Add($"before {car.Root.Node.Position == before}");
        car.Controller.AfterResetVehicleAction += () => order.Add($"after {car.Root.Node.Position.Y - before.Y:0.00}");
        car.Controller.ResetVehicle();

        Assert.Equal(["before True", "after 2.00"], order);
        // Nothing has been stepped since the reset, so these checks see what the reset itself did.
        // Leftover speed or spin would carry the car away from the upright pose as it falls.
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        Assert.Equal(Vector3.Zero, car.Body.AngularVelocity);
        Assert.Equal(30f, Heading(car.Root.Node.Rotation), 1);
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Root.Node.Rotation).Y > 0.9999f);

        _rt.RunFrames(150);
        Assert.True(car.Controller.VehicleIsGrounded);
        Assert.Equal(30f, Heading(car.Root.Node.Rotation), 0);

        // A wreck without wheels comes to rest on its shell and sleeps; a reset still lets it fall again.
        foreach (var w in car.Wheels)
            w.Kill();
        // The wait ends as soon as the body sleeps and gives up after 500 frames, or 10 s; the
        // check below then fails instead of the test hanging.
        for (int i = 0; i < 500 && !car.Body.IsSleeping; i++)
            _rt.RunFrames(1);
        Assert.True(car.Body.IsSleeping);
        float restY = car.Root.Node.Position.Y;
        car.Controller.ResetVehicle();
        // A body left asleep would hang 2 m up. Coming back to within 2 cm of its earlier rest
        // height shows that the reset woke it.
        _rt.RunFrames(100);
        Assert.InRange(car.Root.Node.Position.Y, restY - 0.02f, restY + 0.02f);
    }

    [Fact]
    public void A_killed_wheel_falls_off_and_rolls_the_car_stops_counting_it_and_restore_puts_it_back()
    {
        WatchFromBehind();
        var car = SpawnOnFloor();
        _rt.RunFrames(100);
        var wheel = car.Wheel("FL");
        var view = wheel.WheelView!;
        // The rim is the model's only child, and its rotation is kept here because damage tilts it
        // and the restore must bring back exactly this value.
        var rim = view.Children[0];
        var rimRotation = rim.LocalRotation;
        var loose = view.Object.GetComponent<SphereCollider>()!;

        wheel.SetDamage(20f);
        // A hit of 20 tilts the rim by 1 degree and a second one brings it to 2, so the tilts add
        // up on the rim while the wheel stays attached.
        Assert.Equal(1f, AngleBetween(rimRotation, rim.LocalRotation), 2);
        wheel.SetDamage(20f);
        Assert.Equal(2f, AngleBetween(rimRotation, rim.LocalRotation), 2);
        wheel.Kill();

        // These checks come before any further frame, so Kill must do the whole handover at once:
        // the model leaves the car, the wheel and its collider switch off, and the model's own
        // collider and a body with the wheel's mass take over.
        Assert.Null(view.Parent);
        Assert.False(wheel.Enabled);
        Assert.False(wheel.WheelCollider.Enabled);
        Assert.True(loose.Enabled);
        var body = view.Object.GetComponent<RigidBody>()!;
        Assert.Equal(wheel.WheelCollider.Mass, body.Mass);
        Assert.False(wheel.IsGrounded);
        Assert.Equal(0f, wheel.CurrentForwardSlip);

        body.Velocity = new Vector3(-5f, 1f, 0f); // knocked off sideways, clear of the shell
        _rt.RunFrames(100);
        // The loose model rolls on its sphere collider, whose radius is that of the wheel, so its
        // centre rests one wheel radius above the floor.
        Assert.InRange(view.Position.Y, TestVehicle.WheelRadius - 0.05f, TestVehicle.WheelRadius + 0.05f);
        Assert.True(view.Position.X < -1.5f, $"the loose wheel rolled away to {view.Position}");
        Assert.False(wheel.IsGrounded);
        Assert.True(car.Controller.VehicleIsGrounded); // three wheels still stand

        foreach (var other in car.Wheels.Where(w => w != wheel))
            other.Kill();
        // One frame is run because the controller's grounded state is looked at only after it has
        // had a step without any wheels.
        _rt.RunFrames(1);
        Assert.False(car.Controller.VehicleIsGrounded);

        car.Body.Velocity = Vector3.Zero;
        // The car is lifted before the restore because its shell has begun to sink without wheels.
        // The extra 0.6 m gives the returning wheels room above the floor.
        car.Root.Node.Position += new Vector3(0f, 0.6f, 0f);
        foreach (var w in car.Wheels)
            w.RestoreObject();

        Assert.Same(wheel.Node, view.Parent);
        // Right after the restore the model's body is only switched off; it is gone from the
        // object once frames have run, as checked further down.
        Assert.False(body.Enabled);
        Assert.False(loose.Enabled);
        Assert.Equal(rimRotation, rim.LocalRotation);
        Assert.Equal(100f, wheel.Health);
        Assert.True(wheel.Enabled && wheel.WheelCollider.Enabled);

        _rt.RunFrames(150);
        Assert.Null(view.Object.GetComponent<RigidBody>());
Assert.True(car.Controller.VehicleIsGrounded);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, w.Name));
        // The model has been drawn back to its wheel.
        Assert.True(Vector3.Distance(view.Position, wheel.Position) < 0.01f, $"model at {view.Position}, wheel at {wheel.Position}");
    }

    [Fact]
    public void Seen_wheels_pose_their_models_steered_spinning_and_on_the_suspension_with_the_hub_not_spinning()
    {
        WatchFromBehind();
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        // The hub is added while the template is being built, so the spawned wheel has it from the
        // start. It is a sibling of the model under the wheel node, which lets their local
        // positions and rotations be compared directly.
        var template = TestVehicle.Template(_rt, root =>
        {
            var node = root.Node.Children.Single(c => c.Object.Name == "Wheel FL");
            var hub = _rt.CreateObject("Hub FL", node);
            node.Object.GetComponent<Wheel>()!.WheelHub = hub.Node;
        });
        var car = TestVehicle.Spawn(_rt, template, new Vector3(0f, 0.3f, 0f));
        var wheel = car.Wheel("FL");
        var view = wheel.WheelView!;
        var hub = wheel.WheelHub!;
        _rt.RunFrames(100);

        // At rest the model sits where the collider puts the wheel.
        Assert.True(Vector3.Distance(view.Position, wheel.Position) < 0.005f, $"model {view.Position}, wheel {wheel.Position}");
        Assert.Equal(view.LocalPosition, hub.LocalPosition);

        wheel.SetSteerAngle(20f);
        // All four wheels are driven, not just the rear pair, so the steered front wheel is turned
        // by its own torque as well.
        foreach (var w in car.Wheels)
            w.SetMotorTorque(500f, false);
        _rt.RunFrames(60);

        Assert.True(car.Controller.CurrentSpeed > 1f, $"speed {car.Controller.CurrentSpeed}, asleep {car.Body.IsSleeping}");
        Assert.True(wheel.RPM > 10f);
        // The hub shows steer (and lean) only: its forward axis is the steered rolling direction.
        var hubForward = Vector3.Transform(Vector3.UnitZ, hub.LocalRotation);
        Assert.Equal(20f, MathF.Atan2(hubForward.X, hubForward.Z) * 180f / MathF.PI, 0);
        // The model adds the spin about the steered axle: the axle direction is the hub's.
        var viewAxle = Vector3.Transform(Vector3.UnitX, view.LocalRotation);
        var hubAxle = Vector3.Transform(Vector3.UnitX, hub.LocalRotation);
        Assert.True(Vector3.Dot(viewAxle, hubAxle) > 0.9999f);
        // A quaternion and its negative are the same rotation, so a dot product close to either 1
        // or -1 would mean that the two poses agree. Both ends are therefore ruled out.
        Assert.True(Quaternion.Dot(view.LocalRotation, hub.LocalRotation) is < 0.9999f and > -0.9999f, "the model spins, the hub does not");
    }

    [Fact]
    public void A_bike_wheel_model_only_spins_and_moves_back_to_where_it_started_on_restore()
    {
        WatchFromBehind();
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt, bikeWheels: true), new Vector3(0f, 0.3f, 0f));
        var wheel = (BikeWheel)car.Wheel("RL");
        var view = wheel.WheelView!;
        var start = view.LocalPosition;
        foreach (var w in car.Wheels)
            w.SetMotorTorque(500f, false);
        _rt.RunFrames(80);

        Assert.True(wheel.RPM > 10f);
        Assert.Equal(start, view.LocalPosition); // the bike places its wheels itself
        // Spinning about x leaves the x axis where it was, so any steer or lean would show here as
        // a turned axle. The check after it makes sure the model has turned at all.
        var axle = Vector3.Transform(Vector3.UnitX, view.LocalRotation);
        Assert.True(axle.X > 0.9999f, $"spin about the right axis only, axle {axle}");
        Assert.NotEqual(Quaternion.Identity, view.LocalRotation);

        var nodeStart = wheel.Node.LocalPosition;
        // The offset is added to the local position of the wheel node and of the model alike, and
        // RestoreObject has to undo both.
        wheel.MoveObject(new Vector3(0f, 0f, 0.1f));
        Assert.Equal(nodeStart + new Vector3(0f, 0f, 0.1f), wheel.Node.LocalPosition);
        Assert.Equal(start + new Vector3(0f, 0f, 0.1f), view.LocalPosition);

        wheel.RestoreObject();
        Assert.Equal(nodeStart, wheel.Node.LocalPosition);
        Assert.Equal(start, view.LocalPosition);
    }

    [Fact]
    public void Each_wheel_takes_the_sand_grip_as_it_rolls_onto_a_sand_pad()
    {
        var car = SpawnOnFloor();
        var pad = _rt.CreateObject("SandPad");
        pad.Node.Position = new Vector3(0f, 0.01f, 15f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.02f, 20f); // from z = 5 to 25, 1 cm above the floor
        // The floor has no ground entity and so counts as the registry's default, asphalt. Only
        // the pad names its surface, and the front wheels, starting at z = 1.35, have to roll
        // about 3.65 m to reach it.
        pad.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        _rt.RunFrames(50);

        var arrived = new Dictionary<string, int>();
        foreach (var w in car.Wheels.Where(w => w.DriveWheel))
            w.SetMotorTorque(600f, false);
        // Stepping one frame at a time records the first step on sand for each wheel. The loop
        // stops when all four have arrived, or after 400 steps (8 s) so that a stuck car fails the
        // count below.
        for (int step = 0; step < 400 && arrived.Count < 4; step++)
        {
            _rt.RunFrames(1);
            foreach (var w in car.Wheels)
            {
                bool onSand = w.CurrentGroundConfig!.GroundType == GroundType.Sand;
                if (onSand && !arrived.ContainsKey(w.Name))
                {
                    arrived[w.Name] = step;
                    // The pad begins at z = 5; the 0.1 m of slack allows for where on the tyre the
                    // contact is found.
                    Assert.True(w.HitPoint.Z > 4.9f, $"{w.Name} on sand at {w.HitPoint}");
                    Assert.Equal(0.6f, w.WheelCollider.ForwardFriction.Stiffness);
                }
                // Surface and grip are compared in the same step, so a wheel may not change one
                // before the other.
                if (!onSand)
                    Assert.Equal(1f, w.WheelCollider.ForwardFriction.Stiffness);
            }
        }

        Assert.Equal(4, arrived.Count);
        // The car drives forward, so on each side the front wheel must get there first. This would
        // fail if one reading were shared by the whole car.
        Assert.True(arrived["Wheel FL"] < arrived["Wheel RL"] && arrived["Wheel FR"] < arrived["Wheel RR"], string.Join(", ", arrived));
    }

    [Fact]
    public void Wheels_on_a_painted_terrain_read_the_surface_of_their_cells()
    {
        TestVehicle.Registry(_rt);
        var sandLayer = new Engine.Terrain.TerrainLayer("sand", Color.Yellow);
        var data = new Engine.Terrain.TerrainData(new Vector3(40f, 10f, 40f), 41, 40, new Engine.Terrain.TerrainLayer("road", Color.Gray), sandLayer);
        // The painted half starts at x = 20 in the terrain's own coordinates, and placing the
        // terrain at x = -20 brings that edge to world x = 0.
        data.PaintRect(20f, 0f, 40f, 40f, 1); // the half with x > 0 in world space is sand
        var ground = _rt.CreateObject("Terrain");
        ground.SetActive(false); // authored first, then brought to life as a loaded level is
        ground.Node.Position = new Vector3(-20f, 0f, -20f);
        ground.AddComponent<Engine.Terrain.Terrain>().TerrainData = data;
        ground.AddComponent<TerrainCollider>();
        var entity = ground.AddComponent<TerrainGroundEntity>();
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "sand", TextureIndex = 1, GroundType = GroundType.Sand });
        entity.CacheDominantTextures();
        ground.SetActive(true);

        // With the car at x = 0.05 the left wheels stand at -0.75 and the right ones at 0.85, one
        // pair on each side of the painted edge.
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0.05f, 0.3f, 0.1f));
        _rt.RunFrames(100);

        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, w.Name));
        Assert.Equal(GroundType.Asphalt, car.Wheel("FL").CurrentGroundConfig!.GroundType);
        Assert.Equal(GroundType.Asphalt, car.Wheel("RL").CurrentGroundConfig!.GroundType);
        Assert.Equal(GroundType.Sand, car.Wheel("FR").CurrentGroundConfig!.GroundType);
        Assert.Equal(GroundType.Sand, car.Wheel("RR").CurrentGroundConfig!.GroundType);
    }

    [Fact]
    public void A_spinning_drive_wheel_loses_side_grip_and_warms_up_then_cools_at_the_same_rate()
    {
        var car = SpawnOnFloor();
        _rt.RunFrames(50);
        var wheel = car.Wheel("RL");
        foreach (var w in car.Wheels.Where(w => w.DriveWheel))
            w.SetMotorTorque(3000f, false); // far past what the tyres hold: a burnout
        _rt.RunFrames(40);

        Assert.True(wheel.HasForwardSlip);
        Assert.Equal(wheel.CurrentForwardSlip / 0.4f, wheel.ForwardSlipNormalized, 4); // the default forward curve peaks at a slip ratio of 0.4
        Assert.True(wheel.ForwardSlipNormalized > 2f, $"forward slip normalised {wheel.ForwardSlipNormalized}");
        Assert.Equal(1f, wheel.WheelCollider.ForwardFriction.Stiffness, 4);
        // The lost grip is sideways only: the same wheel keeps its full forward stiffness of 1
        // from the asphalt.
        Assert.Equal(0.3f, wheel.WheelCollider.SidewaysFriction.Stiffness, 4);
        float warm = wheel.WheelTemperature;
        // Forty frames are 0.8 s, at most 0.08. The lower bound of 0.07 leaves up to five steps
        // for the wheel to start slipping, as each step adds 0.002.
        Assert.InRange(warm, 0.07f, 0.08f); // 0.1 per second while slipping, from the first slipping step
        _rt.RunFrames(10);
        Assert.Equal(warm + 0.02f, wheel.WheelTemperature, 4);

        foreach (var w in car.Wheels)
            w.SetMotorTorque(0f, true);
        car.Root.Node.Position += new Vector3(0f, 3f, 0f); // off the ground: nothing slips
        // Two frames pass before the starting value is read, so the wheel has noticed that it is
        // off the ground. In the 0.24 s up to the last check the car falls about 0.3 m of its 3 m
        // and stays airborne.
        _rt.RunFrames(2);
        float lifted = wheel.WheelTemperature;
        _rt.RunFrames(10);
        Assert.Equal(lifted - 0.02f, wheel.WheelTemperature, 4);
        Assert.Equal(1f, wheel.WheelCollider.SidewaysFriction.Stiffness, 4);
    }

    [Fact]
    public void Without_a_default_surface_a_wheel_keeps_the_grip_of_the_last_surface_it_met()
    {
        var registryObject = _rt.CreateObject("GroundDetection");
        // The object stays inactive until its default type and configs are set, so it comes to
        // life with the complete registry.
        registryObject.SetActive(false);
        var registry = registryObject.AddComponent<GroundDetection>();
        registry.DefaultGroundType = GroundType.Dirt; // authored without a Dirt entry
        registry.Configs.Add(new GroundConfig { Caption = "Sand", GroundType = GroundType.Sand, WheelStiffness = 0.6f });
        registryObject.SetActive(true);
        TestVehicle.Floor(_rt).AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;

        // From 1 m the hanging tyres end 0.85 m above the floor (1 + 0.5 - 0.3 - 0.35), so the
        // first frame sees wheels that have not touched anything.
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0f, 1f, 0f));
        _rt.RunFrames(1);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded, w.Name));
        Assert.All(car.Wheels, w => Assert.Null(w.CurrentGroundConfig));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.WheelCollider.ForwardFriction.Stiffness)); // no surface met yet

        _rt.RunFrames(100);
        Assert.All(car.Wheels, w => Assert.Equal(GroundType.Sand, w.CurrentGroundConfig!.GroundType));
        Assert.All(car.Wheels, w => Assert.Equal(0.6f, w.WheelCollider.ForwardFriction.Stiffness));

        car.Root.Node.Position += new Vector3(0f, 3f, 0f);
        _rt.RunFrames(2);
        Assert.All(car.Wheels, w => Assert.Null(w.CurrentGroundConfig));
        // In the air the wheel has no config, as no default exists, yet its stiffness stays at the
        // 0.6 of the sand it left.
        Assert.All(car.Wheels, w => Assert.Equal(0.6f, w.WheelCollider.ForwardFriction.Stiffness));
        // This message must be absent: the registry made above is the one in use, and no other was
        // created in its place.
        Assert.DoesNotContain(_rt.Log.Messages, e => e.Text == "GroundDetection has been created");
    }

    [Theory]
    // body velocity across and along -> lateral slip (the tangent of the slip angle) read by hand;
    // the wheels do not turn on ice, so the forward slip ratio reads -1 (a lock) throughout.
    [InlineData(2f, 10f, 0.2f, 1f, false, 2.5f)]    // side slip at the sideways peak (0.2): the forward reading is the larger
    [InlineData(6f, 10f, 0.6f, 3f, true, 3f)]       // past the sideways asymptote (0.5): now the side reading is
    [InlineData(-6f, 10f, 0.6f, 3f, true, 3f)]      // sliding left reads the same magnitude
    public void A_car_sliding_on_ice_reads_its_slips_normalised_by_each_curves_own_extremum(
        float across, float along, float sideSlip, float sideNormalized, bool hasSideSlip, float slipNormalized)
    {
        var registryObject = _rt.CreateObject("GroundDetection");
        registryObject.SetActive(false);
        var registry = registryObject.AddComponent<GroundDetection>();
        registry.Configs.Add(new GroundConfig { Caption = "Asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f });
        // A stiffness of 0 takes away all tyre force, so the body keeps the velocity it is given
        // and the wheels are not turned by the ground. The Desert type serves only as a free key
        // for this surface.
        registry.Configs.Add(new GroundConfig { Caption = "Ice", GroundType = GroundType.Desert, WheelStiffness = 0f });
        registryObject.SetActive(true);
        TestVehicle.Floor(_rt).AddComponent<ObjectGroundEntity>().GroundType = GroundType.Desert;
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0f, 0.3f, 0f));
        _rt.RunFrames(100);

        car.Body.Velocity = new Vector3(across, 0f, along);
        // After 30 halvings the remaining gap is about a billionth of the first one, far below the
        // three decimals compared.
        _rt.RunFrames(30); // the smoothed slips halve their gap to the reading every step

        Assert.All(car.Wheels, w =>
        {
            Assert.Equal(0f, w.WheelCollider.SidewaysFriction.Stiffness);
            Assert.Equal(1f, w.CurrentForwardSlip, 3);
            Assert.Equal(2.5f, w.ForwardSlipNormalized, 3);   // the forward curve peaks at 0.4
            Assert.True(w.HasForwardSlip);                     // beyond its asymptote, 0.8
            // The slip is the sideways speed over the forward speed: 6 / 10 = 0.6, and divided by
            // the sideways peak of 0.2 it gives 3. The forward value is 1 / 0.4 = 2.5, and the
            // larger of the two is the wheel's overall slip.
            Assert.Equal(sideSlip, w.CurrentSidewaysSlip, 3);
            Assert.Equal(sideNormalized, w.SidewaysSlipNormalized, 3);
            Assert.Equal(hasSideSlip, w.HasSideSlip);
            Assert.Equal(slipNormalized, w.SlipNormalized, 3);
        });
    }

    [Fact]
    public void Dropped_onto_its_wheels_the_suspension_reports_its_travel_and_each_steps_change_of_it()
    {
        var car = SpawnOnFloor(at: new Vector3(0f, 0.8f, 0f));
        // The values kept from the previous round, travel, previous and wasGrounded, are therefore
        // what the wheel is expected to report in the next one.
        var wheel = car.Wheel("FL");
        // The wheel reads its collider at the start of each physics step: what the last step left.
        bool wasGrounded = false;
        float travel = 0f, previous = 0f;
        bool compressed = false, rebounded = false;
        for (int step = 0; step < 150; step++)
        {
            _rt.RunFrames(1);
            if (wasGrounded)
            {
                Assert.Equal(travel, wheel.SuspensionPos, 4);
                Assert.Equal(wheel.SuspensionPos - previous, wheel.SuspensionPosDiff, 5);
                // The two flags collect over the whole drop, so one step of clear compression and
                // one of rebound are enough.
                compressed |= wheel.SuspensionPosDiff > 0.01f;
                rebounded |= wheel.SuspensionPosDiff < -0.001f;
            }
            else
                Assert.Equal(0f, wheel.SuspensionPos);
            previous = wheel.SuspensionPos;
            // 0 at full droop, 0.3 m below the node's centre; 1 fully compressed at it.
            wheel.WheelCollider.GetWorldPose(out var centre, out _);
            // The wheel centre's height in the node's space runs from -0.3 to 0. A centre at -0.12
            // gives (-0.12 + 0.3) / 0.3 = 0.6.
            travel = Math.Clamp((wheel.Node.InverseTransformPoint(centre).Y + 0.3f) / 0.3f, 0f, 1f);
            wasGrounded = wheel.WheelCollider.IsGrounded;
        }
        Assert.True(compressed && rebounded, "the drop compresses the spring and it springs back");
        Assert.Equal(0f, wheel.SuspensionPosDiff, 4); // at rest
    }

    [Fact]
    public void A_solid_rear_axle_leans_both_its_wheels_alike_and_independent_front_wheels_each_on_its_own()
    {
        WatchFromBehind();
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        var template = TestVehicle.Template(_rt, root =>
        {
            // The names are "Wheel RL" and "Wheel RR" for the rear pair, so this text picks
            // exactly those two and leaves the front wheels independent.
            foreach (var w in root.GetComponentsInChildren<Wheel>())
                w.DependentSuspension = w.Name.Contains("Wheel R");
            // Loaded to the right: the right wheels sit deeper in their travel.
            root.GetComponent<VehicleController>()!.COM!.LocalPosition = new Vector3(0.6f, 0.35f, 0f);
        });
        var car = TestVehicle.Spawn(_rt, template, new Vector3(0f, 0.4f, 0f));
        _rt.RunFrames(150);

        // The lean about the wheel's forward axis, read from the model: positive tips its top to the right.
        static float Lean(Wheel w)
        {
            // The model also spins, but about this very axle, so the spin does not disturb the
            // reading. The wheels are not steered here, which leaves the lean as the only thing
            // that lifts one end of the axle.
            var axle = Vector3.Transform(Vector3.UnitX, w.WheelView!.LocalRotation);
            return MathF.Atan2(axle.Y, axle.X) * 180f / MathF.PI;
        }
        var (fl, fr, rl, rr) = (car.Wheel("FL"), car.Wheel("FR"), car.Wheel("RL"), car.Wheel("RR"));
        Assert.True(rr.SuspensionPos > rl.SuspensionPos + 0.1f, $"the load compresses the right side: {rr.SuspensionPos} against {rl.SuspensionPos}");
        // Solid axle: 4 degrees x the travel difference / 2, the same on both wheels.
        float solid = 4f * (rr.SuspensionPos - rl.SuspensionPos) * 0.5f;
        Assert.Equal(solid, Lean(rr), 1);
        Assert.Equal(solid, Lean(rl), 1);
        // Independent: each on its own travel, mirrored on the left.
        Assert.Equal(4f * (fr.SuspensionPos - 0.5f), Lean(fr), 1);
        Assert.Equal(-4f * (fl.SuspensionPos - 0.5f), Lean(fl), 1);
    }

    /// <summary>
    /// The absolute value treats a quaternion and its negative as the same rotation. The clamp is
    /// needed because rounding can push the dot product just above 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must have equal hashes, so
        /// one constant is used for all of them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
