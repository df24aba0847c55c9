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
    /// <summary>Halvings of every texture's full size (0 = full detail, 1 = half the edge, ...).</summary>
    public int TextureDetailSteps { get; init; }

    /// <summary>Anisotropic filtering of surface textures (1 = off), samples; the backend caps it at what the driver has.</summary>
    public int Anisotropy { get; init; } = 1;

    /// <summary>Whether materials' fine detail textures are drawn (one more texture read over much of the screen).</summary>
    public bool DetailTextures { get; init; } = true;

    /// <summary>0..1: share of scenery instances drawn (the rest are left out evenly).</summary>
    public float SceneryDensity { get; init; } = 1f;

    /// <summary>Scenery draws its detailed model nearer than this, its simple one up to its own cull distance, m.</summary>
    public float SceneryDetailDistance { get; init; } = 60f;

    private static readonly QualitySettings Low = new(0, 0, 250f, 0f)
    {
        TextureDetailSteps = 2, Anisotropy = 1, DetailTextures = false, SceneryDensity = 0.35f, SceneryDetailDistance = 25f,
    };

    private static readonly QualitySettings Medium = new(1024, 0, 500f, 40f)
    {
        TextureDetailSteps = 1, Anisotropy = 4, SceneryDensity = 0.7f, SceneryDetailDistance = 45f,
    };

    private static readonly QualitySettings High = new(2048, 4, 1000f, 60f)
    {
        TextureDetailSteps = 0, Anisotropy = 8, SceneryDensity = 1f, SceneryDetailDistance = 80f,
    };

    // The same instances every time: the render system asks every frame.
    public static QualitySettings For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.Medium => Medium,
        _ => High,
    };
}
