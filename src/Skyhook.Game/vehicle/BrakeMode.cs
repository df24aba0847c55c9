namespace Skyhook.Game.Vehicle;

/// <summary>How the car's brake step treats its wheels this step.</summary>
public enum BrakeMode
{
    /// <summary>Only the handbrake wheels brake, fully; the pedal is ignored.</summary>
    HandBrake,

    /// <summary>Both pedals at low speed: the drive wheels spin free, the others hold.</summary>
    Launch,

    /// <summary>Braking with ABS: wheels slipping beyond the threshold are released.</summary>
    AntiLock,

    /// <summary>Every wheel gets the brake pedal (0 releases the brakes).</summary>
    Plain,
}
