namespace Skyhook.Game.Foundation;

/// <summary>Number helpers used throughout the vehicle code (32-bit floats).</summary>
public static class MathExtentions
{
    public static float Abs(this float value) => value < 0f ? -value : value;

    /// <summary>Clamped to 0..1.</summary>
    public static float Clamp(this float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>The lower bound is tested first, so with reversed bounds the result is <paramref name="maxValue"/>.</summary>
    public static float Clamp(this float value, float minValue, float maxValue) =>
        value < minValue ? minValue : value > maxValue ? maxValue : value;

    /// <summary>The absolute value, capped at 1.</summary>
    public static float AbsClamp(this float value) => Clamp(Abs(value));

    /// <summary>
    /// Wraps <paramref name="value"/> into minValue..maxValue (both inclusive), for stepping
    /// cyclically through a list. An empty range (maxValue below minValue) gives minValue.
    /// </summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        long span = (long)maxValue - minValue + 1;
        if (span <= 0)
            return minValue;
        long offset = ((long)value - minValue) % span;
        if (offset < 0)
            offset += span;
        return (int)(minValue + offset);
    }

    /// <summary>Nearest whole number, halves to the even neighbour (2.5 -> 2, 3.5 -> 4, -2.5 -> -2).</summary>
    public static int ToInt(this float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
