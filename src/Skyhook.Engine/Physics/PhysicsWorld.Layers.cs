namespace Skyhook.Engine.Physics;

// Which layers collide with which. Every pair of layers collides unless told otherwise; the
// matrix is symmetric and read by the broad phase each step, so a change takes effect at once.
public sealed partial class PhysicsWorld
{
    private const int LayerCount = 32;

    // Bit b of row a set: layers a and b do not collide (neither contacts nor trigger reports).
    private readonly uint[] _ignoredLayers = new uint[LayerCount];

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) collisions and trigger reports between two layers (0..31).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        SetIgnoredBit(layerA, layerB, ignore);
        SetIgnoredBit(layerB, layerA, ignore);
    }

    /// <summary>True when colliders on the two layers pass through each other unseen.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return LayersIgnored(layerA, layerB);
    }

    internal bool LayersIgnored(int layerA, int layerB) =>
        (uint)layerA < LayerCount && (uint)layerB < LayerCount && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    private void SetIgnoredBit(int row, int layer, bool ignore)
    {
        if (ignore)
            _ignoredLayers[row] |= 1u << layer;
        else
            _ignoredLayers[row] &= ~(1u << layer);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0..31.");
    }
}
