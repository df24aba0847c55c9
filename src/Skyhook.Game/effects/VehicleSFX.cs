using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Effects;

/// <summary>
/// The sound component of a vehicle. Vehicles and their parts already look it up; it plays
/// nothing yet, and no vehicle carries one until the sound is built.
/// </summary>
public class VehicleSFX : Component
{
    /// <summary>Plays the shards of a breaking pane of the given size at a world position.</summary>
    public virtual void PlayGlassShards(GlassShardsType type, Vector3 position)
    {
    }
}
