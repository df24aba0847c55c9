/*
 * Checks how a CameraBrain shares the main camera between a rig and virtual cameras. In each frame
 * the Rig writes its position in LateUpdate, and while a view is live or a blend is running the
 * brain's pose has to win over it. Scene builds this set-up with one view switched off, and the
 * tests then activate objects, step the world and read the camera's pose. A change shows only
 * after a Step, and the expected blend positions rest on steps of 0.02 s.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class CameraRigTests
{
    private static readonly Vector3 RigSpot = new(0f, 2f, -8f);
    private static readonly Vector3 ViewSpot = new(20f, 6f, 0f);

    /// <summary>Places the camera every frame, as a player's follow rig would.</summary>
    private sealed class Rig : Component
    {
        public Vector3 Spot;
        protected override void LateUpdate() => Node.Position = Spot;
    }

    private static (HeadlessWorld World, Camera Camera, CameraBrain Brain, VirtualCamera View) Scene()
    {
        var world = new HeadlessWorld();
        var camera = world.AddCamera(RigSpot, name: "Main Camera");
        camera.FieldOfView = 60f;
        camera.Object.AddComponent<Rig>().Spot = RigSpot;
        var brain = camera.Object.AddComponent<CameraBrain>();
        var viewObject = world.Runtime.CreateObject("Ramp Cam", ViewSpot, Quaternion.Identity);
        var view = viewObject.AddComponent<VirtualCamera>();
        view.FieldOfView = 30f;
        // Switched off before the first step, so every test starts with the rig in charge and
        // picks the moment the view takes over.
        viewObject.SetActive(false);
        world.Step();
        return (world, camera, brain, view);
    }

    [Fact]
    public void AVirtualCameraTakesOverAndHandsBackBlendingOverTheBlendTime()
    {
        var (world, camera, brain, view) = Scene();
        Assert.Equal(0.5f, brain.BlendTime);
        Assert.Equal(RigSpot, camera.Node.Position);

        view.Object.SetActive(true);
        world.Step();                       // the switch: still where the rig put it
        Assert.Same(view, brain.LiveCamera);
        Assert.Equal(RigSpot, camera.Node.Position);
        // Twelve steps are 48% of the blend. The ranges leave room for easing: 36 to 54 degrees is
        // 20% to 80% of the way from 60 to 30.
        world.Step(12);                     // 0.24 s of 0.5 s
        float along = Vector3.Distance(RigSpot, camera.Node.Position) / Vector3.Distance(RigSpot, ViewSpot);
        Assert.InRange(along, 0.35f, 0.6f);
        Assert.InRange(camera.FieldOfView, 36f, 54f);
        // Steps 13 to 25 complete the half second. The equality checks are exact, so the blend
        // must end on the view's own values and not merely close to them.
        world.Step(13);                     // 0.5 s
        Assert.False(brain.IsBlending);
        Assert.Equal(ViewSpot, camera.Node.Position);
        Assert.Equal(30f, camera.FieldOfView);

        view.Object.SetActive(false);
        world.Step();
        // LiveCamera becomes null as soon as the view is off, while the blend back to the rig is
        // still running. IsBlending is what tells the two states apart.
        Assert.Null(brain.LiveCamera);
        Assert.True(brain.IsBlending);
        world.Step(12);
        Assert.InRange(Vector3.Distance(ViewSpot, camera.Node.Position) / Vector3.Distance(RigSpot, ViewSpot), 0.35f, 0.6f);
        world.Step(13);
        Assert.False(brain.IsBlending);
        Assert.Equal(RigSpot, camera.Node.Position);
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void WithNoViewLiveTheRigsPoseStandsAndARigThatMovedMeanwhileIsWhereTheCameraReturns()
    {
        var (world, camera, brain, view) = Scene();
        var rig = camera.Object.GetComponent<Rig>()!;
        rig.Spot = new Vector3(1f, 2f, 3f);
        world.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Node.Position);

        // With no blend time the view takes over completely within the step that notices it.
        brain.BlendTime = 0f;
        view.Object.SetActive(true);
        world.Step();
        Assert.Equal(ViewSpot, camera.Node.Position);
        // The rig keeps moving while the view is live. The camera must ignore it now but return to
        // this new spot, not to the one it left.
        rig.Spot = new Vector3(-4f, 2f, 0f);
        world.Step(3);
        Assert.Equal(ViewSpot, camera.Node.Position);

        view.Object.SetActive(false);
        world.Step();
        Assert.Equal(new Vector3(-4f, 2f, 0f), camera.Node.Position);
    }

    [Fact]
    public void FollowSitsAtTheOffsetInTheTargetsFrameLookAtFacesItAndNoTargetHoldsTheView()
    {
        var (world, camera, brain, view) = Scene();
        brain.BlendTime = 0f;
        // Turned 90 degrees about y, the car's +z axis points along world +x. The offset (0, 2,
        // -6) becomes (-6, 2, 0), and added to (5, 0, 5) it gives the expected (-1, 2, 5).
        var car = world.Runtime.CreateObject("Car", new Vector3(5f, 0f, 5f), Euler.ToQuaternion(new Vector3(0f, 90f, 0f)));
        view.Follow = car.Node;
        view.LookAt = car.Node;
        view.FollowOffset = new Vector3(0f, 2f, -6f);
        view.Object.SetActive(true);
        world.Step();

        AssertNear(new Vector3(-1f, 2f, 5f), camera.Node.Position);
        // A dot product above 0.999 means the camera faces the car to within about 2.6 degrees.
        Assert.True(Vector3.Dot(camera.Node.Forward, Vector3.Normalize(car.Node.Position - camera.Node.Position)) > 0.999f);

        // With both targets cleared, the car's jump must not move the view, which keeps its last
        // computed position.
        view.Follow = null;
        view.LookAt = null;
        car.Node.Position = new Vector3(50f, 0f, 50f);
        world.Step(5);
        AssertNear(new Vector3(-1f, 2f, 5f), camera.Node.Position);
    }

    [Fact]
    public void TheHigherPriorityViewWinsAndOnATieTheOneSwitchedOnLast()
    {
        var (world, _, brain, view) = Scene();
        // This view is active from its creation and has the same default priority, so the one
        // switched on next wins the tie.
        var other = world.Runtime.CreateObject("Cut-scene Cam").AddComponent<VirtualCamera>();
        view.Object.SetActive(true);
        world.Step();
        Assert.Same(view, brain.LiveCamera);
        other.Priority = view.Priority + 1;
        world.Step();
        Assert.Same(other, brain.LiveCamera);
        other.Priority = view.Priority;
        // Off and on again without a step between makes this view the latest one switched on,
        // which decides the tie now that the priorities are equal again.
        view.Object.SetActive(false);
        view.Object.SetActive(true);
        world.Step();
        Assert.Same(view, brain.LiveCamera);
    }

    /// <summary>
    /// Positions that went through a rotation carry rounding errors, so they are compared within a
    /// millimetre-sized distance of 0.001 instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
