using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Look;

/// <summary>
/// How the whole game looks, in one place: the palette, the surface textures, the materials every
/// scene builds with, the skies a scene can be set under and what each quality level draws.
/// </summary>
public static class GameLook
{
    // ---- palette ----

    /// <summary>The colours the game is painted in.</summary>
    public static class Palette
    {
        public static readonly Color CarRed = new(0.78f, 0.06f, 0.05f);
        public static readonly Color RampPaint = new(0.93f, 0.58f, 0.12f);   // stunt ramps: orange
        public static readonly Color GapPaint = new(0.85f, 0.22f, 0.14f);    // the gap jump's ramps: red
        public static readonly Color SandboxRamp = new(0.20f, 0.45f, 0.80f); // the sandbox's ramp: blue
        public static readonly Color Hazard = new(0.95f, 0.78f, 0.10f);      // edges and stripes: yellow
        public static readonly Color Grass = new(0.33f, 0.50f, 0.22f);
        public static readonly Color Asphalt = new(0.20f, 0.20f, 0.21f);
        public static readonly Color Sand = new(0.82f, 0.72f, 0.52f);
        public static readonly Color Gravel = new(0.52f, 0.49f, 0.45f);
        public static readonly Color Concrete = new(0.80f, 0.80f, 0.78f);
        public static readonly Color Steel = new(0.62f, 0.64f, 0.66f);
        public static readonly Color Interior = new(0.07f, 0.07f, 0.08f);
    }

    // ---- textures (painted once per process, at the size the quality asks for, when first drawn) ----

    public static readonly Texture Grass = SurfaceTextures.Grass();
    public static readonly Texture Asphalt = SurfaceTextures.Asphalt();
    public static readonly Texture Sand = SurfaceTextures.Sand();
    public static readonly Texture Gravel = SurfaceTextures.Gravel();
    public static readonly Texture Dirt = SurfaceTextures.Dirt();
    public static readonly Texture Concrete = SurfaceTextures.Concrete();
    public static readonly Texture Kerb = SurfaceTextures.Kerb();
    public static readonly Texture Crate = SurfaceTextures.Crate();
    public static readonly Texture RampWood = SurfaceTextures.PaintedWood("Ramp planks", new Color(0.98f, 0.98f, 0.96f));
    public static readonly Texture Bark = SurfaceTextures.Bark();
    public static readonly Texture Foliage = SurfaceTextures.Foliage();
    public static readonly Texture Rock = SurfaceTextures.Rock();
    public static readonly Texture Grain = SurfaceTextures.Grain();
    public static readonly Texture Hazard = SurfaceTextures.HazardStripes();

    /// <summary>The paved loop's surface, markings included, across a road of <see cref="RoadWidth"/>.</summary>
    public static readonly Texture Road = SurfaceTextures.Road(RoadWidth);

    public const float RoadWidth = 12f;        // m, the surface the road texture spans
    public const float RoadRepeat = 12f;       // m of road per repeat of its texture (one dash and gap)

    /// <summary>Every texture the look paints (for measuring and warming up).</summary>
    public static IReadOnlyList<Texture> AllTextures { get; } =
        [Grass, Asphalt, Sand, Gravel, Dirt, Concrete, Kerb, Crate, RampWood, Bark, Foliage, Rock, Grain, Hazard, Road];

    // ---- materials (new ones each time: renderers and damage may change their copies) ----

    /// <summary>Car body paint: a deep colour under a clear coat that mirrors the sky at grazing angles.</summary>
    public static Material CarPaint(string name = "Car paint") => new(name) { Smoothness = 0.86f };

    /// <summary>Bright metal: wheel rims, grilles, exhaust tips.</summary>
    public static Material Chrome(string name = "Chrome") => new(name, new Color(0.95f, 0.95f, 0.97f)) { Metallic = 1f, Smoothness = 0.9f };

    /// <summary>Tyres and trim: dark, matt, a faint sheen.</summary>
    public static Material Rubber(string name = "Rubber") => new(name) { Smoothness = 0.18f };

    /// <summary>Black plastic trim with a soft sheen (bumpers, mirror housings).</summary>
    public static Material Trim(string name = "Trim") => new(name) { Smoothness = 0.4f };

    /// <summary>Car glass: see-through, tinted, reflecting the sky and the sun.</summary>
    public static Material Glass(string name = "Car glass") => new(name, new Color(1f, 1f, 1f, 0.38f)) { Smoothness = 0.97f };

    /// <summary>Lamp lenses: glossy and glowing softly even when off.</summary>
    public static Material Lamp(string name = "Car lamp") => new(name) { EmissionColor = new Color(0.22f, 0.22f, 0.2f), Smoothness = 0.9f };

    /// <summary>The dark cabin behind the glass.</summary>
    public static Material Interior(string name = "Interior") => new(name) { Smoothness = 0.1f };

    /// <summary>Grass for plain meshes (projected from above), repeating every 7 m like the terrain's.</summary>
    public static Material Meadow() => new("Meadow", Color.White) { Texture = Grass, Mapping = TextureMapping.WorldTop, TextureScale = new Vector2(1f / 7f) };

    /// <summary>Packed dirt for yards and paths (projected from above), repeating every 4 m.</summary>
    public static Material PackedDirt() => new("Dirt", Color.White) { Texture = Dirt, Mapping = TextureMapping.WorldTop, TextureScale = new Vector2(0.25f) };

    public static Material RoadSurface() => new("Road", Color.White)
    {
        Texture = Road, Smoothness = 0.12f, DetailTexture = Grain, DetailScale = RoadRepeat / 0.8f, // grain repeating every 0.8 m
    };

    public static Material KerbStone() => new("Kerb", Color.White) { Texture = Kerb, Smoothness = 0.2f };

    public static Material ConcreteBlock() =>
        new("Concrete", Color.White) { Texture = Concrete, Mapping = TextureMapping.Box, TextureScale = new Vector2(0.5f), Smoothness = 0.06f };

    public static Material WoodenCrate() => new("Crate", Color.White) { Texture = Crate, Smoothness = 0.08f };

    /// <summary>Painted plank decks of ramps, in the colour of <paramref name="paint"/> (planks run up the slope).</summary>
    public static Material RampDeck(Color paint) =>
        new("Ramp deck", paint) { Texture = RampWood, Mapping = TextureMapping.Box, TextureScale = new Vector2(0.5f, 0.25f), Smoothness = 0.25f };

    /// <summary>Hazard stripes (yellow and black) across the foot and lip of ramps; one pair of stripes per metre.</summary>
    public static Material HazardStripes() => new("Hazard stripes", Color.White) { Texture = Hazard, TextureScale = new Vector2(1f, 0.25f), Smoothness = 0.3f };

    /// <summary>The three materials of a built stunt ramp, in the mesh's slot order: deck, stripes, frame.</summary>
    public static Material[] StuntRamp(Color deckPaint) => [RampDeck(deckPaint), HazardStripes(), PaintedSteel(Palette.Steel)];

    /// <summary>Painted steel of ramp frames and supports.</summary>
    public static Material PaintedSteel(Color paint) => new("Painted steel", paint) { Smoothness = 0.45f, Metallic = 0.2f };

    public static Material Bare(string name, Color color) => new(name, color);

    public static Material TreeBark() => new("Bark", Color.White) { Texture = Bark, TextureScale = new Vector2(2f, 0.8f) };

    public static Material TreeLeaves() => new("Leaves", Color.White) { Texture = Foliage, Mapping = TextureMapping.Box, TextureScale = new Vector2(0.6f), Smoothness = 0.1f };

    public static Material PineNeedles() => new("Needles", new Color(0.55f, 0.72f, 0.6f)) { Texture = Foliage, Mapping = TextureMapping.Box, TextureScale = new Vector2(0.9f), Smoothness = 0.05f };

    public static Material RockFace() => new("Rock", Color.White) { Texture = Rock, Mapping = TextureMapping.Box, TextureScale = new Vector2(0.7f), Smoothness = 0.1f };

    public static Material FenceWood() => new("Fence", new Color(0.95f, 0.95f, 0.93f)) { Texture = RampWood, Mapping = TextureMapping.Box, TextureScale = new Vector2(1.5f, 0.5f), Smoothness = 0.2f };

    public static Material FlagCloth() => new("Flag", Color.White) { Smoothness = 0.15f };

    public static Material MastLamp() => new("Mast lamp", new Color(1f, 1f, 0.95f)) { EmissionColor = new Color(0.55f, 0.55f, 0.5f), Smoothness = 0.8f };

    // ---- skies ----

    /// <summary>Midday: high sun, blue sky, a few fair-weather clouds.</summary>
    public static readonly SkyPreset Midday = new(
        SunElevation: 52f, SunHeading: -35f, SunColor: new Color(1f, 0.96f, 0.89f), SunIntensity: 1.12f,
        Ambient: new Color(0.35f, 0.38f, 0.44f), GroundAmbient: new Color(0.25f, 0.25f, 0.20f), FogDensity: 0.0016f,
        Sky: () => new SkySettings
        {
            Zenith = new Color(0.20f, 0.42f, 0.80f),
            Horizon = new Color(0.66f, 0.78f, 0.90f),
            Ground = new Color(0.42f, 0.45f, 0.40f),
            SunGlow = new Color(0.32f, 0.30f, 0.24f),
            CloudCover = 0.42f,
            CloudColor = new Color(1f, 1f, 1f),
            CloudShade = new Color(0.70f, 0.74f, 0.82f),
        });

    /// <summary>Golden hour: a low warm sun, long shadows, an amber horizon.</summary>
    public static readonly SkyPreset GoldenHour = new(
        SunElevation: 13f, SunHeading: -60f, SunColor: new Color(1f, 0.74f, 0.46f), SunIntensity: 1.1f,
        Ambient: new Color(0.34f, 0.34f, 0.44f), GroundAmbient: new Color(0.27f, 0.21f, 0.15f), FogDensity: 0.0022f,
        Sky: () => new SkySettings
        {
            Zenith = new Color(0.19f, 0.34f, 0.64f),
            Horizon = new Color(0.93f, 0.73f, 0.52f),
            Ground = new Color(0.36f, 0.30f, 0.24f),
            SunGlow = new Color(0.85f, 0.48f, 0.18f),
            SunGlowTightness = 4f,
            GradientHeight = 0.36f,
            CloudCover = 0.46f,
            CloudColor = new Color(1f, 0.86f, 0.70f),
            CloudShade = new Color(0.55f, 0.50f, 0.58f),
        });

    /// <summary>Dusk: the sun on the horizon, a red-violet sky, the land in blue shade.</summary>
    public static readonly SkyPreset Dusk = new(
        SunElevation: 3f, SunHeading: -80f, SunColor: new Color(0.95f, 0.50f, 0.28f), SunIntensity: 0.75f,
        Ambient: new Color(0.22f, 0.22f, 0.34f), GroundAmbient: new Color(0.13f, 0.11f, 0.11f), FogDensity: 0.0028f,
        Sky: () => new SkySettings
        {
            Zenith = new Color(0.09f, 0.12f, 0.30f),
            Horizon = new Color(0.80f, 0.47f, 0.36f),
            Ground = new Color(0.16f, 0.14f, 0.16f),
            SunGlow = new Color(0.85f, 0.32f, 0.14f),
            SunGlowTightness = 3.5f,
            GradientHeight = 0.42f,
            SunDiscRadius = 1.6f,
            CloudCover = 0.38f,
            CloudColor = new Color(0.92f, 0.58f, 0.50f),
            CloudShade = new Color(0.26f, 0.22f, 0.32f),
        });

    /// <summary>The skies in the order a player meets them over a day: midday, golden hour, dusk.</summary>
    public static IReadOnlyList<SkyPreset> Presets { get; } = [Midday, GoldenHour, Dusk];

    /// <summary>
    /// Sets the scene up under <paramref name="preset"/>: the sky, the ambient light and fog, the
    /// quality levels, and a sun light (made, or the scene's own <paramref name="sun"/> turned and coloured).
    /// </summary>
    public static Light Apply(Runtime runtime, SkyPreset preset, Light? sun = null)
    {
        var settings = runtime.Rendering.Settings;
        settings.Sky = preset.Sky();
        settings.Ambient = preset.Ambient;
        settings.GroundAmbient = preset.GroundAmbient;
        settings.FogDensity = preset.FogDensity;
        settings.FogColor = settings.Sky.Horizon;
        settings.QualityPresets = Quality;
        sun ??= runtime.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Node.Rotation = Euler.ToQuaternion(new Vector3(preset.SunElevation, preset.SunHeading, 0f));
        sun.Color = preset.SunColor;
        sun.Intensity = preset.SunIntensity;
        return sun;
    }

    // ---- quality ----

    /// <summary>What Low, Medium and High draw. Medium holds 60 frames a second on a software renderer.</summary>
    public static readonly IReadOnlyList<QualitySettings> Quality =
    [
        new(0, 0, 300f, 0f) { TextureDetailSteps = 2, Anisotropy = 1, DetailTextures = false, SceneryDensity = 0.35f, SceneryDetailDistance = 25f },
        new(1024, 0, 550f, 40f) { TextureDetailSteps = 1, Anisotropy = 1, DetailTextures = false, SceneryDensity = 0.7f, SceneryDetailDistance = 45f },
        new(2048, 4, 1000f, 60f) { TextureDetailSteps = 0, Anisotropy = 8, SceneryDensity = 1f, SceneryDetailDistance = 80f },
    ];
}

/// <summary>
/// A time of day a scene is set in: where the sun stands (degrees above the horizon, heading
/// from +z toward +x), its colour and strength, the light from the sky and from the ground, the
/// fog density (1/m) and the sky itself (made fresh for each scene).
/// </summary>
public sealed record SkyPreset(
    float SunElevation,
    float SunHeading,
    Color SunColor,
    float SunIntensity,
    Color Ambient,
    Color GroundAmbient,
    float FogDensity,
    Func<SkySettings> Sky);
