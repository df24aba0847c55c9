using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// The sky a scene is drawn under: a gradient from the horizon to the zenith, the ground colour
/// below the horizon, the sun's disc and the glow around it, and soft drifting clouds. Distant
/// surfaces fade into the sky colour just above the horizon in their direction, and smooth
/// surfaces reflect it. The sun's direction and colour are the scene's sun light's.
/// </summary>
public sealed class SkySettings
{
    /// <summary>Straight up.</summary>
    public Color Zenith = new(0.24f, 0.46f, 0.82f);

    /// <summary>At the horizon (also the fog's colour there).</summary>
    public Color Horizon = new(0.70f, 0.80f, 0.90f);

    /// <summary>Below the horizon, seen far away (and reflected by surfaces facing down).</summary>
    public Color Ground = new(0.36f, 0.38f, 0.36f);

    /// <summary>How high the horizon's colour reaches: the height (0..1 of straight up) by which the sky is two thirds zenith.</summary>
    public float GradientHeight = 0.28f;

    /// <summary>Glow around the sun, added to the sky and the fog in the sun's direction (colour times strength).</summary>
    public Color SunGlow = new(0.45f, 0.38f, 0.25f);

    /// <summary>How wide the glow spreads: lower is wider.</summary>
    public float SunGlowTightness = 6f;

    /// <summary>Angular radius of the sun's disc, degrees.</summary>
    public float SunDiscRadius = 1.2f;

    /// <summary>Brightness of the disc over the sun light's colour.</summary>
    public float SunDiscBrightness = 3f;

    /// <summary>0..1: share of the sky the clouds cover (0 = clear).</summary>
    public float CloudCover = 0.35f;

    /// <summary>Lit side of the clouds.</summary>
    public Color CloudColor = new(1f, 1f, 1f);

    /// <summary>Underside of the clouds.</summary>
    public Color CloudShade = new(0.68f, 0.72f, 0.80f);

    /// <summary>How often the cloud pattern repeats across the layer: higher makes smaller clouds.</summary>
    public float CloudScale = 0.5f;

    /// <summary>Drift of the clouds across the sky, pattern repeats per second along x and z.</summary>
    public System.Numerics.Vector2 CloudDrift = new(0.0012f, 0.0005f);
}
