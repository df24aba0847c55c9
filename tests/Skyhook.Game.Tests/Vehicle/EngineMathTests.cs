using Skyhook.Engine.Core;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class EngineMathTests
{
    private const float Dt = 0.02f;

    [Theory]
    // wheel rpm, gear, ratio, has reverse, handbrake, engine rpm, accelerator -> target
    [InlineData(300f, 1, 13.65f, true, false, 800f, 1f, 4095f)]       // in gear, wheels driving: follows the wheels
    [InlineData(600f, 1, 13.65f, true, false, 800f, 1f, 7000f)]       // clamped to the maximum
    [InlineData(10f, 1, 13.65f, true, false, 800f, 0f, 700f)]         // clamped to idle
    [InlineData(0f, 0, 0f, true, false, 3000f, 1f, 4000f)]            // neutral: revs freely with the accelerator
    [InlineData(0f, 0, 0f, true, false, 3000f, 0.5f, 2000f)]
    [InlineData(-50f, 1, 13.65f, true, false, 2000f, 0f, 700f)]       // wheels against the gear, no pedal: idle
    [InlineData(-100f, 1, 13.65f, true, true, 2000f, 0f, 1365f)]      // handbrake: follows |wheels| x ratio even against the gear
    [InlineData(-200f, -1, -12.48f, true, false, 800f, 1f, 2496f)]    // reverse, rolling back: follows the wheels
    [InlineData(-200f, -1, 0f, false, false, 800f, 1f, 700f)]         // no reverse gear: idle
    [InlineData(300f, 1, 13.65f, false, false, 800f, 1f, 4095f)]      // no reverse gear, yet in first gear it follows the wheels
    [InlineData(-300f, 1, 13.65f, false, false, 800f, 1f, 1800f)]     // no reverse gear, first gear rolling back: revs with the pedal
    public void Target_rpm_follows_wheels_in_gear_and_revs_freely_otherwise(
        float wheelRpm, int gear, float ratio, bool hasR, bool handBrake, float engineRpm, float accel, float expected)
    {
        float target = EngineMath.TargetRpm(wheelRpm, gear, ratio, hasR, handBrake, engineRpm, accel, 700f, 7000f);
        Assert.Equal(expected, target, 0.05f);
    }

    [Theory]
    [InlineData(4000f, 3000f, 1f, 1f)]        // far above: full load
    [InlineData(3150f, 3000f, 1f, 0.5f)]
    [InlineData(3150f, 3000f, 0.5f, 0.25f)]   // scaled by the accelerator
    [InlineData(2000f, 3000f, 1f, -1f)]       // far below: engine braking
    [InlineData(4000f, 3000f, 0f, 0f)]
    public void Engine_load_is_the_clamped_gap_scaled_by_the_accelerator(float target, float rpm, float accel, float expected) =>
        Assert.Equal(expected, EngineMath.EngineLoad(target, rpm, accel), 1e-5f);

    [Theory]
    [InlineData(0.5f, 4000f, 3000f, 15f)]
    [InlineData(0.1f, 4000f, 3000f, 4f)]      // accelerator not above 0.1
    [InlineData(1f, 2000f, 3000f, 4f)]        // target below
    public void Follow_rate_is_fast_only_when_revving_up_on_the_pedal(float accel, float target, float rpm, float expected) =>
        Assert.Equal(expected, EngineMath.FollowRate(accel, target, rpm, 15f, 4f));

    [Fact]
    public void Limiter_cut_pulls_toward_the_target_for_its_time_then_sets_it()
    {
        float rpm = 6800f, timer = 0.1f;
        bool inCut = EngineMath.ReachesCutOff(rpm, 6800f);
        Assert.True(inCut);

        EngineMath.CutOffStep(ref rpm, ref timer, ref inCut, 6400f, 15f, Dt);
        Assert.Equal(6680f, rpm, 0.01f); // 30 % of the gap per 0.02 s step at rate 15
        Assert.True(inCut);

        int steps = 1;
        while (inCut && steps < 20)
        {
            EngineMath.CutOffStep(ref rpm, ref timer, ref inCut, 6400f, 15f, Dt);
            steps++;
        }
        Assert.False(inCut);
        Assert.Equal(6400f, rpm);
        // 0.1 s of cut is five steps of pulling and one that ends it (a sixth pull if float rounding leaves a sliver).
        Assert.InRange(steps, 6, 7);
        Assert.False(EngineMath.ReachesCutOff(6799f, 6800f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 175f)]
    [InlineData(0.5f, 700f)]
    [InlineData(0.9f, 700f)]
    public void Start_sequence_raises_rpm_with_the_square_of_elapsed_time(float timer, float expected) =>
        Assert.Equal(expected, EngineMath.StartSequenceRpm(timer, 0.5f, 700f), 0.01f);

    [Fact]
    public void Start_sequence_with_no_delay_reads_zero_until_it_ends() =>
        Assert.Equal(0f, EngineMath.StartSequenceRpm(0.1f, 0f, 700f));

    [Theory]
    // turbo, rpm, shifting, accelerator -> next turbo (cut-off 6800, up 3, down 10)
    [InlineData(0f, 3400f, false, 1f, 0.015f)]       // target 0.5, spool rate 0.5 x 3 = 1.5/s
    [InlineData(0f, 6800f, false, 1f, 0.06f)]        // target 1, rate 3/s
    [InlineData(0.5f, 3400f, false, 0.1f, 0.4f)]     // off the accelerator: drains at 10/s
    [InlineData(0.5f, 3400f, true, 1f, 0.4f)]        // shifting: drains
    [InlineData(0.8f, 3400f, false, 1f, 0.74f)]      // above the target: drains toward 0.5 at 10/s
    public void Turbo_spools_with_engine_speed_and_drains_off_throttle(float turbo, float rpm, bool shifting, float accel, float expected) =>
        Assert.Equal(expected, EngineMath.TurboStep(turbo, rpm, 6800f, shifting, accel, 3f, 10f, Dt), 1e-5f);

    [Fact]
    public void Boost_lasts_its_reserve_then_stops_for_good()
    {
        var control = new Commands { Boost = true };
        float amount = 2f;
        int boostedSteps = 0;
        for (int i = 0; i < 200; i++)
        {
            if (!EngineMath.InBoost(true, control, amount, false))
                continue;
            boostedSteps++;
            amount = EngineMath.DrainBoost(amount, Dt);
        }
        Assert.InRange(boostedSteps, 100, 101); // 2 s of 0.02 s steps
        Assert.Equal(0f, amount);
    }

    [Theory]
    [InlineData(false, true, 2f, false, false)]  // car without boost
    [InlineData(true, false, 2f, false, false)]  // not held
    [InlineData(true, true, 0f, false, false)]   // reserve empty
    [InlineData(true, true, 2f, true, false)]    // control blocked
    [InlineData(true, true, 0.01f, false, true)]
    public void Boost_needs_the_feature_the_button_a_reserve_and_free_control(bool enabled, bool held, float amount, bool blocked, bool expected) =>
        Assert.Equal(expected, EngineMath.InBoost(enabled, new Commands { Boost = held }, amount, blocked));

    [Fact]
    public void Boost_without_a_command_source_is_off() => Assert.False(EngineMath.InBoost(true, null, 2f, false));

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 99f, 1f)]       // no limit
    [InlineData(40f, 0f, 1f)]
    [InlineData(40f, 20f, 1f)]
    [InlineData(40f, 30f, 0.5f)]
    [InlineData(40f, 40f, 0f)]
    [InlineData(40f, 55f, 0f)]
    public void Speed_limit_fades_torque_over_the_upper_half(float limit, float speed, float expected) =>
        Assert.Equal(expected, EngineMath.SpeedLimitFactor(speed, limit), 1e-5f);

    [Theory]
    // curve, turbo, boosting, tcs on, tcs factor, speed factor -> torque factor (turbo share 0.2, boost power 1)
    [InlineData(1f, 0f, false, false, 0.3f, 1f, 1f)]
    [InlineData(0.8f, 1f, false, false, 1f, 1f, 0.96f)]    // full turbo adds 20 %
    [InlineData(1f, 0f, true, false, 1f, 1f, 2f)]          // boost doubles
    [InlineData(1f, 0f, false, true, 0.5f, 1f, 0.5f)]      // traction control cuts only while on
    [InlineData(1f, 0.5f, true, true, 0.5f, 0.5f, 0.55f)]  // all together: 1 x 1.1 x 2 x 0.5 x 0.5
    public void Torque_factor_combines_curve_turbo_boost_tcs_and_speed_limit(
        float curve, float turbo, bool boost, bool tcsOn, float tcs, float speedFactor, float expected) =>
        Assert.Equal(expected, EngineMath.TorqueFactor(curve, turbo, 0.2f, boost, 1f, tcsOn, tcs, speedFactor), 1e-5f);

    [Fact]
    public void Chance_never_fires_at_zero_always_at_one_and_is_reproducible_from_a_seed()
    {
        var random = new RandomSource(7);
        int zero = 0, one = 0, fifth = 0;
        for (int i = 0; i < 20000; i++)
        {
            if (EngineMath.Chance(0f, random)) zero++;
            if (EngineMath.Chance(1f, random)) one++;
            if (EngineMath.Chance(0.2f, random)) fifth++;
        }
        Assert.Equal(0, zero);
        Assert.Equal(20000, one);
        Assert.InRange(fifth, 3700, 4300);

        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 50; i++)
            Assert.Equal(EngineMath.Chance(0.5f, a), EngineMath.Chance(0.5f, b));
    }

    private sealed class Commands : ICarControl
    {
        public float Acceleration { get; set; }
        public float BrakeReverse { get; set; }
        public float Horizontal { get; set; }
        public float Pitch { get; set; }
        public bool HandBrake { get; set; }
        public bool Boost { get; set; }
    }
}
