using Skyhook.Game.Foundation;

namespace Skyhook.Content.Settings;

/// <summary>
/// Builds the game's root settings asset. The templates it names are filled in here as the
/// cars, player rigs, camera and ground registry get authored; until then they stay empty.
/// </summary>
public static class GameSettingsAsset
{
    public static Game.Foundation.Settings Build() => new()
    {
        Name = Game.Foundation.Settings.ResourceName,
        GameSettings = new GameSettings
        {
            EnumMeasurementSystem = MeasurementSystem.KM,
            LayerForAiDetection = new Layer(0),
        },
        ResourcesSettings = new ResourcesSettings(),
    };
}
