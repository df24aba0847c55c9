/*
 * Holds a colour as four float channels and derives others from it by blending, multiplying or
 * replacing alpha, each time returning a new value. The constructor does not limit channels to
 * 0..1, so multiplication can carry larger values along. Only the byte properties force a range,
 * through one shared conversion.
 */
using System.Globalization;

namespace Skyhook.Engine.UI;

/// <summary>A colour with alpha, each channel 0..1 (not premultiplied).</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static readonly UiColor White = new(1, 1, 1);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);
    public static readonly UiColor Red = new(1, 0, 0);
    public static readonly UiColor Green = new(0, 1, 0);
    public static readonly UiColor Blue = new(0, 0, 1);
    public static readonly UiColor Yellow = new(1, 0.92f, 0.016f);
    public static readonly UiColor Gray = new(0.5f, 0.5f, 0.5f);

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Blend with the factor clamped to 0..1.</summary>
    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new UiColor(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>From 0..255 channels.</summary>
    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte RByte => ToByte(R);
    public byte GByte => ToByte(G);
    public byte BByte => ToByte(B);
    public byte AByte => ToByte(A);

    /// <summary>
    /// Rounds to the nearest step, then clamps before the narrowing cast: 1.2 gives 306 and so 255,
    /// where the bare cast would wrap to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:0.###}, {1:0.###}, {2:0.###}, {3:0.###})", R, G, B, A);
}
