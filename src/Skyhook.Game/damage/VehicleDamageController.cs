using Skyhook.Engine.Core;

namespace Skyhook.Game.Damage;

/// <summary>
/// Turns a vehicle's collisions into damage and repairs it. The vehicle already asks for it on a
/// repair command; no vehicle carries one until collision damage is built.
/// </summary>
public class VehicleDamageController : Component
{
    /// <summary>Repairs the whole vehicle at once.</summary>
    public virtual void RestoreCar()
    {
    }
}
