using Skyhook.Engine.Core;

namespace Skyhook.Game.Effects;

/// <summary>
/// The sound component of a vehicle. Vehicles and their parts already look it up; it plays
/// nothing yet, and no vehicle carries one until the sound is built.
/// </summary>
public class VehicleSFX : Component
{
}
