using Skyhook.Engine.UI;

namespace Skyhook.Content.Ui;

/// <summary>The dashboard's fonts: condensed bold numerals for readouts, the engine's sans for captions.</summary>
public static class HudFonts
{
    private const string NumeralsResource = "Skyhook.Content.Ui.Fonts.DejaVuSansCondensed-Bold.ttf";
    private static readonly Lazy<UiFont> NumeralsFont = new(LoadNumerals);

    /// <summary>DejaVu Sans Condensed Bold: speed, gear, revs and labels that must read at a glance.</summary>
    public static UiFont Numerals => NumeralsFont.Value;

    public static UiFont Captions => UiFont.Default;

    private static UiFont LoadNumerals()
    {
        using var stream = typeof(HudFonts).Assembly.GetManifestResourceStream(NumeralsResource)
            ?? throw new InvalidOperationException($"The content was built without its dashboard font ({NumeralsResource}).");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return new UiFont("DejaVu Sans Condensed Bold", memory.ToArray());
    }
}
