namespace Skyhook.Game.AI;

/// <summary>The tuning every AI driver shares: its speed range, steering gain, look-ahead and stuck handling.</summary>
[Serializable]
public class BaseAIConfig
{
    public float MaxSpeed = 80f;                    // m/s, upper bound of the target speed
    public float MinSpeed = 6f;                     // m/s, lower bound of the target speed
    public float SetSteerAngleMultiplayer = 2f;     // steering command per (angle to the target / the car's largest steer angle)
    public float OffsetToTargetPoint = 5f;          // m ahead of the progress point where the steering target is taken
    public float SpeedFactorToTargetPoint = 0.5f;   // s: extra steering look-ahead per m/s of speed
    public float OffsetTurnPrediction = 11f;        // m ahead of the progress point where the coming turn is judged
    public float SpeedFactorToTurnPrediction = 0.6f; // s: extra turn look-ahead per m/s of speed
    public float LookAngleSppedFactor = 30f;        // degrees of coming turn at which the driver slows to MinSpeed
    public float ReverseWaitTime = 2f;              // s stuck before backing up
    public float ReverseTime = 2f;                  // s of backing up
    public float BetweenReverseTimeForReset = 6f;   // s: stuck again this soon after backing up, the car is reset instead

    public BaseAIConfig Clone() => (BaseAIConfig)MemberwiseClone();
}
