/*
 * Checks the templates built in code, without loading a scene or running a frame. The first test
 * reaches them through the root settings, as ContentCatalog installs them; the other two call a
 * template's Build directly on a new Runtime. They hold the templates to what other code looks up
 * in them: component types, tags, the order of lists and one ground configuration per surface.
 */
using Skyhook.Content.Ground;
using Skyhook.Content.Player;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Cameras;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.Settings;

public class TemplatesTests
{
    [Fact]
    public void TheRootSettingsNameEveryTemplate()
    {
        var rt = new Runtime();
        ContentCatalog.Install(rt);
        var settings = rt.Resources.Load<Game.Foundation.Settings>(Game.Foundation.Settings.ResourceName)!;
        var resources = settings.ResourcesSettings!;
        Assert.NotNull(resources.PlayerControllerPrefab?.GetComponent<PlayerController>());
        // The rig for touch devices is its own, with the touch controls; the desktop one has none.
        Assert.NotNull(resources.PlayerControllerPrefab_ForMobile?.GetComponent<PlayerController>());
        // Inactive children are searched too, so the controls may start hidden here, while the
        // null check on the desktop rig also rules out hidden ones.
        Assert.NotNull(resources.PlayerControllerPrefab_ForMobile!.GetComponentInChildren<Game.UI.MobileUI>(includeInactive: true));
        Assert.Null(resources.PlayerControllerPrefab!.GetComponentInChildren<Game.UI.MobileUI>(includeInactive: true));
        Assert.NotNull(resources.TarnMainCamera?.GetComponent<Camera>());
        Assert.Equal(Camera.MainCameraTag, resources.TarnMainCamera!.Tag);
        Assert.NotNull(resources.DefaultGroundDetection?.GetComponent<GroundDetection>());
        // Assert.Single fails unless the list holds exactly one vehicle, so adding a second car
        // means changing this line.
        Assert.NotNull(Assert.Single(settings.GameSettings!.AvailableVehicles).GetComponent<CarController>());
    }

    [Fact]
    public void ThePlayerRigHasNearFarAndDriverViews()
    {
        var rt = new Runtime();
        var player = PlayerRigTemplate.Build(rt);
        // The order in InitializeObjects is part of the check: input first, then the camera that
        // refers to it.
        var input = Assert.IsType<CarControllerInput>(player.InitializeObjects[0]);
        var camera = Assert.IsType<CameraController>(player.InitializeObjects[1]);
        Assert.Same(input, camera.UserControl);
        // Names and order must both match. Position matters because a view is chosen by index,
        // with 2 being the driver's seat.
        Assert.Equal(["Near chase", "Far chase", "Driver"], camera.CameraPresets.Select(p => p.PresetName));
        foreach (var chase in camera.CameraPresets.Take(2))
        {
            Assert.True(chase.CheckObstacles && chase.EnableShake && chase.EnableGForceOffset && chase.EnableRotation);
            Assert.NotNull(chase.MinCameraLocalPosition);
            Assert.NotNull(chase.MaxCameraLocalPosition);
        }
        Assert.True(camera.CameraPresets[2].IsFirstPerson);
        Assert.Equal(Camera.MainCameraTag, camera.MainCamera!.Object.Tag);
        // The camera has to hang somewhere below the parent transform, or moving that parent would
        // not carry it along.
        Assert.True(camera.MainCamera.Node.IsDescendantOf(camera.CameraParentTransform!));
    }

    [Fact]
    public void EverySurfaceHasAConfigurationAndAsphaltGripsMost()
    {
        var rt = new Runtime();
        var registry = GroundDetectionTemplate.Build(rt);
        // ToDictionary throws on a repeated key, so two configurations for one surface fail here.
        var byType = registry.Configs.ToDictionary(c => c.GroundType);
        // Walks the enum itself, so a new GroundType without a configuration fails without any
        // edit to this test.
        foreach (var type in Enum.GetValues<GroundType>())
            Assert.True(byType.ContainsKey(type), $"no configuration for {type}");
        float asphalt = byType[GroundType.Asphalt].WheelStiffness;
        // Ties with asphalt are allowed here; the asserts below demand a strict order of sand,
        // gravel, dirt and asphalt.
        Assert.All(registry.Configs, c => Assert.True(c.WheelStiffness <= asphalt));
        Assert.True(byType[GroundType.Sand].WheelStiffness < byType[GroundType.Gravel].WheelStiffness);
        Assert.True(byType[GroundType.Gravel].WheelStiffness < byType[GroundType.Dirt].WheelStiffness);
        Assert.True(byType[GroundType.Dirt].WheelStiffness < asphalt);
    }
}
