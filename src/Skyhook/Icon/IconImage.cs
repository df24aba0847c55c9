namespace Skyhook.Icon;

/// <summary>A square picture in 8-bit RGBA, rows top to bottom, alpha not premultiplied.</summary>
public sealed class IconImage
{
    public IconImage(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
        Pixels = new byte[size * size * 4];
    }

    public int Size { get; }

    /// <summary>R, G, B, A for each pixel.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Size + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}
