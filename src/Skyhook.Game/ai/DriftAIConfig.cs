namespace Skyhook.Game.AI;

/// <summary>The drift driver's forward ray.</summary>
[Serializable]
public class DriftAIConfig
{
    public float ObstacleHitDistance = 15f;  // m, length of the forward ray
    public float HitPointHeight = 0.5f;      // m, height of the ray origin in the car's space
    public float HitDellayTime = 0.5f;       // s between casts

    public DriftAIConfig Clone() => (DriftAIConfig)MemberwiseClone();
}
