/*
 * Checks how a car is repainted and how it is swapped for one light mesh when the camera is far
 * off. Each test installs the content into a runtime of its own, instantiates the first available
 * vehicle and changes that copy. Each ends in Clear, because the settings reached through B are
 * static and would carry over to the next test.
 */
using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.AI;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which the static settings in B
/// need.
/// </summary>
[Collection(ContentStateCollection.Name)]
public class CarLookTests
{
    [Fact]
    public void ARepaintedCarChangesItsBodyColourOnlyAndLeavesTheTemplateAlone()
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        var template = B.GameSettings!.AvailableVehicles[0];
        var blue = new Color(0.1f, 0.3f, 0.9f);
        var car = runtime.Instantiate(template);
        CarPaint.Repaint(car, FirstCarDesign.Body.Paint, blue);

        var body = BodyMesh(car);
        var original = BodyMesh(template);
        // The repaint must give the car its own mesh: recolouring a shared one would also paint
        // the template, and with it later cars.
        Assert.NotSame(original, body);
        Assert.Contains(body.Colors, c => Near(c, blue));
        Assert.DoesNotContain(body.Colors, c => Near(c, FirstCarDesign.Body.Paint));
        Assert.DoesNotContain(original.Colors, c => Near(c, blue));
        // Trim, glass and lamps keep their colours.
        Assert.Equal(original.Colors.Count(c => !Near(c, FirstCarDesign.Body.Paint)), body.Colors.Count(c => !Near(c, blue)));
        Clear(runtime);
    }

    [Fact]
    public void ACarSeenFromAfarIsDrawnInOneLightMeshAndComesBackNearAsItWas()
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        var camera = runtime.CreateObject("Camera", new Vector3(0f, 2f, -8f), Quaternion.Identity);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var template = B.GameSettings!.AvailableVehicles[0].GetComponent<CarController>()!;
        var car = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var blue = new Color(0.1f, 0.3f, 0.9f);
        CarPaint.Repaint(car.Object, FirstCarDesign.Body.Paint, blue);
        var detail = CarDetail.Attach(car, blue);
        // The far view is left out because it is switched the opposite way to the near renderers.
        var renderers = car.GetComponentsInChildren<MeshRenderer>().Where(r => r != detail.FarView).ToList();
        var glass = renderers.First(r => r.Object.Name == "Windshield");
        glass.Enabled = false; // broken, say, by something else
        runtime.RunFrames(2);
        Assert.False(detail.ShowsFarMeshes);
        Assert.False(detail.FarView!.Enabled);

        camera.Node.Position = new Vector3(0f, 2f, -60f);
        runtime.RunFrames(1);
        Assert.True(detail.ShowsFarMeshes);
        Assert.True(detail.FarView.Enabled);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        int near = renderers.Sum(r => r.DrawnMesh?.TriangleCount ?? 0);
        Assert.True(detail.FarView.DrawnMesh!.TriangleCount * 3 < near, "the far view should be far lighter");
        Assert.Contains(detail.FarView.DrawnMesh.Colors, c => Near(c, blue));
        // Four wheels at rest in it: its bounds reach down to the ground under the car.
        Assert.InRange(detail.FarView.DrawnMesh.Bounds.Min.Y, -0.05f, 0.05f);

        // At 60 units the far view came on; at 28 it must stay, and only by 10 has it gone, so a
        // car near the limit does not flicker between the two.
        camera.Node.Position = new Vector3(0f, 2f, -28f); // inside the switch distance, not yet past the hysteresis
        runtime.RunFrames(1);
        Assert.True(detail.ShowsFarMeshes);
        camera.Node.Position = new Vector3(0f, 2f, -10f);
        runtime.RunFrames(1);
        Assert.False(detail.FarView.Enabled);
        // Coming back near restores the state each renderer had before, so the windshield disabled
        // above must stay off.
        Assert.All(renderers.Where(r => r != glass), r => Assert.True(r.Enabled));
        Assert.False(glass.Enabled);
        Clear(runtime);
    }

    // Whatever the cars made on demand (the ground registry) must not outlive the test.
    private static void Clear(Runtime runtime)
    {
        // Walks a copy, so destroying a root cannot disturb the loop.
        foreach (var root in runtime.ActiveScene.RootObjects.ToArray())
            runtime.Destroy(root);
        runtime.Destroy(B.Settings);
        runtime.FlushDestroys();
    }

    private static Mesh BodyMesh(SceneObject car) =>
        car.GetComponentsInChildren<MeshFilter>(includeInactive: true).First(f => f.Object.Name == "Body").SharedMesh!;

    /// <summary>
    /// Compares each channel within 0.01 and ignores alpha.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}
