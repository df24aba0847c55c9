using Skyhook.Engine.Core;

namespace Skyhook.Game.Vehicle;

/// <summary>Engine settings of a car: power, rev limiter, turbo, boost, backfire and the automatic shift points.</summary>
[Serializable]
public sealed class EngineConfig
{
    // Power
    public float MaxMotorTorque = 150f;            // N m of the whole engine at curve value 1, split over the drive wheels; default 150
    public Curve? MotorTorqueFromRpmCurve;         // torque factor (y, normally 0..1) by engine speed in thousands of rpm (x); default none
    public float MaxRPM = 7000f;                   // rpm, upper bound of the target engine speed; default 7000
    public float MinRPM = 700f;                    // rpm, idle and lower bound of the target engine speed; default 700
    public float RPMEngineToRPMWheelsFast = 15f;   // 1/s, rate the engine speed follows its target while revving up; default 15
    public float RPMEngineToRPMWheelsSlow = 4f;    // 1/s, rate the engine speed follows its target otherwise; default 4
    public float SpeedLimit;                       // m/s top speed, 0 = no limit; default 0

    // Cut off
    public float CutOffRPM = 6800f;                // rpm at which the rev limiter cuts in; default 6800
    public float TargetCutOffRPM = 6400f;          // rpm the limiter drops the engine to; default 6400
    public float CutOffTime = 0.1f;                // s, length of one limiter cut; default 0.1

    // Turbo
    public bool EnableTurbo;                       // the engine has a turbo; default false
    public float TurboIncreaseSpeed = 3f;          // spool-up rate factor (times the rpm share), 1/s; default 3
    public float TurboDecreaseSpeed = 10f;         // spool-down rate, 1/s; default 10
    public float TurboAdditionalTorque = 0.2f;     // extra torque share at full boost pressure; default 0.2

    // Boost
    public bool EnableBoost;                       // the car has a boost (nitro); default false
    public float BoostAmount = 2f;                 // s of boost in the reserve at creation; default 2
    public float BoostAdditionalPower = 1f;        // extra torque share while boosting; default 1

    // Back fire
    public float ProbabilityBackfire = 0.2f;       // 0..1 chance of a backfire at each upshift and limiter cut; default 0.2

    // Automatic change gear
    public float RPMToNextGear = 6500f;            // rpm above which the automatic gearbox shifts up; default 6500
    public float RPMToPrevGearDiff = 500f;         // rpm margin of the downshift rule; default 500
}
