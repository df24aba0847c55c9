using Skyhook.Engine.Core;

namespace Skyhook.Game.Vehicle;

/// <summary>Steering and driver-aid settings of a car.</summary>
[Serializable]
public sealed class SteerConfig
{
    // Steer settings
    public float MaxSteerAngle = 25f;              // degrees, largest steer angle of the car; default 25
    public bool EnableSteerLimit = true;           // scale steering by speed when driving forward; default true
    public Curve? SteerLimitCurve;                 // steering factor (y) by speed in m/s (x); default none
    public Curve? SteerChangeSpeedToVelocity;      // steering speed, deg/s (y), by the gap in degrees to the direction of travel (x), while closing it; default none
    public Curve? SteerChangeSpeedFromVelocity;    // the same during drift help while moving away from the direction of travel or standing; default none

    // Steer assistance
    public float MaxVelocityAngleForHelp = 120f;   // degrees, drift help works below this velocity angle; default 120
    public float MinSpeedForHelp = 1.5f;           // m/s, drift help works above this speed; default 1.5
    public float HelpDriftIntensity = 0.8f;        // 0..1 share of the velocity angle applied as counter-steer; default 0.8

    // Angular help
    public Curve? HandBrakeAngularHelpCurve;       // yaw acceleration (rad/s²) by yaw rate (rad/s), with the handbrake and spinning on the spot; default none
    public Curve? DriftResistanceCurve;            // yaw acceleration (rad/s²) by the yaw rate that widens the drift (rad/s); default none
    public float MaxSpeedForMaxAngularHelp = 20f;  // m/s at which the yaw help reaches full strength; default 20
    public float DriftLimitAngle;                  // degrees at which the widening yaw rate is fully damped, 0 = limiter off; default 0

    // Electronic assistants
    public float ABS;                              // 0..1 strength of the anti-lock brakes, 0 = off; default 0
    public float TCS;                              // 0..1 strength of the traction control, 0 = off; default 0
}
