namespace Skyhook.Game.AI;

/// <summary>A stored pursuit driver tuning.</summary>
public class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();
}
