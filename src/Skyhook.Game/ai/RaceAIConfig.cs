namespace Skyhook.Game.AI;

/// <summary>The race driver's tuning: how it gives way, and the layout and timing of its obstacle rays.</summary>
[Serializable]
public class RaceAIConfig
{
    public float Aggressiveness = 0.5f;              // 0..1: 0 matches the speed of a vehicle ahead, 1 ignores it
    public float ObstacleHitDistance = 15f;          // m, length of the front side rays and scale for the distance to a vehicle ahead
    public float HitPointHeight = 0.5f;              // m, height of every ray origin in the car's space
    public float ChangeHorizontalOffsetSpeed = 3f;   // m/s of sideways move at full rate
    public float OffsetForMainHitPoints = 0.7f;      // m beyond the half width of the front side ray origins
    public float OffsetForMainHitDirections = 0.8f;  // inward tilt of the front side rays
    public float OffsetForAdditionalHitPoints = 1.2f; // m beyond the half width of the rear side ray origins
    public float MainHitDellayTime = 0.4f;           // s between casts of the front rays
    public float AdditionalHitDellayTime = 0.6f;     // s between casts of the rear side rays

    public RaceAIConfig Clone() => (RaceAIConfig)MemberwiseClone();
}
