using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class GearboxMathTests
{
    private static GearboxConfig FourSpeed() => new()
    {
        GearsRatio = [3.5f, 2.1f, 1.4f, 1.0f],
        MainRatio = 3.9f,
        ReversGearRatio = 3.2f,
    };

    [Fact]
    public void All_gears_ratio_holds_reverse_neutral_then_forward_gears_times_final_drive()
    {
        var all = GearboxMath.BuildAllGearsRatio(FourSpeed());
        float[] expected = [-12.48f, 0f, 13.65f, 8.19f, 5.46f, 3.9f];
        Assert.Equal(expected.Length, all.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], all[i], 1e-4f);
    }

    [Fact]
    public void Gearbox_without_forward_ratios_has_reverse_and_neutral_only()
    {
        var all = GearboxMath.BuildAllGearsRatio(new GearboxConfig { MainRatio = 4f, ReversGearRatio = 3f });
        Assert.Equal([-12f, 0f], all);
        Assert.Equal(0, new GearboxConfig().ForwardGears);
    }

    [Fact]
    public void Torque_per_wheel_in_first_gear_from_rest()
    {
        // 150 N m over two drive wheels at curve value 1 and full accelerator.
        float ratio = GearboxMath.BuildAllGearsRatio(FourSpeed())[2];
        float t = GearboxMath.DriveTorque(1f, 1f, 150f / 2, ratio, inChangeGear: false);
        Assert.Equal(1023.75f, GearboxMath.WheelDriveTorque(t, 700f, ratio, 0f), 0.01f);
        Assert.Equal(0f, GearboxMath.DriveTorque(1f, 1f, 75f, ratio, inChangeGear: true));
    }

    [Theory]
    // torque, engine rpm, ratio, wheel rpm -> wheel torque
    [InlineData(1000f, 4000f, 10f, 0f, 1000f)]       // at rest
    [InlineData(1000f, 4000f, 10f, 300f, 1000f)]     // slower than the engine allows
    [InlineData(1000f, 4000f, 10f, 440f, 0f)]        // exactly at allowed + margin (400 + 40): k = 1
    [InlineData(1000f, 4000f, 10f, 660f, -500f)]     // faster: the engine brakes it (k = 1.5)
    [InlineData(1000f, 4000f, 10f, -660f, 1000f)]    // turning against the gear: full torque
    [InlineData(-1000f, 4000f, -10f, -660f, 500f)]   // reverse, rolling back too fast: braked (negative torque x -0.5)
    [InlineData(0f, 4000f, 0f, 300f, 0f)]            // neutral
    public void Wheel_drive_torque_is_cut_when_the_wheel_outruns_the_engine(float torque, float rpm, float ratio, float wheelRpm, float expected) =>
        Assert.Equal(expected, GearboxMath.WheelDriveTorque(torque, rpm, ratio, wheelRpm), 0.01f);

    [Theory]
    // grounded, slipping, rpm, gear -> upshift (shift point 6500, four gears)
    [InlineData(true, false, 6600f, 1, true)]
    [InlineData(true, false, 6500f, 1, false)]       // not above the shift point
    [InlineData(true, true, 6600f, 1, false)]        // a drive wheel slips
    [InlineData(false, false, 6600f, 1, false)]      // airborne
    [InlineData(true, false, 6600f, 4, false)]       // top gear
    [InlineData(true, false, 6600f, 0, true)]        // neutral counts
    [InlineData(true, false, 6600f, -1, false)]      // never out of reverse
    public void Upshift_rule(bool grounded, bool slipping, float rpm, int gear, bool expected) =>
        Assert.Equal(expected, GearboxMath.ShouldUpshift(grounded, slipping, rpm, 6500f, gear, 4));

    [Theory]
    // gear, engine rpm -> downshift, with the four-speed ratios, shift point 6500, margin 500, idle 700
    [InlineData(3, 4000f, false)]    // second gear would give 6000 + 500: not below 6500
    [InlineData(3, 3900f, true)]     // 5850 + 500 = 6350
    [InlineData(2, 3000f, true)]
    [InlineData(1, 2000f, false)]    // first gear leaves only at idle
    [InlineData(1, 690f, true)]      // 690 + 10 is at most idle: to neutral
    [InlineData(0, 500f, false)]
    [InlineData(-1, 500f, false)]
    public void Downshift_rule(int gear, float rpm, bool expected)
    {
        var all = GearboxMath.BuildAllGearsRatio(FourSpeed());
        Assert.Equal(expected, GearboxMath.ShouldDownshift(gear, rpm, 700f, 6500f, 500f, all));
    }

    [Theory]
    [InlineData(0.5f, 0f, -1)]
    [InlineData(0.5f, 1f, -1)]   // the brake wins
    [InlineData(0f, 0.3f, 1)]
    [InlineData(0f, 0f, 0)]
    public void Gear_chosen_from_neutral(float brake, float accel, int expected) =>
        Assert.Equal(expected, GearboxMath.GearFromNeutral(brake, accel));

    [Theory]
    // gear, drive wheel rpm sum, direction, accelerator -> back to neutral
    [InlineData(-1, -50f, -1, 0f, false)]   // still rolling backward: reverse stays
    [InlineData(-1, 0f, 0, 0f, true)]       // stopped, no pedal
    [InlineData(-1, 0f, 0, 0.4f, false)]    // pedal held
    [InlineData(-1, 10f, 1, 0f, true)]      // in reverse rolling forward
    [InlineData(2, 10f, 0, 0f, true)]       // forward gear, standing, no pedal
    [InlineData(2, 500f, 1, 0f, false)]     // forward gear, moving
    public void Neutral_is_selected_when_stopped_or_not_reversing_with_no_pedal(int gear, float sum, int direction, float accel, bool expected) =>
        Assert.Equal(expected, GearboxMath.ShouldSelectNeutral(gear, sum, direction, accel));

    [Theory]
    [InlineData(0f, true, 1, true)]
    [InlineData(1e-7f, true, 1, true)]   // within tolerance
    [InlineData(0.2f, true, 1, false)]
    [InlineData(0.2f, false, -1, true)]  // reverse without a reverse gear
    [InlineData(0.2f, false, 1, false)]
    public void No_drive_without_pedal_or_without_a_reverse_gear(float accel, bool hasR, int gear, bool expected) =>
        Assert.Equal(expected, GearboxMath.NoDrive(accel, hasR, gear));
}
