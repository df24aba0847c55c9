using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class YawHelpTests
{
    private const float Dt = 0.02f;

    [Theory]
    // yaw rate, drift angle, limit, grounded share -> yaw rate after the limiter
    [InlineData(-1f, 20f, 40f, 1f, -1f)]      // within half the limit: untouched
    [InlineData(-1f, 40f, 40f, 1f, -0.8f)]    // at the limit: cut by 20 % per step
    [InlineData(-1f, 70f, 40f, 1f, -0.8f)]
    [InlineData(-1f, 30f, 40f, 1f, -0.9f)]    // halfway: target -0.5, 20 % of the way
    [InlineData(-1f, 40f, 40f, 0.5f, -0.9f)]  // half the wheels grounded: half the rate
    [InlineData(1f, -40f, 40f, 1f, 0.8f)]     // mirrored slide
    [InlineData(1f, 40f, 40f, 1f, 1f)]        // yaw rate closing the drift: untouched
    [InlineData(-1f, 40f, 0f, 1f, -1f)]       // limiter off
    public void Drift_limiter_damps_the_yaw_rate_that_widens_the_drift(float yaw, float angle, float limit, float grounded, float expected) =>
        Assert.Equal(expected, YawHelp.LimitDrift(yaw, angle, limit, grounded, Dt), 1e-5f);

    [Theory]
    [InlineData(30f, -2f, 2f)]     // sliding right, nose turning left: the drift grows
    [InlineData(30f, 2f, -2f)]
    [InlineData(-30f, 2f, 2f)]
    public void Widening_yaw_rate_is_positive_when_the_drift_grows(float angle, float yaw, float expected) =>
        Assert.Equal(expected, YawHelp.WideningYawRate(angle, yaw));

    [Theory]
    // steering, drift angle -> drift resistance acts
    [InlineData(1f, 30f, true)]
    [InlineData(0f, 30f, true)]       // no steering still counts as pointing to the slide
    [InlineData(-1f, 30f, false)]     // steering against the slide
    [InlineData(1f, 150f, false)]
    [InlineData(-1f, -149f, true)]
    public void Drift_resistance_window(float horizontal, float angle, bool expected) =>
        Assert.Equal(expected, YawHelp.DriftResistanceApplies(horizontal, angle));

    [Fact]
    public void Help_scale_and_added_yaw_rates()
    {
        // Full steering at half the full-help speed.
        float k = YawHelp.HelpScale(1f, 10f, 20f, Dt);
        Assert.Equal(0.01f, k, 1e-6f);
        Assert.Equal(0.02f, YawHelp.HelpScale(1f, 40f, 20f, Dt), 1e-6f); // full strength beyond the full-help speed
        // Drift resistance reaches full strength at 60 degrees of slide.
        Assert.Equal(0.015f, YawHelp.DriftResistance(k, 3f, 30f), 1e-6f);
        Assert.Equal(0.03f, YawHelp.DriftResistance(k, 3f, 90f), 1e-6f);
        Assert.Equal(-0.02f, YawHelp.HandBrakeHelp(-k * 2f, 1f), 1e-6f);
        Assert.Equal(-0.2f, YawHelp.SpinOnSpot(2f, -1f, Dt), 1e-6f);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f, true)]
    [InlineData(2f, 0.5f, 0.5f, false)]   // too fast
    [InlineData(1f, 0f, 0.5f, false)]
    [InlineData(1f, 0.5f, 0f, false)]     // the brake released: not spinning on the spot
    [InlineData(1.5f, 0.5f, 0.5f, false)] // at the help speed itself
    public void Spinning_on_the_spot_needs_both_pedals_at_low_speed(float speed, float accel, float brake, bool expected) =>
        Assert.Equal(expected, YawHelp.SpinningOnSpot(speed, 1.5f, accel, brake));
}
