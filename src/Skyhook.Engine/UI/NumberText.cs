using System.Globalization;

namespace Skyhook.Engine.UI;

/// <summary>
/// Whole numbers as text for readouts that change every frame (speed, revs, frame rate): each
/// string in the common range is made once and then handed out again, so a readout allocates
/// nothing once it has shown its values. Main thread only, like the rest of the UI.
/// </summary>
public static class NumberText
{
    public const int Smallest = -999;    // cached range, inclusive
    public const int Largest = 9999;

    private static readonly string?[] Cache = new string?[Largest - Smallest + 1];

    /// <summary>The number in decimal digits (culture-invariant, '-' for negatives).</summary>
    public static string Of(int value)
    {
        if (value < Smallest || value > Largest)
            return value.ToString(CultureInfo.InvariantCulture);
        int slot = value - Smallest;
        return Cache[slot] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
