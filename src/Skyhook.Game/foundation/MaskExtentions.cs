namespace Skyhook.Game.Foundation;

public static class MaskExtentions
{
    /// <summary>True when bit <paramref name="layer"/> of the 32-bit layer mask is set; false for a layer outside 0..31.</summary>
    public static bool LayerInMask(this int mask, int layer) =>
        (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
