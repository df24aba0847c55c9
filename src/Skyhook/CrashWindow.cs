using Raylib_cs;
using Skyhook.Engine.Platform;
using Skyhook.Engine.UI;
using Skyhook.Icon;

namespace Skyhook;

/// <summary>
/// After the game window closed on an error, a small window of its own tells a player who started
/// the game from the desktop (and so sees no terminal) that it stopped and where the details are.
/// It is opened only once the report is written, so a failure here loses nothing.
/// </summary>
internal static class CrashWindow
{
    private const int Width = 900;
    private const int Height = 250;
    private const int Margin = 30;

    /// <summary>
    /// Whether a run that crashed should show the window: a player's windowed run, not one a script
    /// started to end by itself (a screenshot, a scripted drive), and only where a window can open.
    /// </summary>
    public static bool IsFor(LaunchOptions options) =>
        !options.Headless && options.ScreenshotPath is null && options.DriveSeconds is null;

    /// <summary>
    /// Shows the lines until the player closes the window or presses Enter or Escape, or
    /// <paramref name="closeAfter"/> seconds have passed; <paramref name="lastFrame"/> runs inside
    /// the last frame drawn. False when no window could be opened.
    /// </summary>
    public static bool Show(IReadOnlyList<string> lines, double? closeAfter = null, Action? lastFrame = null)
    {
        if (!DisplayProbe.CanOpenWindow(out _))
            return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, WindowHost.Title);
        if (!Raylib.IsWindowReady())
            return false;
        try
        {
            WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var font = LoadFont(lines);
            double start = Raylib.GetTime();
            while (!Raylib.WindowShouldClose())
            {
                bool last = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || closeAfter is { } s && Raylib.GetTime() - start >= s;
                Raylib.BeginDrawing();
                Draw(font, lines);
                if (last)
                    lastFrame?.Invoke();
                Raylib.EndDrawing();
                if (last)
                    break;
            }
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(Font font, IReadOnlyList<string> lines)
    {
        Raylib.ClearBackground(new Color(28, 32, 42, 255));
        Raylib.DrawRectangle(0, 0, Width, 6, new Color(216, 51, 42, 255));
        float y = Margin;
        for (int i = 0; i < lines.Count; i++)
        {
            float size = i == 0 ? 26 : 20;
            // A long path is drawn smaller rather than cut off.
            while (size > 10 && Raylib.MeasureTextEx(font, lines[i], size, 0).X > Width - 2 * Margin)
                size--;
            Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(Margin, y), size, 0, i == 0 ? Color.White : new Color(210, 214, 222, 255));
            y += size + 12;
        }
        Raylib.DrawTextEx(font, "Press Enter or close this window.", new System.Numerics.Vector2(Margin, Height - Margin - 18), 18, 0, new Color(150, 156, 168, 255));
    }

    // The game's own UI font, with every character the lines hold (a path may have any);
    // raylib's pixel font if it cannot be read.
    private static unsafe Font LoadFont(IReadOnlyList<string> lines)
    {
        byte[] ttf = UiFont.Default.TtfData;
        var codepoints = Enumerable.Range(32, 95)
            .Concat(lines.SelectMany(line => line.EnumerateRunes()).Select(r => r.Value))
            .Distinct()
            .ToArray();
        Font font;
        fixed (byte* data = ttf)
        fixed (int* wanted = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, ttf.Length, 26, wanted, codepoints.Length);
        if (!Raylib.IsFontValid(font))
            return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
