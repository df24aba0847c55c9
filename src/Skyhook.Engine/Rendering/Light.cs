using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward, like the sun.</summary>
    Directional,

    /// <summary>A lamp at the object's position.</summary>
    Point,
}

/// <summary>
/// A light source. The strongest active directional light is the sun of the lit shader; lamps are
/// switched on and off with their objects (the shader lights by the sun and ambient only).
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;

    /// <summary>Colour of the light.</summary>
    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier (1 = the colour as given).</summary>
    public float Intensity = 1f;

    /// <summary>Reach of a lamp, m.</summary>
    public float Range = 10f;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
