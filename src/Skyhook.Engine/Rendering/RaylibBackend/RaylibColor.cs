using Skyhook.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>Our linear 0..1 colours as raylib's 8-bit channels.</summary>
internal static class RaylibColor
{
    /// <summary>One channel as a byte, clamped (emission above 1 saturates).</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
