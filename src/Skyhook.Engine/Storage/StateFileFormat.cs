using System.Text.Json;

namespace Skyhook.Engine.Storage;

/// <summary>
/// The saved-state file: a JSON object with a format number and the ints and floats by key,
/// for example <c>{"format": 1, "ints": {"Coins": 5000}, "floats": {"Sound": 0.5}}</c>.
/// A key appears under one kind only.
/// </summary>
internal static class StateFileFormat
{
    public const int Version = 1;

    /// <summary>The largest file read, bytes. A real state is a few kilobytes; anything near this is not one.</summary>
    public const int MaxBytes = 1 << 20;

    public static byte[] Write(IReadOnlyDictionary<string, StoredValue> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteStartObject("ints");
            foreach (var (key, v) in Sorted(values, StoredValueKind.Int))
                w.WriteNumber(key, v.Int);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, v) in Sorted(values, StoredValueKind.Float))
                WriteFloat(w, key, v.Float);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Dictionary<string, StoredValue> Read(ReadOnlyMemory<byte> bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; JSON itself has none.
        if (bytes.Span.StartsWith(Utf8Bom))
            bytes = bytes[Utf8Bom.Length..];
        if (bytes.Length == 0)
            throw new FormatException("the file is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not valid JSON ({e.Message.TrimEnd('.')})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("it does not hold a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
                throw new FormatException("it has no format number");
            if (version != Version)
                throw new FormatException($"it has format {version}, this game reads format {Version}");

            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in Members(ints, "ints"))
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                        throw new FormatException($"the int \"{p.Name}\" is not a whole 32-bit number");
                    Add(values, p.Name, StoredValue.OfInt(i));
                }
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in Members(floats, "floats"))
                    Add(values, p.Name, StoredValue.OfFloat(ReadFloat(p)));
            return values;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static IEnumerable<JsonProperty> Members(JsonElement section, string name)
    {
        if (section.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{name}\" is not a JSON object");
        return section.EnumerateObject();
    }

    private static void Add(Dictionary<string, StoredValue> values, string key, StoredValue value)
    {
        if (!values.TryAdd(key, value))
            throw new FormatException($"the key \"{key}\" appears more than once");
    }

    // JSON has no NaN or infinities; those are written as strings so that a stored value always reads back.
    private static void WriteFloat(Utf8JsonWriter w, string key, float value)
    {
        if (float.IsFinite(value))
            w.WriteNumber(key, value);
        else
            w.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static float ReadFloat(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
            return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException($"the float \"{p.Name}\" is not a number");
    }

    private static IEnumerable<KeyValuePair<string, StoredValue>> Sorted(IReadOnlyDictionary<string, StoredValue> values, StoredValueKind kind) =>
        values.Where(kv => kv.Value.Kind == kind).OrderBy(kv => kv.Key, StringComparer.Ordinal);
}
