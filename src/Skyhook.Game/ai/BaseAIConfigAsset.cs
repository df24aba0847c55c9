using Skyhook.Engine.Core;

namespace Skyhook.Game.AI;

/// <summary>A stored AI tuning that drivers and paths refer to.</summary>
public class BaseAIConfigAsset : Asset
{
    public BaseAIConfig AIConfig = new();
}
