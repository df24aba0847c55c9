using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

/// <summary>Game-wide options, authored once and read-only while the game runs.</summary>
public sealed class GameSettings : Asset
{
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM; // unit of the speed shown to the player
    public Layer LayerForAiDetection; // layer of each vehicle's AI-detection collider and of the AI's obstacle mask; default 0

    /// <summary>Templates of the cars the scene controller can switch between (the root of each template).</summary>
    public List<SceneObject> AvailableVehicles = new();

    /// <summary>True when the game runs as on a phone or tablet (touch controls and mobile templates).</summary>
    public static bool IsMobilePlatform => Runtime.Current?.Application.IsMobilePlatform ?? false;
}
