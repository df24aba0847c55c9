using Skyhook.Engine.Core;

namespace Skyhook.Game.AI;

/// <summary>A zone along a track (on a trigger volume) in which an AI driver may fire its boost.</summary>
public class AITrigger : Component
{
    public float BoostProbability; // 0..1, chance that a driver entering the zone boosts

    public bool Boost => BoostProbability > 0f;
}
