namespace Skyhook.Game.Effects;

/// <summary>How big a breaking pane sounds; glass parts carry one and the vehicle sound plays it.</summary>
public enum GlassShardsType
{
    None = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
}
