namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>A captured frame (RGBA, top-left origin) with the small queries the window tests need.</summary>
public sealed class Pixels(byte[] rgba, int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Centroid (pixels, top-left origin) and count of the pixels that pass <paramref name="match"/>.</summary>
    public (float X, float Y, int Count) Centroid(Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                if (!match(r, g, b))
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>Pixels inside the box whose colour differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/> in a channel.</summary>
    public int CountDifferent(Pixels other, int x0, int y0, int x1, int y1, int tolerance = 12)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
                    n++;
            }
        return n;
    }
}
