using Skyhook.Engine.Core;
using Skyhook.Game.AI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// One AI driver of a race: its name, its car's paint, the car it drives (the scene's default car
/// when none is named) and its tuning.
/// </summary>
public sealed record RaceEntrant(string Name, Color Paint, Action<BaseAIConfig> Driving, Action<RaceAIConfig> Racing)
{
    public CarController? Car { get; init; }

    /// <summary>The entrant's tuning as a stored configuration: the race defaults, then its own changes.</summary>
    public RaceAIConfigAsset Config()
    {
        var asset = new RaceAIConfigAsset { Name = Name + " tuning" };
        RaceEntrants.Baseline(asset.AIConfig, asset.RaceAIConfig);
        Driving(asset.AIConfig);
        Racing(asset.RaceAIConfig);
        return asset;
    }
}

/// <summary>The field of AI drivers of the Race scene: five tunings around one baseline.</summary>
public static class RaceEntrants
{
    /// <summary>What every entrant starts from.</summary>
    public static void Baseline(BaseAIConfig c, RaceAIConfig r)
    {
        c.MaxSpeed = 80f;                    // m/s: above what the car does, so it keeps pulling on the straights
        c.MinSpeed = 12f;                    // m/s
        c.SetSteerAngleMultiplayer = 2f;
        c.OffsetToTargetPoint = 6f;          // m
        c.SpeedFactorToTargetPoint = 0.45f;  // s
        c.OffsetTurnPrediction = 12f;        // m
        c.SpeedFactorToTurnPrediction = 0.8f; // s
        c.LookAngleSppedFactor = 55f;        // degrees
        r.Aggressiveness = 0.5f;
        r.ObstacleHitDistance = 16f;         // m
    }

    public static readonly RaceEntrant[] Field =
    [
        new("Vega", new Color(0.1f, 0.35f, 0.85f), c => { c.LookAngleSppedFactor = 58f; }, r => r.Aggressiveness = 0.7f),
        new("Orso", new Color(0.95f, 0.75f, 0.1f), c => { c.MaxSpeed = 70f; c.SetSteerAngleMultiplayer = 1.8f; }, r => r.Aggressiveness = 0.4f),
        new("Lince", new Color(0.1f, 0.6f, 0.3f), c => { c.LookAngleSppedFactor = 52f; c.SpeedFactorToTurnPrediction = 0.9f; }, r => r.Aggressiveness = 0.6f),
        new("Falco", new Color(0.92f, 0.92f, 0.9f), c => { c.MaxSpeed = 65f; c.OffsetToTargetPoint = 7f; }, r => r.Aggressiveness = 0.3f),
        new("Tasso", new Color(0.45f, 0.15f, 0.6f), c => { c.LookAngleSppedFactor = 56f; c.SetSteerAngleMultiplayer = 2.2f; }, r => r.Aggressiveness = 0.8f),
    ];
}
