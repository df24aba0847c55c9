namespace Skyhook.Game.Vehicle;

/// <summary>
/// The rules of the car's transmission and automatic gearbox, as plain functions of their inputs.
/// Gears: -1 reverse, 0 neutral, 1..n forward; total ratios are indexed by gear + 1.
/// </summary>
public static class GearboxMath
{
    /// <summary>Engine rpm of slack the engine allows a wheel beyond the speed its gear gives it.</summary>
    public const float EngineBrakeMarginRpm = 400f;

    /// <summary>A drive wheel above this normalised forward slip holds off the automatic upshift.</summary>
    public const float UpshiftSlipLimit = 0.9f;

    /// <summary>Values closer to 0 than this count as 0 (a released pedal).</summary>
    public const float PedalTolerance = 1e-5f;

    /// <summary>
    /// Total ratio of every gear: reverse (negative), neutral (0), then each forward gear times the
    /// final drive. Missing forward ratios give a gearbox with reverse and neutral only.
    /// </summary>
    public static float[] BuildAllGearsRatio(GearboxConfig gearbox)
    {
        var forward = gearbox.GearsRatio ?? [];
        var all = new float[forward.Length + 2];
        all[0] = gearbox.MainRatio * -gearbox.ReversGearRatio;
        all[1] = 0f;
        for (int k = 1; k <= forward.Length; k++)
            all[k + 1] = forward[k - 1] * gearbox.MainRatio;
        return all;
    }

    /// <summary>True when the pedal value is 0 within float tolerance.</summary>
    public static bool IsReleased(float pedal) => MathF.Abs(pedal) < PedalTolerance;

    /// <summary>True when no drive torque may reach the wheels: no accelerator, or reverse on a car without one.</summary>
    public static bool NoDrive(float acceleration, bool hasRGear, int gear) =>
        IsReleased(acceleration) || (!hasRGear && gear < 0);

    /// <summary>Drive torque before the engine's speed check: none while a shift is in progress; negative in reverse.</summary>
    public static float DriveTorque(float acceleration, float torqueFactor, float maxMotorTorquePerWheel, float ratio, bool inChangeGear) =>
        inChangeGear ? 0f : acceleration * torqueFactor * maxMotorTorquePerWheel * ratio;

    /// <summary>
    /// The torque one drive wheel gets. A wheel turning the way the engine drives it, at or beyond
    /// the speed the engine allows through the gear (plus a margin), is braked by the engine:
    /// it gets T × (1 - k) with k = |wheel rpm| / (margin + |allowed rpm|).
    /// </summary>
    public static float WheelDriveTorque(float torque, float engineRpm, float ratio, float wheelRpm)
    {
        if (ratio == 0f)
            return torque;
        float allowed = engineRpm / ratio;
        if (allowed == 0f || (wheelRpm != 0f && MathF.Sign(wheelRpm) != MathF.Sign(allowed)))
            return torque;
        float margin = MathF.Abs(EngineBrakeMarginRpm / ratio);
        float k = MathF.Abs(wheelRpm) / (margin + MathF.Abs(allowed));
        return k >= 1f ? torque * (1f - k) : torque;
    }

    /// <summary>Automatic upshift: grounded, not slipping, above the shift point, and a higher forward gear exists.</summary>
    public static bool ShouldUpshift(bool grounded, bool slipping, float engineRpm, float rpmToNextGear, int gear, int forwardGears) =>
        grounded && !slipping && engineRpm > rpmToNextGear && gear >= 0 && gear < forwardGears;

    /// <summary>Engine rpm within which the downshift rule counts a tie as a tie (total ratios are float products of authored decimals).</summary>
    public const float DownshiftTieRpm = 0.01f;

    /// <summary>
    /// Automatic downshift: from second gear up when the lower gear would still run below the shift
    /// point by the margin; from first gear (to neutral) only when the engine has fallen to idle.
    /// </summary>
    public static bool ShouldDownshift(int gear, float engineRpm, float minRpm, float rpmToNextGear,
        float rpmToPrevGearDiff, float[] allGearsRatio)
    {
        if (gear < 1 || gear + 1 >= allGearsRatio.Length || (gear == 1 && engineRpm + 10f > minRpm))
            return false;
        float lowerGearRpm = engineRpm / allGearsRatio[gear + 1] * allGearsRatio[gear];
        return rpmToNextGear - (lowerGearRpm + rpmToPrevGearDiff) > DownshiftTieRpm;
    }

    /// <summary>
    /// The gear chosen from neutral: reverse when braking, first gear on the accelerator, else
    /// neutral stays.
    /// </summary>
    public static int GearFromNeutral(float brake, float acceleration) =>
        brake > 0f ? -1 : acceleration > 0f ? 1 : 0;

    /// <summary>
    /// True when the gearbox drops back to neutral: no accelerator, and either in reverse without
    /// rolling backward (wheel rpm sum 0 or more) or not moving at all.
    /// </summary>
    public static bool ShouldSelectNeutral(int gear, float driveWheelRpmSum, int vehicleDirection, float acceleration) =>
        ((gear < 0 && driveWheelRpmSum >= 0f) || vehicleDirection == 0) && IsReleased(acceleration);
}
