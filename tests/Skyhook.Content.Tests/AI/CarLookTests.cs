using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.AI;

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
        Assert.NotSame(original, body);
        Assert.Contains(body.Colors, c => Near(c, blue));
        Assert.DoesNotContain(body.Colors, c => Near(c, FirstCarDesign.Body.Paint));
        Assert.DoesNotContain(original.Colors, c => Near(c, blue));
        // Trim, glass and lamps keep their colours.
        Assert.Equal(original.Colors.Count(c => !Near(c, FirstCarDesign.Body.Paint)), body.Colors.Count(c => !Near(c, blue)));
        Clear(runtime);
    }

    [Fact]
    public void ACarSeenFromAfarDrawsItsLighterMeshesAndComesBackNear()
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        var camera = runtime.CreateObject("Camera", new Vector3(0f, 2f, -8f), Quaternion.Identity);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var template = B.GameSettings!.AvailableVehicles[0].GetComponent<CarController>()!;
        var car = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var detail = CarDetail.Attach(car);
        runtime.RunFrames(2);
        var near = BodyMesh(car.Object);
        Assert.False(detail.ShowsFarMeshes);

        camera.Node.Position = new Vector3(0f, 2f, -60f);
        runtime.RunFrames(1);
        Assert.True(detail.ShowsFarMeshes);
        Assert.True(BodyMesh(car.Object).TriangleCount * 3 < near.TriangleCount, "the far body should be far lighter");

        camera.Node.Position = new Vector3(0f, 2f, -28f); // inside the switch distance, not yet inside the hysteresis
        runtime.RunFrames(1);
        Assert.True(detail.ShowsFarMeshes);
        camera.Node.Position = new Vector3(0f, 2f, -10f);
        runtime.RunFrames(1);
        Assert.Same(near, BodyMesh(car.Object));
        Clear(runtime);
    }

    // Whatever the cars made on demand (the ground registry) must not outlive the test.
    private static void Clear(Runtime runtime)
    {
        foreach (var root in runtime.ActiveScene.RootObjects.ToArray())
            runtime.Destroy(root);
        runtime.Destroy(B.Settings);
        runtime.FlushDestroys();
    }

    private static Mesh BodyMesh(SceneObject car) =>
        car.GetComponentsInChildren<MeshFilter>(includeInactive: true).First(f => f.Object.Name == "Body").SharedMesh!;

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}
