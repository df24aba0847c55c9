namespace Skyhook.Content.Settings;

/// <summary>The physics layers the game's content uses.</summary>
public static class GameLayers
{
    /// <summary>Everything solid: ground, roads, walls, cars.</summary>
    public const int Default = 0;

    /// <summary>The vehicles' AI-detection boxes: the AI drivers' rays see them, and nothing touches them.</summary>
    public const int AiDetection = 9;
}
