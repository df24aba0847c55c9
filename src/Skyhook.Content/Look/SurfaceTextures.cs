using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using static Skyhook.Engine.Rendering.TileableNoise;

namespace Skyhook.Content.Look;

/// <summary>
/// The recipes of the game's surface textures, painted by code from tiling noise. Each texture's
/// alpha is its height (used where terrain layers meet: stones and tufts show through first).
/// The sizes are the full-detail edges; lower texture detail paints them smaller.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Short grass: lush and dry patches, clumps, and blades in the fine grain.</summary>
    public static Texture Grass() => new("Grass", 512, image => image.Fill((u, v) =>
    {
        float patches = 0.5f + 0.45f * (Fractal(u, v, 3, 3, 0.5f, seed: 1) - 0.5f); // gentle: a strong pattern shows the tiling
        float clumps = Fractal(u, v, 16, 3, 0.5f, seed: 2);
        float blades = Value(u, v, 180, 60, seed: 3) * 0.6f + Value(u, v, 96, seed: 4) * 0.4f;
        var lush = new Color(0.26f, 0.45f, 0.17f);
        var dry = new Color(0.45f, 0.50f, 0.24f);
        var c = Color.Lerp(lush, dry, Smooth(0.35f, 0.75f, patches));
        float shade = 0.72f + 0.28f * clumps + 0.35f * (blades - 0.5f);
        // A few pale flowers of clover in the lush parts.
        var (near, _, id) = Cells(u, v, 48, seed: 5);
        if (near < 0.12f && id > 0.93f && patches < 0.5f)
            c = Color.Lerp(c, new Color(0.85f, 0.86f, 0.72f), 0.6f);
        return Scale(c, shade).WithAlpha(Clamp01(0.25f + 0.6f * blades * clumps));
    }));

    /// <summary>Road asphalt: a dark binder with light and dark stones in the fine grain, worn a little lighter in patches.</summary>
    public static Texture Asphalt() => new("Asphalt", 512, PaintAsphalt);

    private static void PaintAsphalt(TextureImage image) => image.Fill((u, v) => AsphaltAt(u, v));

    private static Color AsphaltAt(float u, float v)
    {
        float wear = Fractal(u, v, 2, 3, 0.5f, seed: 21);
        float grain = Hash01((int)(u * 512), (int)(v * 512), 512, 22);
        float fine = Value(u, v, 128, seed: 23);
        var (near, second, id) = Cells(u, v, 90, seed: 24);
        float g = 0.16f + 0.05f * wear + 0.03f * fine + 0.05f * (grain - 0.5f);
        if (second - near > 0.25f && id > 0.75f)
            g += 0.07f * (id - 0.75f) * 4f; // light aggregate stones
        var c = new Color(g, g, g * 1.06f);
        return c.WithAlpha(0.4f + 0.3f * grain);
    }

    /// <summary>
    /// The paved loop's surface across its full width (u from the left edge to the right) over 12 m
    /// of length (v): asphalt, solid edge lines and a dashed centre line, worn where wheels run.
    /// </summary>
    public static Texture Road(float width) => new("Road", 512, image =>
    {
        float lineFrom = 0.25f / width, lineTo = 0.45f / width, centre = 0.12f / width;
        image.Fill((u, v) =>
        {
            var c = AsphaltAt(u * 2f % 1f, v);
            // Two darker, smoother bands where the wheels of each lane run.
            float lane = MathF.Abs(u - 0.5f) * 2f;
            float track = MathF.Exp(-MathF.Pow((lane - 0.5f) / 0.12f, 2f));
            c = Scale(c, 1f - 0.12f * track);
            bool edge = (u > lineFrom && u < lineTo) || (u > 1f - lineTo && u < 1f - lineFrom);
            bool dash = MathF.Abs(u - 0.5f) < centre && v % 1f < 0.34f;
            if (edge || dash)
            {
                float chipped = Value(u, v, 96, 24, seed: 25);
                float paint = chipped > 0.12f ? 0.92f : 0.6f;
                c = Color.Lerp(c, new Color(0.88f, 0.88f, 0.84f), paint);
            }
            return c;
        });
    });

    /// <summary>Fine grain around mid grey, multiplied over a surface so it stays sharp close up.</summary>
    public static Texture Grain() => new("Grain", 256, image => image.Fill((u, v) =>
    {
        float speck = Hash01((int)(u * 256), (int)(v * 256), 256, 131);
        float fine = Value(u, v, 64, seed: 132);
        float g = 0.5f + 0.09f * (speck - 0.5f) + 0.08f * (fine - 0.5f);
        return new Color(g, g, g);
    }));

    /// <summary>Red and white kerb blocks (u across, v along: one red and one white block per repeat).</summary>
    public static Texture Kerb() => new("Kerb", 128, image => image.Fill((u, v) =>
    {
        bool red = v % 1f < 0.5f;
        float dirt = Fractal(u, v, 4, 3, 0.5f, seed: 31);
        var c = red ? new Color(0.72f, 0.12f, 0.10f) : new Color(0.86f, 0.86f, 0.83f);
        float edge = MathF.Min(u, 1f - u);
        if (edge < 0.06f)
            c = Scale(c, 0.7f);
        return Scale(c, 0.86f + 0.14f * dirt).WithAlpha(0.6f);
    }));

    /// <summary>Yellow and black hazard stripes running diagonally (four pairs across), scuffed.</summary>
    public static Texture HazardStripes() => new("Hazard stripes", 128, image => image.Fill((u, v) =>
    {
        bool yellow = (u + v) * 4f % 1f < 0.5f;
        float scuff = Fractal(u, v, 6, 3, 0.5f, seed: 141);
        var c = yellow ? new Color(0.95f, 0.76f, 0.10f) : new Color(0.08f, 0.08f, 0.08f);
        if (scuff > 0.66f)
            c = Color.Lerp(c, new Color(0.45f, 0.42f, 0.38f), 0.5f);
        return c.WithAlpha(0.5f);
    }));

    /// <summary>Fine sand with wind ripples and darker damp patches.</summary>
    public static Texture Sand() => new("Sand", 256, image => image.Fill((u, v) =>
    {
        float warp = Fractal(u, v, 4, 3, 0.5f, seed: 41);
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 22f + warp * 3f) * MathF.Tau);
        float grain = Hash01((int)(u * 256), (int)(v * 256), 256, 42);
        float damp = Fractal(u, v, 2, 2, 0.5f, seed: 43);
        var c = Color.Lerp(new Color(0.86f, 0.76f, 0.55f), new Color(0.74f, 0.63f, 0.44f), Smooth(0.5f, 0.8f, damp));
        return Scale(c, 0.9f + 0.08f * ripple + 0.08f * (grain - 0.5f)).WithAlpha(0.2f + 0.3f * ripple);
    }));

    /// <summary>Loose gravel: rounded stones of greys and browns with dark gaps between them.</summary>
    public static Texture Gravel() => new("Gravel", 256, image => image.Fill((u, v) =>
    {
        var (near, second, id) = Cells(u, v, 28, seed: 51);
        var (fineNear, _, fineId) = Cells(u, v, 64, seed: 52);
        float gap = Smooth(0.0f, 0.22f, second - near);
        var stone = Color.Lerp(new Color(0.50f, 0.48f, 0.45f), new Color(0.62f, 0.56f, 0.47f), id);
        stone = Scale(stone, 0.8f + 0.3f * (1f - near));
        var fines = Scale(new Color(0.42f, 0.40f, 0.37f), 0.8f + 0.35f * fineId * (1f - fineNear));
        var c = Color.Lerp(fines, stone, gap);
        return c.WithAlpha(Clamp01(gap * (1f - near * 0.8f)));
    }));

    /// <summary>Packed dirt: brown earth with lighter dry crust and small pebbles.</summary>
    public static Texture Dirt() => new("Dirt", 256, image => image.Fill((u, v) =>
    {
        float soil = Fractal(u, v, 4, 4, 0.55f, seed: 61);
        var (near, second, id) = Cells(u, v, 40, seed: 62);
        var c = Color.Lerp(new Color(0.36f, 0.27f, 0.18f), new Color(0.52f, 0.42f, 0.30f), Smooth(0.4f, 0.7f, soil));
        if (second - near > 0.3f && id > 0.88f)
            c = Color.Lerp(c, new Color(0.50f, 0.46f, 0.40f), 0.6f);
        return c.WithAlpha(0.3f + 0.4f * soil);
    }));

    /// <summary>Cast concrete: pale grey with blotches, pores and faint stains.</summary>
    public static Texture Concrete() => new("Concrete", 256, image => image.Fill((u, v) =>
    {
        float blotch = Fractal(u, v, 3, 4, 0.55f, seed: 71);
        float pores = Hash01((int)(u * 256), (int)(v * 256), 256, 72);
        float stain = Value(u, v, 3, 2, seed: 73);
        float g = 0.72f + 0.12f * (blotch - 0.5f) - (pores > 0.94f ? 0.12f : 0f) - 0.1f * Smooth(0.6f, 0.9f, stain);
        return new Color(g, g * 0.99f, g * 0.96f).WithAlpha(0.5f);
    }));

    /// <summary>
    /// Painted planks (running along v, five across): the paint worn through to the wood at the
    /// edges and in scuffs, dark gaps between the planks. The colour is the paint's.
    /// </summary>
    public static Texture PaintedWood(string name, Color paint) => new(name, 256, image => image.Fill((u, v) =>
    {
        const int planks = 5;
        float across = u * planks;
        int plank = (int)across;
        float inPlank = across - plank;
        float grain = Value(u, v, 64, 3, seed: 81 + plank) * 0.55f + Value(u, v, 160, 8, seed: 82) * 0.45f;
        var wood = Scale(new Color(0.55f, 0.40f, 0.24f), 0.75f + 0.35f * grain);
        float wear = Fractal(u, v, 6, 4, 0.55f, seed: 83);
        float edge = MathF.Min(inPlank, 1f - inPlank);
        float bare = Smooth(0.62f, 0.75f, wear + (edge < 0.08f ? 0.2f : 0f));
        var c = Color.Lerp(Scale(paint, 0.9f + 0.15f * grain), wood, bare);
        if (edge < 0.025f)
            c = Scale(c, 0.35f);
        return c.WithAlpha(0.5f);
    }));

    /// <summary>A wooden crate face: a frame of boards round the edge, a diagonal brace and planks behind.</summary>
    public static Texture Crate() => new("Crate", 256, image => image.Fill((u, v) =>
    {
        const float frame = 0.13f;
        static float grainAlong(float across, float along, int seed) => 0.7f + 0.3f * Value(across, along, 40, 3, seed);
        bool onFrame = u < frame || u > 1f - frame || v < frame || v > 1f - frame;
        bool onBrace = MathF.Abs(u - v) < frame * 0.75f;
        var wood = new Color(0.62f, 0.45f, 0.26f);
        Color c;
        if (onFrame)
            c = Scale(wood, 1.05f * grainAlong(u < frame || u > 1f - frame ? u : v, u < frame || u > 1f - frame ? v : u, 91));
        else if (onBrace)
            c = Scale(wood, grainAlong((u + v) * 0.5f, u - v + 0.5f, 92));
        else
        {
            float plank = v * 5f % 1f;
            c = Scale(wood, 0.8f * grainAlong(v, u, 93) * (plank < 0.06f ? 0.5f : 1f));
        }
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        if (MathF.Abs(edge - frame) < 0.012f || (onBrace && MathF.Abs(MathF.Abs(u - v) - frame * 0.75f) < 0.012f && !onFrame))
            c = Scale(c, 0.45f);
        return c.WithAlpha(0.5f);
    }));

    /// <summary>Rough bark for tree trunks (v along the trunk).</summary>
    public static Texture Bark() => new("Bark", 128, image => image.Fill((u, v) =>
    {
        float ridges = Value(u, v, 12, 2, seed: 101) * 0.6f + Value(u, v, 32, 4, seed: 102) * 0.4f;
        float cracks = Smooth(0.35f, 0.5f, ridges);
        var c = Color.Lerp(new Color(0.20f, 0.15f, 0.11f), new Color(0.42f, 0.34f, 0.25f), cracks);
        return c.WithAlpha(cracks);
    }));

    /// <summary>Leaves seen from afar: dark and light clusters of green.</summary>
    public static Texture Foliage() => new("Foliage", 128, image => image.Fill((u, v) =>
    {
        var (near, second, id) = Cells(u, v, 16, seed: 111);
        float cluster = Smooth(0f, 0.3f, second - near);
        var c = Color.Lerp(new Color(0.13f, 0.26f, 0.10f), new Color(0.30f, 0.47f, 0.18f), cluster * (0.6f + 0.4f * id));
        return c.WithAlpha(cluster);
    }));

    /// <summary>Weathered rock: grey strata with lichen.</summary>
    public static Texture Rock() => new("Rock", 256, image => image.Fill((u, v) =>
    {
        float strata = Value(u, v, 4, 12, seed: 121) * 0.5f + Value(u, v, 16, 40, seed: 123) * 0.3f + Value(u, v, 64, 64, seed: 124) * 0.2f;
        float lichen = Fractal(u, v, 5, 3, 0.5f, seed: 122);
        var c = Scale(new Color(0.52f, 0.50f, 0.47f), 0.7f + 0.45f * strata);
        if (lichen > 0.62f)
            c = Color.Lerp(c, new Color(0.45f, 0.50f, 0.30f), Smooth(0.62f, 0.75f, lichen) * 0.6f);
        return c.WithAlpha(strata);
    }));

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static float Smooth(float from, float to, float x)
    {
        float t = Clamp01((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);
}
