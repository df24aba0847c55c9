namespace Skyhook.Game.Vehicle;

/// <summary>
/// The six commands a car reads each physics step. The player's input and the AI drivers
/// implement it and install themselves as the car's <c>CarControl</c>.
/// </summary>
public interface ICarControl
{
    /// <summary>Accelerator pedal, 0..1.</summary>
    float Acceleration { get; }

    /// <summary>Brake pedal, 0..1; with the automatic gearbox also the reverse pedal.</summary>
    float BrakeReverse { get; }

    /// <summary>Steering, -1..1, negative to the left.</summary>
    float Horizontal { get; }

    /// <summary>Pitch command, -1..1; only two-wheelers read it.</summary>
    float Pitch { get; }

    /// <summary>Handbrake held.</summary>
    bool HandBrake { get; }

    /// <summary>Boost (nitro) held.</summary>
    bool Boost { get; }
}
