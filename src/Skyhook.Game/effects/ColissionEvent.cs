using Skyhook.Engine.Audio;

namespace Skyhook.Game.Effects;

/// <summary>
/// A clip for contacts with some layers within a range of strengths (m/s of closing or sliding
/// speed). Collision hits and friction loops both use it.
/// </summary>
[Serializable]
public struct ColissionEvent
{
    public AudioClip? AudioClip; // clip to play
    public int CollisionMask; // layers of the other object this entry applies to
    public float MinMagnitudeCollision; // lowest strength, inclusive
    public float MaxMagnitudeCollision; // highest strength, exclusive; positive infinity for no upper bound

    /// <summary>The entry applies to a contact with <paramref name="layer"/> at <paramref name="strength"/>.</summary>
    public readonly bool Matches(int layer, float strength) =>
        Foundation.MaskExtentions.LayerInMask(CollisionMask, layer)
        && MinMagnitudeCollision <= strength && strength < MaxMagnitudeCollision;
}
