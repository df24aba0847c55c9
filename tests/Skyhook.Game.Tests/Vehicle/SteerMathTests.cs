using System.Numerics;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class SteerMathTests
{
    [Theory]
    // velocity angle, speed, gear -> drift help (help below 120 degrees, above 1.5 m/s)
    [InlineData(30f, 8f, 2, true)]
    [InlineData(-30f, 8f, 2, true)]
    [InlineData(130f, 8f, 2, false)]    // beyond the help angle
    [InlineData(0f, 8f, 2, false)]      // straight
    [InlineData(30f, 1f, 2, false)]     // too slow
    [InlineData(30f, 8f, 0, false)]     // neutral
    [InlineData(30f, 8f, -1, false)]    // reverse
    public void Drift_help_window(float angle, float speed, int gear, bool expected) =>
        Assert.Equal(expected, SteerMath.DriftHelpActive(angle, 120f, speed, 1.5f, gear));

    [Theory]
    [InlineData(30f, 24f)]
    [InlineData(40f, 25f)]     // capped at the largest steer angle
    [InlineData(-40f, -25f)]
    public void Counter_steer_is_a_share_of_the_slide(float angle, float expected) =>
        Assert.Equal(expected, SteerMath.CounterSteer(angle, 0.8f, 25f), 1e-4f);

    [Fact]
    public void Steer_limit_scales_target_and_steering_speed_when_driving_forward()
    {
        // Straight at 10 m/s with full steering and a limit curve reading 0.6 there.
        Assert.True(SteerMath.UsesSteerLimit(true, 1));
        float target = SteerMath.TargetSteerAngle(0f, 0.6f, 1f, 25f);
        Assert.Equal(15f, target, 1e-4f);
        // Steering speed 100 deg/s scaled by 0.6: 1.2 degrees per 0.02 s step.
        Assert.Equal(1.2f, SteerMath.SteerStep(0f, target, 0.6f, 100f, 0.02f), 1e-4f);
        Assert.Equal(15f, SteerMath.SteerStep(14.5f, target, 0.6f, 100f, 0.02f), 1e-4f);
    }

    [Theory]
    [InlineData(true, -1, false)]   // reversing: no limit curve
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void Steer_limit_only_applies_moving_forward_when_enabled(bool enabled, int direction, bool expected) =>
        Assert.Equal(expected, SteerMath.UsesSteerLimit(enabled, direction));

    [Theory]
    [InlineData(12f, 10f, 1, 0.5555556f)]   // 2 degrees of change x 25 / 90
    [InlineData(12f, 10f, -1, 0f)]          // reversing: none
    [InlineData(12f, 10f, 0, 0f)]
    public void Feed_forward_follows_the_change_of_the_slide(float angle, float prev, int direction, float expected) =>
        Assert.Equal(expected, SteerMath.FeedForward(angle, prev, 25f, direction), 1e-5f);

    [Fact]
    public void Target_and_final_angle_stay_within_the_steering_range()
    {
        Assert.Equal(25f, SteerMath.TargetSteerAngle(24f, 1f, 1f, 25f));
        Assert.Equal(-25f, SteerMath.TargetSteerAngle(-10f, 1f, -1f, 25f));
        Assert.Equal(25f, SteerMath.ApplyFeedForward(3f, 24f, 25f));
    }

    [Theory]
    // previous steer, current steer, velocity angle -> moving toward the direction of travel
    [InlineData(20f, 15f, 10f, true)]
    [InlineData(0f, 5f, 10f, true)]
    [InlineData(5f, 10f, 10f, false)]   // reached it
    [InlineData(15f, 20f, 10f, false)]  // moving away
    [InlineData(10f, 10f, 20f, false)]  // standing
    public void Moving_toward_the_direction_of_travel(float prev, float current, float angle, bool expected) =>
        Assert.Equal(expected, SteerMath.MovingTowardVelocity(prev, current, angle));

    [Theory]
    [InlineData(false, 15f, 20f, 10f, false)]   // no drift help: always the "to velocity" curve
    [InlineData(true, 15f, 20f, 10f, true)]     // drift help, moving away
    [InlineData(true, 20f, 15f, 10f, false)]    // drift help, closing in
    public void Steering_speed_curve_choice(bool help, float prev, float current, float angle, bool fromCurve) =>
        Assert.Equal(fromCurve, SteerMath.UsesFromVelocityCurve(help, prev, current, angle));

    [Fact]
    public void Steering_wheel_turns_about_the_backward_axis_after_its_tilt()
    {
        var q = SteerMath.SteerWheelRotation(20f, 12.5f, 25f, 180f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);

        // Steering right turns the rim's top (+y) toward +x when seen from the driver's seat.
        var top = Vector3.Transform(Vector3.UnitY, SteerMath.SteerWheelRotation(0f, 25f, 25f, 90f));
        Assert.Equal(1f, top.X, 1e-5f);
    }
}
