using System.Numerics;
using Skyhook.Content.Sounds;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Cars;

/// <summary>
/// Every number of the first car in one place: a 1350 kg rear-driven coupé on 0.34 m wheels,
/// about 0 to 100 km/h in 6 s and 200 km/h flat out, tuned for keyboard driving. The car's frame
/// has the ground at y = 0 under the middle of the wheelbase at rest.
/// </summary>
public static partial class FirstCarDesign
{
    public const string Name = "First car";

    // ---- body and mass ----
    public static readonly CarBodyShape Body = new();
    public const float Mass = 1350f;                                        // kg
    public static readonly Vector3 CenterOfMass = new(0f, 0.45f, -0.05f);   // m, low in the body, a little to the rear for traction
    public const float LinearDrag = 0.04f;                                  // 1/s, air and rolling resistance together
    public const float AngularDrag = 0.05f;                                 // 1/s
    public static readonly Vector3 LowerColliderSize = new(1.76f, 0.6f, 4.3f);  // m, full extents of the lower body box
    public static readonly Vector3 LowerColliderCenter = new(0f, 0.68f, 0f);    // m
    public static readonly Vector3 CabinColliderSize = new(1.3f, 0.42f, 1.9f);  // m, full extents of the cabin box
    public static readonly Vector3 CabinColliderCenter = new(0f, 1.17f, -0.4f); // m

    // ---- wheels and suspension ----
    public static readonly WheelShape Wheel = new();
    public const float WheelTrackHalf = 0.78f;            // m, wheel centre from the centre line
    public const float WheelMass = 20f;                   // kg
    public const float SuspensionTravel = 0.25f;          // m from full extension to full compression
    public const float SpringRate = 40000f;               // N/m per wheel
    public const float DamperRate = 3800f;                // N s/m per wheel
    public const float SpringTargetPosition = 0f;         // 0..1 of the travel where the spring is relaxed (0: full extension)
    public const float StaticCompression = Mass * 9.81f / 4f / SpringRate; // m of sag at rest, about 0.083
    public const float FrontBrakeTorque = 5000f;          // N m per front wheel at full brake (the wheel ramps toward it, so it bites within a tenth of a second)
    public const float RearBrakeTorque = 3000f;           // N m per rear wheel, also the handbrake
    public const float FrontAntiRollBar = 0.5f;           // 0..1; stiffer in front so the car runs wide before it spins
    public const float RearAntiRollBar = 0.25f;           // 0..1
    public static readonly WheelFrictionCurve ForwardFriction = new(0.4f, 1.2f, 0.8f, 1.0f);        // slip ratio, grip per load
    public static readonly WheelFrictionCurve FrontSidewaysFriction = new(0.2f, 1.05f, 0.5f, 0.85f); // lateral slip, grip per load
    public static readonly WheelFrictionCurve RearSidewaysFriction = new(0.2f, 1.25f, 0.5f, 1.05f);  // more grip at the rear: stable under power; the handbrake still breaks it loose

    /// <summary>Wheel centres at rest: front-left, front-right, rear-left, rear-right.</summary>
    public static readonly Vector3[] WheelCentres =
    [
        new(-WheelTrackHalf, 0.34f, 1.35f), new(WheelTrackHalf, 0.34f, 1.35f),
        new(-WheelTrackHalf, 0.34f, -1.35f), new(WheelTrackHalf, 0.34f, -1.35f),
    ];

    /// <summary>Where each suspension is attached: above the wheel centre at rest by the travel left over.</summary>
    public static Vector3 SuspensionTop(int wheel) => WheelCentres[wheel] + new Vector3(0f, SuspensionTravel - StaticCompression, 0f);

    // ---- cockpit ----
    public static readonly Vector3 SteeringWheelPosition = new(-0.37f, 0.93f, 0.38f); // m, left-hand drive
    public const float SteeringWheelTilt = 22f;                                       // degrees the column leans back
    public const float SteeringWheelTurn = 360f;                                      // degrees at full steer
    public static readonly Vector3 FirstPersonCameraPosition = new(-0.37f, 1.17f, -0.1f); // m, the driver's eyes

    // ---- sound ----
    public static readonly Vector3 EnginePosition = new(0f, 0.7f, 1.4f); // m, under the hood
    public static readonly EngineVoice EngineSound = new()
    {
        Cylinders = 6,                               // a straight six
        IdleRpm = 850f,                              // rpm, as the engine's MinRPM
        MaxRpm = 7200f,                              // rpm, as the engine's MaxRPM
        ReferenceRpm = 3600f,                        // rpm the loops are made at: pitch 0.24 at idle, 2 at the top
        PipeHz = 150f,                               // Hz
        RaspHz = 1400f,                              // Hz
    };

    // ---- engine, gearbox, steering ----
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 400f,                       // N m at the torque peak
        MotorTorqueFromRpmCurve = DefaultCarTuning.Linear( // share of peak torque by thousands of rpm
            (0.8f, 0.6f), (2f, 0.8f), (3.5f, 0.96f), (4.5f, 1f), (5.5f, 1f), (6.5f, 0.92f), (7f, 0.82f)),
        MaxRPM = 7200f,                              // rpm
        MinRPM = 850f,                               // rpm, idle
        RPMEngineToRPMWheelsFast = 15f,              // 1/s
        RPMEngineToRPMWheelsSlow = 4f,               // 1/s
        CutOffRPM = 7000f,                           // rpm, rev limiter
        TargetCutOffRPM = 6600f,                     // rpm after a limiter cut
        RPMToNextGear = 6700f,                       // rpm, automatic upshift
        RPMToPrevGearDiff = 600f,                    // rpm, automatic downshift margin
        EnableBoost = true,
        BoostAmount = 4f,                            // s of boost
        BoostAdditionalPower = 0.6f,                 // extra torque share while boosting
        ProbabilityBackfire = 0.25f,                 // 0..1 per upshift and limiter cut
    };

    public static GearboxConfig Gearbox() => new()
    {
        GearsRatio = [3.3f, 2.2f, 1.6f, 1.25f, 1.0f, 0.85f],
        MainRatio = 3.9f,
        HasRGear = true,
        ReversGearRatio = 3.3f,
        AutomaticGearBox = true,
        ChangeUpGearTime = 0.15f,                   // s without drive after an upshift
        ChangeDownGearTime = 0.15f,                  // s without drive after a downshift
    };

    public static SteerConfig Steer() => new()
    {
        MaxSteerAngle = 32f,                                                                              // degrees
        EnableSteerLimit = true,
        SteerLimitCurve = DefaultCarTuning.Linear((0f, 1f), (10f, 0.55f), (20f, 0.35f), (40f, 0.2f)),      // factor by m/s
        SteerChangeSpeedToVelocity = DefaultCarTuning.Linear((0f, 140f), (30f, 260f)),                      // deg/s by deg of gap
        SteerChangeSpeedFromVelocity = DefaultCarTuning.Linear((0f, 90f), (30f, 150f)),                     // deg/s by deg of gap
        HandBrakeAngularHelpCurve = DefaultCarTuning.Linear((-4f, 0f), (-1.5f, 2.2f), (0f, 2.8f), (1.5f, 2.2f), (4f, 0f)), // rad/s² by rad/s
        DriftResistanceCurve = DefaultCarTuning.Linear((-2f, 0f), (0f, 0.6f), (1f, 2.2f), (3f, 3.2f)),      // rad/s² by widening rad/s
        MaxSpeedForMaxAngularHelp = 20f,             // m/s
        MaxVelocityAngleForHelp = 120f,              // degrees
        MinSpeedForHelp = 1.5f,                      // m/s
        HelpDriftIntensity = 1f,                     // 0..1: the full slide angle is steered against, so a slide on keys straightens by itself
        DriftLimitAngle = 25f,                       // degrees: full throttle and full lock at 25-35 km/h stays a slide of about 20 degrees that counter-steer catches in 0.7 s
        ABS = 0f,                                    // 0..1, off: with the wheel's gradual brake ramp, release-and-reapply cycles lose more than they save
        TCS = 0f,                                    // 0..1, off: the tyres take the full torque
    };
}
