namespace Skyhook.Game.AI;

/// <summary>The pursuit driver's sight: what blocks it, how far it reaches and how often it is tested.</summary>
[Serializable]
public class PursuitAIConfig
{
    /// <summary>Layers 0, 8, 10, 11, 12, 13, 15 and 17.</summary>
    public const int DefaultObstacleHitMask = 179457;

    public int ObstacleHitMask = DefaultObstacleHitMask; // layers that block the line of sight
    public float HitPointHeight = 0.5f;                  // m above the car's position of the sight ray
    public float VisibilityArea = 150f;                  // m, length of the sight ray
    public float VisibilityAreaIgnoreObstacle = 30f;     // m: closer than this the target is seen through obstacles
    public float HitDellayTime = 5f;                     // s between sight tests

    public PursuitAIConfig Clone() => (PursuitAIConfig)MemberwiseClone();
}
