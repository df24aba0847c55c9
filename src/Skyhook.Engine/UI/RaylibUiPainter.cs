using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Skyhook.Engine.Core.Color;

namespace Skyhook.Engine.UI;

/// <summary>
/// Draws the UI into the open raylib window. The UI works in pixels with the origin at the
/// bottom-left and y up; raylib's 2D drawing has it at the top-left with y down, so every point is
/// flipped here, once. Fonts are rasterised at the exact pixel size asked for (kept for reuse),
/// so text stays crisp at any canvas scale. Call <see cref="UiSystem.Draw"/> with it between
/// BeginDrawing and EndDrawing, after the 3D view, with back-face culling set back for 2D.
/// Text goes through a reused UTF-8 buffer, so a steady frame allocates nothing. Soft polygon
/// edges get a one-pixel strip that fades from the fill colour to clear, drawn with per-vertex
/// colours, so shapes look smooth at every quality level (with or without multisampling).
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int MaxCachedFonts = 48;
    private const float LineGap = 0.15f;          // extra space between lines, in font sizes
    private const float EdgeFade = 1f;            // width of the fade strip along a soft edge, pixels
    private const float ScalingTextStep = 1.25f;  // glyph sets for text of changing size are made only at sizes this far apart,
    private const float ScalingTextLargest = 72f; // from 12 px up to this; larger text is drawn from the largest set
    private const float ScalingTextSmallest = 5f; // world text smaller than this (pixels) is too small to read and is not drawn

    // Printable ASCII plus the accented letters and signs the game's texts use; '?' stands in for the rest.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(UiFont Font, int Size), Font> _fonts = new();
    private readonly HashSet<UiFont> _scalingFonts = new();
    private const int MaxPolygonPoints = 512;

    private readonly Vector2[] _normals = new Vector2[MaxPolygonPoints];
    private byte[] _utf8 = new byte[256];

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Fills a convex polygon as a zig-zag of triangles between its two sides, which keeps long
    /// thin shapes (bars, pills) free of the slivers a fan from one corner makes; multisampling
    /// leaves pinholes where many slivers meet.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = Math.Min(points.Length, MaxPolygonPoints);
        if (n < 3)
            return;
        var c = ToRaylib(color);
        float height = Raylib.GetScreenHeight();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // Every triangle takes its corners in the polygon's own (counter-clockwise) order, so the
        // same faces are kept as for the rest of raylib's 2D drawing.
        int low = 1, high = n - 1;
        Vertex(points[0], c, height);
        Vertex(points[1], c, height);
        Vertex(points[n - 1], c, height);
        bool fromLow = true;
        while (high - low > 1)
        {
            if (fromLow)
            {
                Vertex(points[low], c, height);
                Vertex(points[low + 1], c, height);
                Vertex(points[high], c, height);
                low++;
            }
            else
            {
                Vertex(points[low], c, height);
                Vertex(points[high - 1], c, height);
                Vertex(points[high], c, height);
                high--;
            }
            fromLow = !fromLow;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<byte> softEdges, Color color)
    {
        FillPolygon(points, color);
        int n = Math.Min(points.Length, MaxPolygonPoints);
        if (n < 3 || softEdges.Length < n)
            return;
        bool anySoft = false;
        for (int i = 0; i < n; i++)
            anySoft |= softEdges[i] != 0;
        if (!anySoft)
            return;

        // Outward normals of the edges (the polygon is counter-clockwise with y up: outward is to the right).
        for (int i = 0; i < n; i++)
        {
            var d = points[(i + 1) % n] - points[i];
            float length = d.Length();
            _normals[i] = length > 1e-6f ? new Vector2(d.Y, -d.X) / length : Vector2.Zero;
        }
        var solid = ToRaylib(color);
        var clear = solid with { A = 0 };
        float height = Raylib.GetScreenHeight();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            if (softEdges[i] == 0 || _normals[i] == Vector2.Zero)
                continue;
            int j = (i + 1) % n;
            var a = points[i];
            var b = points[j];
            var aOut = a + FadeOffset(softEdges, i, (i + n - 1) % n);
            var bOut = b + FadeOffset(softEdges, i, j);
            // Counter-clockwise with y up, like the fill, so the same faces are kept.
            Vertex(a, solid, height);
            Vertex(aOut, clear, height);
            Vertex(bOut, clear, height);
            Vertex(a, solid, height);
            Vertex(bOut, clear, height);
            Vertex(b, solid, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// How far a point of the fade strip lies from its polygon corner: where both edges at the
    /// corner are soft, along the corner's bisector (mitred, capped at twice the width) so the two
    /// strips meet; otherwise straight out from the edge. <paramref name="otherEdge"/> is the
    /// corner's other edge.
    /// </summary>
    private Vector2 FadeOffset(ReadOnlySpan<byte> softEdges, int edge, int otherEdge)
    {
        var own = _normals[edge];
        if (softEdges[otherEdge] == 0 || _normals[otherEdge] == Vector2.Zero)
            return own * EdgeFade;
        var bisector = own + _normals[otherEdge];
        float length = bisector.Length();
        if (length < 1e-3f)
            return own * EdgeFade;
        bisector /= length;
        float cos = MathF.Max(Vector2.Dot(bisector, own), 0.5f);
        return bisector * (EdgeFade / cos);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c, float height)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    public void DrawText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color)
    {
        var (f, size) = FontFor(font, pixelSize);
        Draw(text, f, size, topLeft, rotationDegrees, color);
    }

    /// <summary>
    /// World text: glyphs from the next larger of a few sizes, drawn at the exact size, so a camera
    /// moving towards a sign loads a handful of glyph sets once instead of one every frame.
    /// </summary>
    public void DrawScalingText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color)
    {
        if (!(pixelSize >= ScalingTextSmallest))
            return;
        if (_scalingFonts.Add(font))
            LoadScalingSizes(font); // all at once, the first time: no hitch each time a sign comes nearer
        float steps = MathF.Ceiling(MathF.Log(MathF.Max(pixelSize, 12f) / 12f) / MathF.Log(ScalingTextStep));
        float rung = MathF.Min(12f * MathF.Pow(ScalingTextStep, steps), ScalingTextLargest);
        var (f, _) = FontFor(font, rung);
        Draw(text, f, pixelSize, topLeft, rotationDegrees, color);
    }

    private void LoadScalingSizes(UiFont font)
    {
        for (float rung = 12f; rung < ScalingTextLargest * ScalingTextStep; rung *= ScalingTextStep)
            FontFor(font, MathF.Min(rung, ScalingTextLargest));
    }

    private void Draw(string text, Font f, float size, Vector2 topLeft, float rotationDegrees, Color color)
    {
        var position = new Vector2(topLeft.X, Raylib.GetScreenHeight() - topLeft.Y);
        Raylib.SetTextLineSpacing((int)MathF.Round(size * (1f + LineGap)));
        fixed (byte* utf8 = Encode(text))
            Raylib.DrawTextPro(f, (sbyte*)utf8, position, Vector2.Zero, -rotationDegrees, size, 0f, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, UiFont font, float pixelSize)
    {
        var (f, size) = FontFor(font, pixelSize);
        Raylib.SetTextLineSpacing((int)MathF.Round(size * (1f + LineGap)));
        fixed (byte* utf8 = Encode(text))
            return Raylib.MeasureTextEx(f, (sbyte*)utf8, size, 0f);
    }

    /// <summary>Frees the glyph atlases; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (var f in _fonts.Values)
            Raylib.UnloadFont(f);
        _fonts.Clear();
        _scalingFonts.Clear();
    }

    private (Font Font, int Size) FontFor(UiFont font, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        if (_fonts.TryGetValue((font, size), out var cached))
            return (cached, size);
        if (_fonts.Count >= MaxCachedFonts)
        {
            // Many sizes in a row (an animated size): start over rather than grow without end. Text
            // already queued in this frame's batch is drawn first, while its atlases still exist.
            Rlgl.DrawRenderBatchActive();
            Dispose();
        }
        var loaded = Load(font, size);
        _fonts[(font, size)] = loaded;
        return (loaded, size);
    }

    private static Font Load(UiFont font, int size)
    {
        Font loaded;
        // raylib warns about every accented capital taller than the size asked for; they are
        // drawn fine, so the warnings are kept out of the game's output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = font.TtfData)
            fixed (int* codepoints = Codepoints)
            fixed (byte* type = ".ttf\0"u8)
                loaded = Raylib.LoadFontFromMemory((sbyte*)type, data, font.TtfData.Length, size, codepoints, Codepoints.Length);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsFontValid(loaded))
            return Raylib.GetFontDefault(); // unreadable font data: raylib's own pixel font keeps text visible
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        return loaded;
    }

    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        list.AddRange("°±×÷€£¥©®·–—‘’“”…ÀÁÂÄÇÈÉÊËÎÏÑÓÔÖÙÚÛÜßàáâäçèéêëîïñóôöùúûü".Select(ch => (int)ch));
        return list.ToArray();
    }
}
