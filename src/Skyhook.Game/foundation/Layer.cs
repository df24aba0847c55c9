/*
 * Wraps one int as a distinct type whose equality, hash and text all come from that number alone.
 */
namespace Skyhook.Game.Foundation;

/// <summary>A physics layer index (0..31) chosen when authoring; reads as its int.</summary>
[Serializable]
public struct Layer : IEquatable<Layer>
{
    public int value;

    /// <summary>
    /// Keeps any number unchecked; 32 is stored as is, and LayerInMask answers false for it.
    /// </summary>
    public Layer(int value)
    {
        this.value = value;
    }

    /// <summary>
    /// One way only: an int becomes a Layer through the constructor.
    /// </summary>
    public static implicit operator int(Layer layer) => layer.value;

    public readonly bool Equals(Layer other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is Layer l && Equals(l);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(Layer a, Layer b) => a.value == b.value;

    public static bool operator !=(Layer a, Layer b) => a.value != b.value;

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
