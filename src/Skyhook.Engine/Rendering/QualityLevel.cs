namespace Skyhook.Engine.Rendering;

/// <summary>Render quality presets; higher costs more.</summary>
public enum QualityLevel
{
    Low,
    Medium,
    High,
}

/// <summary>What a quality level chooses.</summary>
public sealed record QualitySettings(
    int ShadowMapSize,   // sun shadow map edge, texels; 0 = no shadows
    int Antialiasing,    // multisample count asked of the window (0 or 4)
    float DrawDistance,  // nothing farther than this from the camera is drawn, m
    float ShadowDistance) // the sun shadow covers this far around the camera, m
{
    private static readonly QualitySettings Low = new(0, 0, 250f, 0f);
    private static readonly QualitySettings Medium = new(1024, 0, 500f, 40f);
    private static readonly QualitySettings High = new(2048, 4, 1000f, 60f);

    // The same instances every time: the render system asks every frame.
    public static QualitySettings For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.Medium => Medium,
        _ => High,
    };
}
