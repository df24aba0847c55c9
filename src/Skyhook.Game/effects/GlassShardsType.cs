namespace Skyhook.Game.Effects;

/// <summary>Size class of the shards sound a breaking pane asks for.</summary>
public enum GlassShardsType
{
    None = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
}
