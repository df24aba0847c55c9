using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Levels;

/// <summary>
/// Every colour of the levels and the world around them, in one place, so the whole game can be
/// restyled here: the course (deck, markings, ramps, supports, gates), the helicopter, and the
/// world (sky, haze, ground, water, forest, rock, snow, clouds).
/// </summary>
public static class LevelPalette
{
    // ---- course ----
    public static readonly Color Asphalt = new(0.24f, 0.25f, 0.28f);
    public static readonly Color AsphaltPatch = new(0.21f, 0.22f, 0.25f);
    public static readonly Color LaneLine = new(0.95f, 0.95f, 0.92f);
    public static readonly Color KerbRed = new(0.86f, 0.16f, 0.14f);
    public static readonly Color KerbWhite = new(0.94f, 0.94f, 0.92f);
    public static readonly Color DeckSide = new(0.15f, 0.42f, 0.78f);
    public static readonly Color DeckUnderside = new(0.42f, 0.44f, 0.48f);
    public static readonly Color Support = new(0.62f, 0.63f, 0.66f);
    public static readonly Color SupportBand = new(0.95f, 0.72f, 0.12f);
    public static readonly Color RampTop = new(0.96f, 0.58f, 0.12f);
    public static readonly Color RampStripe = new(0.12f, 0.12f, 0.14f);
    public static readonly Color RampSide = new(0.88f, 0.46f, 0.08f);
    public static readonly Color BoostPad = new(0.10f, 0.85f, 0.95f);
    public static readonly Color BoostGlow = new(0.05f, 0.45f, 0.55f);
    public static readonly Color GatePost = new(0.78f, 0.80f, 0.84f);
    public static readonly Color GateBanner = new(0.93f, 0.20f, 0.32f);
    public static readonly Color StartBanner = new(0.16f, 0.70f, 0.36f);
    public static readonly Color CheckerDark = new(0.08f, 0.08f, 0.09f);
    public static readonly Color CheckerLight = new(0.96f, 0.96f, 0.96f);
    public static readonly Color Helipad = new(0.30f, 0.31f, 0.34f);
    public static readonly Color HelipadMark = new(0.98f, 0.80f, 0.15f);

    // ---- helicopter ----
    public static readonly Color HeliBody = new(0.93f, 0.93f, 0.90f);
    public static readonly Color HeliStripe = new(0.85f, 0.18f, 0.14f);
    public static readonly Color HeliDark = new(0.16f, 0.17f, 0.19f);
    public static readonly Color HeliGlass = new(0.10f, 0.16f, 0.22f);
    public static readonly Color HeliInterior = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Rotor = new(0.12f, 0.12f, 0.13f);

    // ---- world ----
    public static readonly Color SkyZenith = new(0.33f, 0.55f, 0.86f);    // the view is cleared to this
    public static readonly Color Haze = new(0.74f, 0.83f, 0.92f);         // horizon and distance fog
    public const float FogDensity = 0.0027f;                              // 1/m: distant land fades into the haze
    public static readonly Color Ambient = new(0.36f, 0.39f, 0.46f);
    public static readonly Color SunColor = new(1f, 0.95f, 0.86f);
    public static readonly Color Cloud = new(1f, 1f, 1f, 0.86f);
    public static readonly Color CloudShade = new(0.86f, 0.89f, 0.94f, 0.8f);
    public static readonly Color[] Fields =
    [
        new(0.36f, 0.55f, 0.25f), new(0.45f, 0.60f, 0.28f), new(0.62f, 0.64f, 0.32f),
        new(0.30f, 0.48f, 0.22f), new(0.72f, 0.66f, 0.38f), new(0.40f, 0.52f, 0.30f),
    ];
    public static readonly Color Water = new(0.20f, 0.42f, 0.62f);
    public static readonly Color Forest = new(0.16f, 0.34f, 0.18f);
    public static readonly Color ForestLight = new(0.24f, 0.44f, 0.22f);
    public static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
    public static readonly Color Rock = new(0.58f, 0.58f, 0.63f);
    public static readonly Color RockDark = new(0.47f, 0.48f, 0.54f);
    public static readonly Color Snow = new(0.96f, 0.97f, 1f);

    /// <summary>Materials shared by every level; vertex colours carry the palette, so one lit and one unlit serve most.</summary>
    public static class Materials
    {
        public static Material Course() => new("Course");
        public static Material Scenery() => new("Scenery");
        public static Material Glow() => new("Glow") { EmissionColor = BoostGlow };
        /// <summary>Unlit and drawn after the solid world, so the vertex colours' alpha lets the sky through.</summary>
        public static Material Sky() => new("Sky", new Color(1f, 1f, 1f, 0.995f)) { Unlit = true };
        public static Material Glass() => new("Glass", new Color(1f, 1f, 1f, 0.85f));
    }
}
