namespace Skyhook.Game.Vehicle;

/// <summary>Gearbox settings of a car. Gears: -1 reverse, 0 neutral, 1..n forward.</summary>
[Serializable]
public sealed class GearboxConfig
{
    public float ChangeUpGearTime = 0.3f;     // s without drive torque after an upshift; default 0.3

    public float ChangeDownGearTime = 0.2f;   // s without drive torque after a downshift; default 0.2

    // Automatic gearbox
    public bool AutomaticGearBox = true;      // the gearbox shifts by itself; default true

    // Ratio
    public float[]? GearsRatio;               // ratio of each forward gear, first gear first; default none
    public float MainRatio;                   // final drive ratio multiplied into every gear; default 0
    public bool HasRGear = true;              // the car has a reverse gear; default true
    public float ReversGearRatio;             // reverse gear ratio, a positive number; default 0

    /// <summary>Number of forward gears (0 when no ratios are authored).</summary>
    public int ForwardGears => GearsRatio?.Length ?? 0;
}
