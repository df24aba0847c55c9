namespace Skyhook.Engine.Input;

/// <summary>
/// One section of a recording file: a four-letter tag and its bytes. Readers skip tags they do
/// not know, so later builds can add sections (poses for a ghost, timings) without breaking older ones.
/// </summary>
public sealed record RecordingChunk(string Tag, byte[] Payload)
{
    public const int TagLength = 4;

    /// <summary>Checks the tag: exactly four printable ASCII characters.</summary>
    public static string CheckTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (tag.Length != TagLength || tag.Any(c => c is < ' ' or > '~'))
            throw new ArgumentException($"A recording section tag is four printable ASCII characters, not \"{tag}\".", nameof(tag));
        return tag;
    }
}
