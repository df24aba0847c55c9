using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A square, tiling surface image made by code: it keeps the recipe, not the pixels, and is
/// painted at the edge size the render backend asks for (the full size at the highest texture
/// detail, halved per step down), when it is first drawn. A headless run never paints it.
/// </summary>
public sealed class Texture : EngineObject
{
    private readonly Action<TextureImage> _paint;
    private readonly object _gate = new();
    private int _paintedSize;
    private byte[]? _painted;

    /// <param name="size">Edge at full detail, texels; rounded up to a power of two, at least 4.</param>
    /// <param name="paint">Fills the image it is given (any size, the same picture at each).</param>
    public Texture(string name, int size, Action<TextureImage> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Size = (int)Math.Max(4, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(size, 1)));
        _paint = paint;
    }

    /// <summary>Plain white, for surfaces that take their colour from elsewhere.</summary>
    public static Texture White { get; } = new("White", 4, image => image.Fill((_, _) => Color.White));

    /// <summary>Edge at full detail, texels (a power of two).</summary>
    public int Size { get; }

    /// <summary>Repeats beyond 0..1 (surface detail); false clamps at the edges (maps that span one mesh).</summary>
    public bool Repeats { get; init; } = true;

    /// <summary>Drawn at full size whatever the texture detail (maps whose texels carry data rather than detail).</summary>
    public bool KeepsFullSize { get; init; }

    /// <summary>The render backend's per-texture state (GPU copy); not shared between backends.</summary>
    internal object? GpuHandle;

    /// <summary>The edge drawn at a texture detail of <paramref name="detailSteps"/> halvings (0 = full), at least 16 texels.</summary>
    public int SizeAt(int detailSteps) => KeepsFullSize ? Size : Math.Max(Math.Min(16, Size), Size >> Math.Clamp(detailSteps, 0, 8));

    /// <summary>
    /// The image at <paramref name="size"/> texels a side, RGBA bytes, rows from the top. The last
    /// size painted is kept, so several windows or a second upload paint it once.
    /// </summary>
    public byte[] Paint(int size)
    {
        lock (_gate)
        {
            if (_painted is not null && _paintedSize == size)
                return _painted;
            var image = new TextureImage(size);
            _paint(image);
            _painted = image.ToBytes();
            _paintedSize = size;
            return _painted;
        }
    }
}
