namespace Skyhook.Game.AI;

/// <summary>A stored race driver tuning.</summary>
public class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();
}
