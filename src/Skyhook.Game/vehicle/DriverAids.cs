namespace Skyhook.Game.Vehicle;

/// <summary>
/// The brake rules and the electronic driver aids (ABS, traction control, launch mode), as plain
/// functions of their inputs.
/// </summary>
public static class DriverAids
{
    /// <summary>Traction control acts only above this accelerator value.</summary>
    public const float TcsAcceleratorThreshold = 0.1f;

    /// <summary>The launch mode holds the non-driven wheels only below this speed, m/s.</summary>
    public const float LaunchMaxSpeed = 5f;

    /// <summary>
    /// Traction-control torque factor from the mean normalised forward slip of the drive wheels:
    /// clamp01(4 - TCS - 2 × slip). With TCS 1 the torque is full up to a slip of 1 and gone at
    /// 1.5. Off (1) when TCS is 0 or the accelerator is barely pressed.
    /// </summary>
    public static float TcsMultiplayer(float tcs, float acceleration, float meanForwardSlipNormalized)
    {
        if (!(tcs > 0f) || !(acceleration > TcsAcceleratorThreshold))
            return 1f;
        return Clamp01((0.5f * tcs + meanForwardSlipNormalized - 2f) * -2f);
    }

    /// <summary>Normalised forward slip above which ABS releases a wheel: 1.6 at full strength, 2.8 at none.</summary>
    public static float AbsThreshold(float abs) => 2.8f - 1.2f * abs;

    /// <summary>True when ABS releases a wheel at this normalised forward slip.</summary>
    public static bool AbsReleases(float abs, float forwardSlipNormalized) => forwardSlipNormalized > AbsThreshold(abs);

    /// <summary>How this step brakes: the handbrake wins, then the launch mode, then ABS, then the plain pedal.</summary>
    public static BrakeMode ChooseBrakeMode(bool inHandBrake, float acceleration, float brake, float speed, float abs)
    {
        if (inHandBrake)
            return BrakeMode.HandBrake;
        if (acceleration > 0f && brake > 0f && speed < LaunchMaxSpeed)
            return BrakeMode.Launch;
        if (abs > 0f && brake > 0f)
            return BrakeMode.AntiLock;
        return BrakeMode.Plain;
    }

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
