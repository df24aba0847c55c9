using Skyhook.Engine.Core;
using System.Numerics;
using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Scene-wide lighting and fog of one runtime's drawing. The quality level is the one of the
/// application services (the game's settings screen changes it there); the frame-rate cap lives there too.
/// </summary>
public sealed class RenderSettings
{
    private readonly ApplicationServices _application;

    internal RenderSettings(ApplicationServices application) => _application = application;

    /// <summary>Light from the sky that reaches every surface regardless of the sun, in full on surfaces facing up.</summary>
    public Color Ambient = new(0.30f, 0.33f, 0.40f);

    /// <summary>Light bounced up from the ground, in full on surfaces facing down; null is 0.6 of <see cref="Ambient"/>.</summary>
    public Color? GroundAmbient;

    /// <summary>The sky drawn behind everything and faded into at a distance; null draws the camera's clear colour and fades into <see cref="FogColor"/>.</summary>
    public SkySettings? Sky;

    /// <summary>Colour distant surfaces fade to when there is no sky.</summary>
    public Color FogColor = new(0.62f, 0.74f, 0.86f);

    /// <summary>Exponential-squared fog density, 1/m (0 = no fog).</summary>
    public float FogDensity = 0.004f;

    /// <summary>Sun used when the scene has no directional light: direction the light travels.</summary>
    public Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    /// <summary>Colour of that default sun.</summary>
    public Color DefaultSunColor = new(1f, 0.96f, 0.88f);

    public QualityLevel Quality
    {
        get => (QualityLevel)Math.Clamp(_application.QualityLevel, (int)QualityLevel.Low, (int)QualityLevel.High);
        set => _application.SetQualityLevel((int)value);
    }

    /// <summary>What each quality level chooses (Low, Medium, High); a game puts its own here.</summary>
    public IReadOnlyList<QualitySettings> QualityPresets = [QualitySettings.For(QualityLevel.Low), QualitySettings.For(QualityLevel.Medium), QualitySettings.For(QualityLevel.High)];

    public QualitySettings QualitySettings =>
        QualityPresets is { Count: 3 } presets && presets[(int)Quality] is { } chosen ? chosen : QualitySettings.For(Quality);
}
