using Skyhook.Engine.Input;

namespace Skyhook.Content.Player;

/// <summary>
/// The game's input configuration: the engine's default axes and buttons, with the pedal keys
/// quicker than the engine's easing (3 units/s) so a stab at the brake key bites at once.
/// </summary>
public static class DrivingInputConfiguration
{
    public const float PedalKeySpeed = 8f; // units/s a pedal key moves its axis toward full and back to rest

    private static readonly string[] Pedals = ["Acceleration", "BrakeReverse"];

    public static InputConfiguration Create() => new(InputConfiguration.CreateDefault().Entries.Select(Tune));

    private static InputAxis Tune(InputAxis axis) =>
        axis.Source == InputAxisSource.Keys && Pedals.Contains(axis.Name)
            ? axis with { Sensitivity = PedalKeySpeed, Gravity = PedalKeySpeed }
            : axis;
}
