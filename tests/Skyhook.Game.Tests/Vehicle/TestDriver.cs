using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>A command source whose six commands the test sets directly.</summary>
public sealed class TestDriver : ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }
}
