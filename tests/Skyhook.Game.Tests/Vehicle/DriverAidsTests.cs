using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class DriverAidsTests
{
    [Theory]
    // TCS, accelerator, mean normalised slip -> factor
    [InlineData(1f, 1f, 1.25f, 0.5f)]
    [InlineData(1f, 1f, 1.0f, 1f)]
    [InlineData(1f, 1f, 1.6f, 0f)]
    [InlineData(1f, 0.05f, 1.6f, 1f)]    // barely on the pedal: off
    [InlineData(0f, 1f, 1.6f, 1f)]       // TCS off
    [InlineData(0.5f, 1f, 1.25f, 1f)]    // half strength fades between 1.25 ...
    [InlineData(0.5f, 1f, 1.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1.75f, 0f)]    // ... and 1.75
    public void Traction_control_factor(float tcs, float accel, float slip, float expected) =>
        Assert.Equal(expected, DriverAids.TcsMultiplayer(tcs, accel, slip), 1e-5f);

    [Theory]
    [InlineData(1f, 1.7f, true)]
    [InlineData(1f, 0.8f, false)]
    [InlineData(1f, 1.59f, false)]    // threshold 1.6
    [InlineData(0.5f, 2.1f, false)]   // threshold 2.2
    [InlineData(0.5f, 2.3f, true)]
    public void Abs_release_threshold(float abs, float slip, bool released) =>
        Assert.Equal(released, DriverAids.AbsReleases(abs, slip));

    [Theory]
    // handbrake, accelerator, brake, speed, ABS -> mode
    [InlineData(true, 0f, 1f, 10f, 1f, BrakeMode.HandBrake)]   // handbrake ignores the pedal
    [InlineData(false, 0.5f, 0.5f, 3f, 1f, BrakeMode.Launch)]
    [InlineData(false, 0.5f, 0.5f, 6f, 1f, BrakeMode.AntiLock)]  // too fast for a launch
    [InlineData(false, 0.5f, 0.5f, 6f, 0f, BrakeMode.Plain)]
    [InlineData(false, 0f, 0.7f, 3f, 1f, BrakeMode.AntiLock)]
    [InlineData(false, 0f, 0f, 3f, 1f, BrakeMode.Plain)]       // no pedal releases the brakes
    public void Brake_mode_priority(bool handBrake, float accel, float brake, float speed, float abs, BrakeMode expected) =>
        Assert.Equal(expected, DriverAids.ChooseBrakeMode(handBrake, accel, brake, speed, abs));
}
