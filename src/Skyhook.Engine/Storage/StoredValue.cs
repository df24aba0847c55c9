namespace Skyhook.Engine.Storage;

internal enum StoredValueKind
{
    Int,
    Float,
}

/// <summary>What one key holds: an int or a float, never both.</summary>
internal readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float)
{
    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, value, 0f);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, 0, value);
}
