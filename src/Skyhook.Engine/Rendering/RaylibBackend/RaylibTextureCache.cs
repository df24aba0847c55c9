using Raylib_cs;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// GPU copies of our textures, made when first drawn at the size the texture detail asks for,
/// with mipmaps, trilinear filtering and (for repeating surface textures, on a hardware renderer)
/// anisotropic filtering; remade when the detail changes. Copies of destroyed textures are freed by a sweep.
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private sealed class GpuTexture
    {
        public RaylibTextureCache Cache = null!;
        public Texture Owner = null!;
        public Texture2D Texture;
        public int Size;
        public int Anisotropy;
    }

    private readonly List<GpuTexture> _all = new();
    private long _sweepFrame;

    /// <summary>Textures painted and uploaded since start (for tests and benchmarks).</summary>
    public int Uploads { get; private set; }

    /// <summary>Wall time spent painting textures since start, s.</summary>
    public double PaintSeconds { get; private set; }

    private readonly List<Texture> _toPaint = new();

    /// <summary>Notes a texture drawn this frame that has no GPU copy at its size yet (see <see cref="PaintNoted"/>).</summary>
    public void Note(Texture? texture, int detailSteps)
    {
        if (texture is null)
            return;
        int size = texture.SizeAt(detailSteps);
        if (texture.GpuHandle is GpuTexture gpu && gpu.Cache == this && gpu.Size == size)
            return;
        if (!_toPaint.Contains(texture))
            _toPaint.Add(texture);
    }

    /// <summary>Paints the noted textures together on all cores, so a scene's first frame waits for the slowest one rather than for all in turn.</summary>
    public void PaintNoted(int detailSteps)
    {
        if (_toPaint.Count == 0)
            return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_toPaint.Count > 1)
            PaintTogether(_toPaint, detailSteps);
        PaintSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        _toPaint.Clear();
    }

    // A method of its own: the lambda's captured state would otherwise be made on every call, painting or not.
    private static void PaintTogether(List<Texture> textures, int detailSteps) =>
        Parallel.ForEach(textures, t => t.Paint(t.SizeAt(detailSteps)));

    public Texture2D Get(Texture texture, int detailSteps, int anisotropy)
    {
        int size = texture.SizeAt(detailSteps);
        if (!texture.Repeats || GlRenderer.IsSoftware)
            anisotropy = 1;
        if (texture.GpuHandle is GpuTexture gpu && gpu.Cache == this)
        {
            if (gpu.Size == size)
            {
                if (gpu.Anisotropy != anisotropy)
                    SetAnisotropy(gpu, anisotropy);
                return gpu.Texture;
            }
            Unload(gpu);
            _all.Remove(gpu);
        }
        gpu = Upload(texture, size);
        SetAnisotropy(gpu, anisotropy);
        texture.GpuHandle = gpu;
        _all.Add(gpu);
        return gpu.Texture;
    }

    private GpuTexture Upload(Texture texture, int size)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        byte[] pixels = texture.Paint(size);
        PaintSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        uint id;
        fixed (byte* p = pixels)
            id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var gl = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.GenTextureMipmaps(ref gl);
        Raylib.SetTextureFilter(gl, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gl, texture.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        Uploads++;
        return new GpuTexture { Cache = this, Owner = texture, Texture = gl, Size = size, Anisotropy = 1 };
    }

    private static void SetAnisotropy(GpuTexture gpu, int anisotropy)
    {
        if (anisotropy > 1)
            Rlgl.TextureParameters(gpu.Texture.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, anisotropy);
        else if (gpu.Anisotropy > 1)
            Rlgl.TextureParameters(gpu.Texture.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, 1);
        gpu.Anisotropy = anisotropy;
    }

    /// <summary>Frees the GPU copies of destroyed textures; cheap enough to call every frame, works every 60th.</summary>
    public void SweepDestroyed()
    {
        if (++_sweepFrame % 60 != 0)
            return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.IsAlive)
                continue;
            Unload(_all[i]);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _all)
            Unload(gpu);
        _all.Clear();
    }

    private static void Unload(GpuTexture gpu)
    {
        Rlgl.UnloadTexture(gpu.Texture.Id);
        if (gpu.Owner.GpuHandle == gpu)
            gpu.Owner.GpuHandle = null;
    }
}
