using System.Globalization;

namespace Skyhook.Engine.Core;

/// <summary>
/// Formatting for every text the game shows or logs: always culture-invariant, so a decimal is
/// written with '.' whatever the machine's language settings say.
/// </summary>
public static class Text
{
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>string.Format with {0}-style placeholders, culture-invariant.</summary>
    public static string Format(string format, params object?[] args) => string.Format(Culture, format, args);

    public static string Format(string format, object? arg0) => string.Format(Culture, format, arg0);

    public static string Format(string format, object? arg0, object? arg1) => string.Format(Culture, format, arg0, arg1);

    /// <summary>An interpolated string ($"...") formatted culture-invariant.</summary>
    public static string Invariant(FormattableString text) => FormattableString.Invariant(text);

    /// <summary>A number as text, culture-invariant (optionally with a format such as "0.0").</summary>
    public static string Number(float value, string? format = null) => value.ToString(format, Culture);

    public static string Number(double value, string? format = null) => value.ToString(format, Culture);

    public static string Number(int value, string? format = null) => value.ToString(format, Culture);

    /// <summary>Parses a culture-invariant float; false (and 0) when the text is not a number.</summary>
    public static bool TryParse(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, Culture, out value);
}
