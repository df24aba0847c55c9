using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using static Skyhook.Content.Screens.ScreenStyle;

namespace Skyhook.Content.Screens;

/// <summary>
/// The loading screen: a dusk-blue sky fading to a glow over a mountain skyline, the game's name,
/// a line under it and a progress bar. The loading scene shows it alone; the menu and the
/// gameplay scene keep one as the overlay shown while the next scene loads.
/// </summary>
public static class LoadingScreen
{
    public const string GameTitle = "SKYHOOK";
    public const string Tagline = "Stunt driving above the clouds";

    private static readonly Color SkyTop = new(0.09f, 0.16f, 0.36f);
    private static readonly Color SkyLow = new(0.96f, 0.62f, 0.36f);
    private static readonly Color RidgeFar = new(0.22f, 0.24f, 0.40f);
    private static readonly Color RidgeNear = new(0.10f, 0.11f, 0.22f);

    /// <summary>The screen under <paramref name="parent"/>; returns its root and the bar's fill.</summary>
    public static (SceneObject Root, Image Bar) Build(Runtime runtime, SceneObject parent, string name = "Loading screen")
    {
        var root = Backdrop(runtime, name, parent, SkyTop);
        // The sky in horizontal bands, dark blue at the top to a warm glow at the horizon.
        const int bands = 14;
        for (int i = 0; i < bands; i++)
        {
            float t = (float)i / (bands - 1);
            var band = runtime.CreateObject($"Sky band {i + 1}", root.Node);
            var rt = band.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0f, 0.22f + 0.78f * (1f - (i + 1f) / bands));
            rt.AnchorMax = new Vector2(1f, 0.22f + 0.78f * (1f - (float)i / bands) + 0.002f);
            rt.SizeDelta = Vector2.Zero;
            Rect(band, Color.Lerp(SkyTop, SkyLow, t * t));
        }
        Ridge(runtime, root, "Far ridge", RidgeFar, 0.34f, 7, 0.3f);
        Ridge(runtime, root, "Near ridge", RidgeNear, 0.26f, 5, 0.0f);
        var ground = runtime.CreateObject("Ground", root.Node);
        var g = ground.AddComponent<RectTransform>();
        g.AnchorMin = Vector2.Zero;
        g.AnchorMax = new Vector2(1f, 0.23f);
        g.SizeDelta = Vector2.Zero;
        Rect(ground, RidgeNear);

        Title(runtime, "Title", root, GameTitle, 150f, TextColor, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400f, 200f));
        Label(runtime, "Tagline", root, Tagline, 42f, new Color(1f, 0.88f, 0.72f), new Vector2(0.5f, 0.62f), new Vector2(0f, -120f), new Vector2(1400f, 60f));
        Label(runtime, "Loading", root, "LOADING", 30f, TextSoft, new Vector2(0.5f, 0.12f), new Vector2(0f, 48f), new Vector2(600f, 40f));
        var bar = ProgressBar(runtime, "Progress", root, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(760f, 34f));
        return (root, bar);
    }

    // A jagged skyline across the screen: triangles standing on a band.
    private static void Ridge(Runtime runtime, SceneObject root, string name, Color color, float height, int peaks, float phase)
    {
        var o = runtime.CreateObject(name, root.Node);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 0.2f);
        rt.AnchorMax = new Vector2(1f, 0.2f + height);
        rt.SizeDelta = Vector2.Zero;
        var polygons = new List<Vector2[]>();
        for (int i = 0; i < peaks; i++)
        {
            float x0 = (i - 0.3f + phase) / peaks, x1 = (i + 1.3f + phase) / peaks;
            float top = 0.55f + 0.45f * MathF.Abs(MathF.Sin((i + 1) * 1.7f + phase * 5f));
            polygons.Add([new(x0, 0f), new(x1, 0f), new((x0 + x1) * 0.5f + 0.02f * MathF.Sin(i), top)]);
        }
        Rect(o, color, new IconSprite(polygons.ToArray()));
    }
}
