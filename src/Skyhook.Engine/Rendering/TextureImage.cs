using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// The canvas a <see cref="Texture"/>'s recipe paints: a square of colours addressed by texel or
/// by position across it (0..1, wrapping), so a recipe draws the same picture at any size.
/// </summary>
public sealed class TextureImage
{
    private readonly Color[] _texels;

    internal TextureImage(int size)
    {
        Size = size;
        _texels = new Color[size * size];
    }

    public int Size { get; }

    public Color this[int x, int y]
    {
        get => _texels[Wrap(y) * Size + Wrap(x)];
        set => _texels[Wrap(y) * Size + Wrap(x)] = value;
    }

    /// <summary>
    /// Calls <paramref name="texel"/> with each texel centre's position across the image (0..1)
    /// and stores what it returns. Rows are painted on several threads at once, so the function
    /// must only read what it shares.
    /// </summary>
    public void Fill(Func<float, float, Color> texel)
    {
        float inv = 1f / Size;
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
                _texels[y * Size + x] = texel((x + 0.5f) * inv, (y + 0.5f) * inv);
        });
    }

    /// <summary>Replaces each texel by what <paramref name="texel"/> makes of its position (0..1) and its present colour (rows in parallel, as <see cref="Fill"/>).</summary>
    public void Apply(Func<float, float, Color, Color> texel)
    {
        float inv = 1f / Size;
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                _texels[i] = texel((x + 0.5f) * inv, (y + 0.5f) * inv, _texels[i]);
            }
        });
    }

    /// <summary>Paints <paramref name="color"/> over the texels whose centres lie in the box (0..1 across, wrapping), with <paramref name="opacity"/>.</summary>
    public void FillRect(float x0, float y0, float x1, float y1, Color color, float opacity = 1f)
    {
        int ix0 = (int)MathF.Round(x0 * Size), ix1 = (int)MathF.Round(x1 * Size);
        int iy0 = (int)MathF.Round(y0 * Size), iy1 = (int)MathF.Round(y1 * Size);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
                this[x, y] = Color.Lerp(this[x, y], color, opacity);
    }

    internal byte[] ToBytes()
    {
        var bytes = new byte[_texels.Length * 4];
        for (int i = 0; i < _texels.Length; i++)
        {
            var c = _texels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private int Wrap(int i) => ((i % Size) + Size) % Size;
}
