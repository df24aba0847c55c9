/*
 * Checks the default tuning by sampling a curve built from points and by testing the structure of
 * the gearbox, steering and engine settings rather than their exact values.
 */
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class DefaultCarTuningTests
{
    [Theory]
    [InlineData(-5f, 1f)]     // holds the first value before it
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.85f)]   // straight between keys
    [InlineData(15f, 0.575f)]
    [InlineData(30f, 0.375f)]
    [InlineData(99f, 0.3f)]   // holds the last value after it
    public void Linear_curves_run_straight_between_points(float x, float expected)
    {
        // At x = 15, halfway between 0.7 and 0.45, the curve gives 0.575.
        var curve = DefaultCarTuning.Linear((0f, 1f), (10f, 0.7f), (20f, 0.45f), (40f, 0.3f));
        Assert.Equal(expected, curve.Evaluate(x), 1e-4f);
    }

    [Fact]
    public void Default_car_has_reverse_five_gears_and_a_curve_for_every_steering_rule()
    {
        var all = GearboxMath.BuildAllGearsRatio(DefaultCarTuning.Gearbox());
        // Reverse sits at index 0, neutral at 1 and the five forward gears at 2 to 6.
        Assert.Equal(7, all.Length);
        Assert.True(all[0] < 0f);
        // Starts past reverse and neutral, and stops one early because the check reads i + 1.
        for (int i = 2; i < all.Length - 1; i++)
            Assert.True(all[i] > all[i + 1], "forward ratios fall gear by gear");

        var steer = DefaultCarTuning.Steer();
        Assert.NotNull(steer.SteerLimitCurve);
        Assert.NotNull(steer.SteerChangeSpeedToVelocity);
        Assert.NotNull(steer.SteerChangeSpeedFromVelocity);
        Assert.NotNull(steer.HandBrakeAngularHelpCurve);
        Assert.NotNull(steer.DriftResistanceCurve);
        Assert.NotNull(DefaultCarTuning.Engine().MotorTorqueFromRpmCurve);
    }
}
