/*
 * Checks what a VehicleController works out and reports without any wheels: its base views, size,
 * visibility, collision events and its refusal to repair. Most tests build a small car through
 * BareVehicle, which makes a template and instantiates it, so the controller starts up with its
 * meshes already in place. Time only passes through RunFrames, at 0.02 s a frame, and the expected
 * results depend on how many frames have run.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

[Collection(SharedStateCollection.Name)]
public sealed class VehicleControllerTests : IDisposable
{
    /// <summary>
    /// Every test gets its own runtime here, and Dispose asks for a new one again so that nothing
    /// built by a test stays behind. The collection attribute keeps tests that share this state
    /// from running in parallel.
    /// </summary>
    private readonly Runtime _rt = GameStatics.FreshRuntime();

    public void Dispose() => GameStatics.FreshRuntime();

    /// <summary>A bare vehicle: a body, a centre-of-mass marker and one box mesh per given size, side by side along x.</summary>
    private VehicleController BareVehicle(params Vector3[] meshSizes)
    {
        var template = _rt.CreateTemplate("Bare", root =>
        {
            root.AddComponent<RigidBody>().Mass = 800f;
            root.AddComponent<BoxCollider>();
            var com = _rt.CreateObject("COM", root.Node);
            for (int i = 0; i < meshSizes.Length; i++)
            {
                var mesh = _rt.CreateObject("Mesh " + i, root.Node);
                mesh.Node.LocalPosition = new Vector3(i * 0.1f, 0f, 0f);
                mesh.AddMeshRenderer(MeshPrimitives.Box(meshSizes[i]), new Material("grey"));
            }
            root.AddComponent<VehicleController>().COM = com.Node;
        });
        return _rt.Instantiate(template).GetComponent<VehicleController>()!;
    }

    [Fact]
    public void Left_empty_the_base_views_take_the_largest_mesh_and_the_first_one_wins_ties()
    {
        // Squared size lengths 22.25, 3 and 16.5.
        var vehicle = BareVehicle(new Vector3(4f, 1.5f, 2f), new Vector3(1f, 1f, 1f), new Vector3(0.5f, 0.5f, 4f));
        Assert.Equal(["Mesh 0"], vehicle.BaseViews.Select(v => v.Name));

        // Both boxes have a squared size length of 14 (1 + 4 + 9), so only their order can decide.
        var tie = BareVehicle(new Vector3(1f, 2f, 3f), new Vector3(3f, 2f, 1f));
        Assert.Equal(["Mesh 0"], tie.BaseViews.Select(v => v.Name));
    }

    [Fact]
    public void The_size_is_the_longest_side_of_the_bounds()
    {
        var vehicle = BareVehicle(new Vector3(2f, 1.6f, 4.4f));
        Assert.Equal(4.4f, vehicle.Size, 4);
        Assert.Equal(new Vector3(2f, 1.6f, 4.4f), vehicle.Bounds.Size);
    }

    [Fact]
    public void Authored_base_views_are_kept()
    {
        var template = _rt.CreateTemplate("Authored", root =>
        {
            root.AddComponent<RigidBody>();
            var small = _rt.CreateObject("Small", root.Node);
            var smallRenderer = small.AddMeshRenderer(MeshPrimitives.Box(Vector3.One * 0.2f), new Material("a"));
            var big = _rt.CreateObject("Big", root.Node);
            big.AddMeshRenderer(MeshPrimitives.Box(Vector3.One * 3f), new Material("b"));
            var vehicle = root.AddComponent<VehicleController>();
            vehicle.COM = root.Node;
            vehicle.BaseViews = [smallRenderer];
        });
        var copy = _rt.Instantiate(template).GetComponent<VehicleController>()!;
        Assert.Equal(["Small"], copy.BaseViews.Select(v => v.Name));
        // The size still comes from the 3 m box, so choosing the base views by hand does not
        // narrow what is measured.
        Assert.Equal(3f, copy.Size, 4);
    }

    [Fact]
    public void Visibility_is_checked_at_most_every_half_second()
    {
        _rt.AddSystem(new RenderSystem(_rt, new HeadlessRenderBackend()));
        var eye = _rt.CreateObject("Camera");
        eye.Node.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>();
        var vehicle = BareVehicle(new Vector3(2f, 1.5f, 4f));
        // There is no floor here, so gravity would pull the car out of the camera's view and spoil
        // the check.
        vehicle.RB.UseGravity = false;

        _rt.RunFrames(30); // past the first half second
        Assert.True(vehicle.VehicleIsVisible);

        eye.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // looks away
        // These two frames bring the time to 0.64 s, between the checks due at about 0.5 and 1 s.
        // The renderer already knows it is unseen while the controller keeps its old answer; 26
        // more frames reach 1.16 s, past the next check.
        _rt.RunFrames(2);
        Assert.False(vehicle.BaseViews[0].IsVisible);
        Assert.True(vehicle.VehicleIsVisible); // still the answer of the last check
        _rt.RunFrames(26);
        Assert.False(vehicle.VehicleIsVisible);
    }

    [Fact]
    public void Collisions_are_passed_on_when_they_start_and_each_step_while_they_last()
    {
        var floor = _rt.CreateObject("Floor");
        floor.Node.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var vehicle = BareVehicle(Vector3.One);
        vehicle.Node.Position = new Vector3(0f, 1f, 0f);

        var heard = new List<string>();
        vehicle.CollisionAction += (v, c) => heard.Add($"start {v == vehicle} {c.Object.Name}");
        vehicle.CollisionStayAction += (v, c) => heard.Add("stay");
        _rt.RunFrames(60);

        Assert.Equal("start True Floor", heard[0]);
        // The box stays in contact after landing, so a second start would mean that a lasting
        // contact was taken for a new one.
        Assert.Single(heard, h => h.StartsWith("start"));
        Assert.True(heard.Count(h => h == "stay") > 10);
    }

    [Fact]
    public void A_repair_without_a_damage_controller_is_reported_and_changes_nothing()
    {
        var vehicle = BareVehicle(Vector3.One);
        vehicle.Node.Position = new Vector3(3f, 4f, 5f);
        // A position and a velocity other than zero are set so that a reset slipping through would
        // show, as it would move the car and stop it.
        vehicle.RB.Velocity = new Vector3(0f, 0f, 2f);
        int components = vehicle.Object.GetComponents<Component>().Count;
        int resets = 0;
        vehicle.BeforeResetVehicleAction += () => resets++;

        vehicle.RestoreVehicle();

        Assert.Single(_rt.Log.Errors, e => e.Text == "VehicleDamageController component not found");
        Assert.Equal(new Vector3(3f, 4f, 5f), vehicle.Node.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), vehicle.RB.Velocity);
        Assert.Equal(components, vehicle.Object.GetComponents<Component>().Count); // none was added to do it
        Assert.Equal(0, resets);
    }
}
