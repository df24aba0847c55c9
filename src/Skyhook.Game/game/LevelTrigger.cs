using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Which scene object a level trigger tests for the player's tag. A car is several colliders
/// on child objects of one body; the tag sits on the object of that body (the car's root), so
/// all of a car's colliders count as the one car, and untagging it once silences them all.
/// </summary>
public static class LevelTrigger
{
    public const string PlayerTag = "Player";

    /// <summary>The object that carries the tag for <paramref name="other"/>: its body's object, or its own without a body.</summary>
    public static SceneObject TaggedObjectOf(Collider other) => other.AttachedBody?.Object ?? other.Object;

    /// <summary>The player's car object when <paramref name="other"/> belongs to it, else null.</summary>
    public static SceneObject? PlayerOf(Collider? other)
    {
        if (other is null || !other.IsAlive)
            return null;
        var tagged = TaggedObjectOf(other);
        return tagged.CompareTag(PlayerTag) ? tagged : null;
    }
}
