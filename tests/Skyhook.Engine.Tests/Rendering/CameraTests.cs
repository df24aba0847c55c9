/*
 * Checks which camera the rendering service picks, how points are projected to the screen and how
 * quality limits the view distance. Each test builds its own HeadlessWorld, so no state passes
 * between tests. Camera choice is read straight from the runtime, while the drawn result is read
 * from LastFrame after a Step.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void TheActiveCameraWithTheHighestDepthRendersAndOnATieTheOneSwitchedOnLast()
    {
        var world = new HeadlessWorld();
        var player = world.AddCamera(new Vector3(0f, 2f, -5f), name: "Player");
        var success = world.AddCamera(new Vector3(10f, 2f, 0f), name: "Success");
        // With the second camera's object inactive, the first is the only candidate, whatever the
        // tie rule says.
        success.Object.SetActive(false);
        Assert.Same(player, world.Runtime.Rendering.RenderingCamera);

        success.Object.SetActive(true);
        // Neither depth has been set, so the two tie and the later activation decides.
        Assert.Same(success, world.Runtime.Rendering.RenderingCamera);
        world.Step();
        Assert.Equal(success.Node.Position, world.Render.LastFrame.Eye);

        player.Depth = 1f;
        Assert.Same(player, world.Runtime.Rendering.RenderingCamera);

        // Disabling the component alone, with its object still active, is enough to drop it from
        // the choice.
        player.Enabled = false;
        Assert.Same(success, world.Runtime.Rendering.RenderingCamera);
    }

    [Fact]
    public void TheMainCameraIsTheActiveOneTaggedMainCamera()
    {
        var world = new HeadlessWorld();
        world.AddCamera(Vector3.Zero, name: "Cut-scene");
        Assert.Null(world.Runtime.Rendering.MainCamera);
        var main = world.AddCamera(Vector3.One, name: "Main");
        main.Object.Tag = Camera.MainCameraTag;
        Assert.Same(main, world.Runtime.Rendering.MainCamera);
        main.Object.SetActive(false);
        Assert.Null(world.Runtime.Rendering.MainCamera);
    }

    [Fact]
    public void WorldToScreenPutsPlusXRightPlusYUpAndReportsTheDepth()
    {
        var world = new HeadlessWorld();
        var cam = world.AddCamera(Vector3.Zero);
        cam.FieldOfView = 90f;

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f), 1280, 720);
        var right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 10f), 1280, 720);
        var up = cam.WorldToScreenPoint(new Vector3(0f, 2f, 10f), 1280, 720);

        // The point lies on the view axis, so it lands at 1280 / 2 = 640 and 720 / 2 = 360, with Z
        // = 10 as its distance.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f); // screen space has its origin bottom-left
        // A point behind the camera gives a negative Z, which lets a caller reject it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -3f), 1280, 720).Z < 0f);
    }

    [Fact]
    public void TheDrawDistanceOfTheQualityLevelCutsTheFarPlane()
    {
        var world = new HeadlessWorld();
        var cam = world.AddCamera(Vector3.Zero);
        // The camera's own far plane lies well out, so the level's draw distance is the limit that
        // shows in the frame.
        cam.FarClip = 5000f;
        foreach (var level in new[] { QualityLevel.Low, QualityLevel.Medium, QualityLevel.High })
        {
            world.Runtime.Rendering.Settings.Quality = level;
            world.Step();
            Assert.Equal(QualitySettings.For(level).DrawDistance, world.Render.LastFrame.Far);
        }
        Assert.True(QualitySettings.For(QualityLevel.Low).ShadowMapSize < QualitySettings.For(QualityLevel.High).ShadowMapSize);

        // The settings screen changes the level through the application services.
        world.Runtime.Application.SetQualityLevel(0);
        // LastFrame still holds the previous frame's far plane until another frame is drawn.
        world.Step();
        Assert.Equal(QualityLevel.Low, world.Runtime.Rendering.Settings.Quality);
        Assert.Equal(QualitySettings.For(QualityLevel.Low).DrawDistance, world.Render.LastFrame.Far);
    }
}
