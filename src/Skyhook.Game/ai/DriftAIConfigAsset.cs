namespace Skyhook.Game.AI;

/// <summary>A stored drift driver tuning.</summary>
public class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();
}
