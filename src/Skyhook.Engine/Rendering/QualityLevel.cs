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
    public static QualitySettings For(QualityLevel level) => level switch
    {
        QualityLevel.Low => new(0, 0, 250f, 0f),
        QualityLevel.Medium => new(1024, 0, 500f, 40f),
        _ => new(2048, 4, 1000f, 60f),
    };
}
