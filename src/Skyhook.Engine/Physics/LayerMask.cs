namespace Skyhook.Engine.Physics;

/// <summary>32-bit sets of physics layers: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int All = ~0;

    public const int None = 0;

    public static int Of(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
