namespace Skyhook.Engine.UI;

/// <summary>
/// A TrueType font for UI text. <see cref="Default"/> is DejaVu Sans, shipped inside the engine
/// (see Fonts/DejaVuSans-LICENSE.txt). Painters turn it into glyph atlases at the sizes drawn.
/// </summary>
public sealed class UiFont
{
    private const string DefaultResource = "Skyhook.Engine.UI.Fonts.DejaVuSans.ttf";
    private static readonly Lazy<UiFont> DefaultFont = new(LoadDefault);

    public UiFont(string name, byte[] ttfData)
    {
        ArgumentNullException.ThrowIfNull(ttfData);
        if (ttfData.Length < 12)
            throw new ArgumentException($"Font \"{name}\" has no TrueType data.", nameof(ttfData));
        Name = name;
        TtfData = ttfData;
    }

    public string Name { get; }

    public byte[] TtfData { get; }

    public static UiFont Default => DefaultFont.Value;

    public static UiFont FromFile(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font file \"{path}\" does not exist.", path);
        return new UiFont(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    private static UiFont LoadDefault()
    {
        using var stream = typeof(UiFont).Assembly.GetManifestResourceStream(DefaultResource)
            ?? throw new InvalidOperationException($"The engine was built without its font ({DefaultResource}).");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return new UiFont("DejaVu Sans", memory.ToArray());
    }

    public override string ToString() => Name;
}
