using Skyhook.Content.Cars;
using Skyhook.Content.Ground;
using Skyhook.Content.Player;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Content.Settings;

/// <summary>
/// Builds the game's root settings asset with its templates: the player rig (on touch devices
/// with the touch controls), the fallback main camera, the ground registry and the cars.
/// </summary>
public static class GameSettingsAsset
{
    public static Game.Foundation.Settings Build(Runtime runtime)
    {
        var player = PlayerRigTemplate.Build(runtime).Object;
        var touchPlayer = PlayerRigTemplate.Build(runtime, touch: true).Object;
        return new Game.Foundation.Settings
        {
            Name = Game.Foundation.Settings.ResourceName,
            GameSettings = new GameSettings
            {
                EnumMeasurementSystem = MeasurementSystem.KM,
                LayerForAiDetection = new Layer(ContentLayers.AiDetection),
                AvailableVehicles = [FirstCarTemplate.Build(runtime).Object],
            },
            ResourcesSettings = new ResourcesSettings
            {
                PlayerControllerPrefab = player,
                PlayerControllerPrefab_ForMobile = touchPlayer,
                TarnMainCamera = PlayerRigTemplate.BuildMainCamera(runtime),
                DefaultGroundDetection = GroundDetectionTemplate.Build(runtime).Object,
            },
        };
    }
}
