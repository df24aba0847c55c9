namespace Skyhook.Content;

/// <summary>Physics layers the content puts things on, so that what meets them can tell them apart.</summary>
public static class ContentLayers
{
    /// <summary>Everything without a layer of its own: ground, roads, ramps, barriers.</summary>
    public const int Default = 0;

    /// <summary>The vehicles' AI-detection boxes: the AI drivers' rays see them, and nothing touches them.</summary>
    public const int AiDetection = 9;

    /// <summary>Loose wooden props (crates): a car that hits one hears wood, not concrete.</summary>
    public const int Props = 10;
}
