using Skyhook.Engine.Core;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The tuning of a light rear-driven road car (about 1500 kg on 0.35 m wheels, see
/// <see cref="DefaultCar"/>): about 0 to 100 km/h in 7 s and a top speed near 190 km/h on flat
/// asphalt. The first gear stays just under what the rear tyres can put down, so the car pulls
/// instead of spinning its wheels against the traction control. Tests and benchmarks drive it;
/// the authored cars of the game bring their own.
/// </summary>
public static class DefaultCarTuning
{
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 300f,                       // N m at the torque peak
        MotorTorqueFromRpmCurve = Linear(            // share of peak torque by thousands of rpm: a flat, turbocharged-like plateau
            (0.8f, 0.8f), (2f, 0.9f), (3f, 1f), (5.5f, 1f), (6.5f, 0.9f), (7f, 0.8f)),
        MaxRPM = 7000f,
        MinRPM = 800f,
        CutOffRPM = 6800f,
        TargetCutOffRPM = 6400f,
        RPMToNextGear = 6500f,
        RPMToPrevGearDiff = 500f,
        ProbabilityBackfire = 0.2f,
    };

    public static GearboxConfig Gearbox() => new()
    {
        GearsRatio = [2.5f, 1.75f, 1.35f, 1.1f, 0.78f], // top gear long enough that the car tops out on power, not on the limiter
        MainRatio = 4.2f,
        HasRGear = true,
        ReversGearRatio = 3.2f,
        AutomaticGearBox = true,
    };

    public static SteerConfig Steer() => new()
    {
        MaxSteerAngle = 28f,
        EnableSteerLimit = true,
        SteerLimitCurve = Linear((0f, 1f), (10f, 0.7f), (20f, 0.45f), (40f, 0.3f)),              // factor by m/s
        SteerChangeSpeedToVelocity = Linear((0f, 120f), (30f, 240f)),                            // deg/s by deg of gap
        SteerChangeSpeedFromVelocity = Linear((0f, 80f), (30f, 140f)),                           // deg/s by deg of gap
        HandBrakeAngularHelpCurve = Linear((-4f, 0f), (-1.5f, 2.5f), (0f, 3f), (1.5f, 2.5f), (4f, 0f)), // rad/s² by rad/s
        DriftResistanceCurve = Linear((-2f, 0f), (0f, 0.5f), (1f, 2f), (3f, 3f)),               // rad/s² by widening rad/s
        MaxSpeedForMaxAngularHelp = 20f,
        DriftLimitAngle = 30f,                                                                   // deg: keeps power oversteer from spinning the car
        MaxVelocityAngleForHelp = 120f,
        MinSpeedForHelp = 1.5f,
        HelpDriftIntensity = 0.8f,
        ABS = 1f,
        TCS = 1f,
    };

    /// <summary>A curve that runs straight between the given points and holds the end values beyond them.</summary>
    public static Curve Linear(params (float X, float Y)[] points)
    {
        var curve = new Curve();
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            curve.AddKey(new CurveKey(points[i].X, points[i].Y, inSlope, outSlope));
        }
        return curve;
    }

    private static float Slope((float X, float Y) a, (float X, float Y) b) => b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0f;
}
