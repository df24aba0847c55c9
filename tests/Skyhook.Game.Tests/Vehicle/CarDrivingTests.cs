/*
 * Drives the default car with scripted pedal, steering and handbrake input and checks the speed,
 * gears, heading, slip and wheel state that come out. A test builds one or more Drive instances,
 * each with a fresh runtime, ground and a car that has already settled. It then writes inputs to
 * Driver, advances the simulation with Step or StepUntil, and reads Car. Inputs stay as written
 * until changed, so a test has to release a pedal itself. Tuning goes through the callback handed
 * to DefaultCar.Build, and membership of the shared-state collection keeps xUnit from running this
 * class in parallel with others in that collection.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>
/// The default car driven on real physics over flat asphalt. Every figure is simulated time
/// (0.02 s steps), so the runs are the same every time.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class CarDrivingTests
{
    /// <summary>
    /// Must equal the runtime's frame length, because Drive derives Time and step counts from it
    /// instead of asking the runtime.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// Converts m/s to km/h: 27.8 m/s is 100 km/h. Tests that think in m/s multiply by it before
    /// calling AccelerateTo.
    /// </summary>
    private const float Kph = 3.6f;

    private sealed class Drive
    {
        public Runtime Runtime { get; }
        public CarController Car { get; }
        public TestDriver Driver { get; } = new();
        /// <summary>
        /// Gear numbers in the order the car reported them through OnChangeGearAction. Tests may
        /// clear it to look at one phase only.
        /// </summary>
        public List<int> Gears { get; } = new();
        /// <summary>
        /// Simulated seconds since the car settled. Only Step advances it, so frames run directly
        /// on Runtime would not be counted.
        /// </summary>
        public float Time { get; private set; }

        public Drive(Action<CarController>? tune = null, float startZ = 0f)
        {
            Runtime = GameStatics.FreshRuntime();
            DefaultCar.BuildGround(Runtime);
            Car = DefaultCar.Build(Runtime, new Vector3(0f, DefaultCar.SpawnHeight, startZ), Quaternion.Identity, Driver, tune);
            Car.OnChangeGearAction += Gears.Add;
            Step(25); // settle on the springs
            // The half second of settling must not show up in the results, so any gear change it
            // caused and its time are dropped.
            Gears.Clear();
            Time = 0f;
        }

        public float SpeedKph => Car.CurrentSpeed * Kph;

        public Vector3 Position => Car.Node.Position;

        public float Heading => VehicleBodyMath.Yaw(Car.Node.Rotation);

        public void Step(int steps = 1)
        {
            Runtime.RunFrames(steps);
            Time += steps * Dt;
        }

        /// <summary>Steps until the condition holds; false when it has not after <paramref name="seconds"/>.</summary>
        public bool StepUntil(Func<bool> condition, float seconds)
        {
            // Rounds up, so a fraction of a step still gets a whole one; 10 s gives 500 steps.
            int steps = (int)MathF.Ceiling(seconds / Dt);
            for (int i = 0; i < steps; i++)
            {
                // Checked before stepping, so a condition that already holds costs no simulated
                // time.
                if (condition())
                    return true;
                Step();
            }
            // The loop never looks at the state after its last step, so it is checked here. A
            // condition can thus run once more than there are steps, which matters when it also
            // collects samples.
            return condition();
        }

        /// <summary>
        /// Fails the test if the speed is not reached within 30 s. On return the throttle is
        /// released and the car is rolling at or just above the target, so callers that want power
        /// must press it again.
        /// </summary>
        public void AccelerateTo(float kph)
        {
            Driver.Acceleration = 1f;
            Assert.True(StepUntil(() => SpeedKph >= kph, 30f), $"the car did not reach {kph} km/h");
            Driver.Acceleration = 0f;
        }
    }

    private static float AngleBetween(float a, float b)
    {
        // The remainder keeps the sign of the difference and lies between -360 and 360, so one
        // fold brings it to the short way round. For 350 and 10 degrees: 340 becomes -20, returned
        // as 20. The direction is lost.
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    [Fact]
    public void Full_throttle_from_rest_shifts_up_gear_by_gear_and_reaches_100_kph_in_6_to_8_seconds()
    {
        var drive = new Drive();
        drive.Driver.Acceleration = 1f;

        Assert.True(drive.StepUntil(() => drive.SpeedKph >= 100f, 10f));
        Assert.InRange(drive.Time, 6f, 8f);

        drive.Step(1000); // 20 s more
        Assert.True(drive.Gears.Count >= 4, $"gears: {string.Join(", ", drive.Gears)}");
        // The recorded gears must read 1, 2, 3, 4 and so on; a skipped gear or a shift back down
        // breaks the match.
        for (int i = 0; i < drive.Gears.Count; i++)
            Assert.Equal(i + 1, drive.Gears[i]);
    }

    [Fact]
    public void Top_speed_on_flat_ground_is_between_180_and_200_kph()
    {
        // At 200 km/h, 80 s covers up to about 4.4 km, so the run starts far back on Z to have
        // enough ground ahead.
        var drive = new Drive(startZ: -1950f);
        drive.Driver.Acceleration = 1f;
        float top = 0f;
        for (int i = 0; i < 4000; i++) // 80 s
        {
            drive.Step();
            top = MathF.Max(top, drive.SpeedKph);
        }

        Assert.InRange(top, 180f, 200f);
        // The final speed must lie close to the maximum, which shows the car holds its top speed
        // and did not just touch it briefly.
        Assert.True(top - drive.SpeedKph < 3f, $"still {top - drive.SpeedKph} km/h below the top at the end");
        Assert.Equal(drive.Car.ForwardGears, drive.Car.CurrentGear);
    }

    /// <summary>Speed after 5 s on full throttle in the given gear, starting at 32 m/s, with the gearbox then held manual.</summary>
    private static float FullThrottleFrom32(int gear)
    {
        var drive = new Drive();
        drive.AccelerateTo(32f * Kph);
        // The automatic goes off before the gear is written, so that it cannot shift away from the
        // chosen gear during the 5 s.
        drive.Car.Gearbox.AutomaticGearBox = false;
        drive.Car.CurrentGear = gear;
        drive.Driver.Acceleration = 1f;
        drive.Step(250);
        return drive.Car.CurrentSpeed;
    }

    [Fact]
    public void In_first_gear_the_engine_brakes_the_car_down_to_the_speed_it_allows_while_in_neutral_it_rolls_on()
    {
        // First gear: 2.5 x 4.2 = 10.5. The engine allows its own speed (6400 to 7000 rpm between
        // limiter cuts) over the ratio plus a margin of 400 / 10.5 rpm at the wheels: 648 to 705 rpm,
        // 23.7 to 25.8 m/s on 0.35 m wheels. Faster wheels get braking torque from the engine.
        float inGear = FullThrottleFrom32(gear: 1);
        // Same run with gear 0, so the gap between the two speeds comes from the engagement of
        // first gear. Losing about 1 m/s per second for 5 s takes 32 down to about 27, just above
        // the 26.5 asked for below.
        float neutral = FullThrottleFrom32(gear: 0);
        // Leaves about 0.2 m/s on either side of the 23.7 to 25.8 worked out above.
        Assert.InRange(inGear, 23.5f, 26f);
        // Air drag alone takes about 1 m/s per second off at this speed.
        Assert.True(neutral > 26.5f, $"in neutral the car only coasts: {neutral} m/s");
        Assert.True(neutral - inGear > 1.5f, $"engine braking: {inGear} m/s in gear against {neutral} in neutral");
    }

    [Fact]
    public void With_no_steering_input_the_car_drives_straight()
    {
        var drive = new Drive();
        float heading = drive.Heading;
        var start = drive.Position;
        drive.Driver.Acceleration = 1f;

        Assert.True(drive.StepUntil(() => Vector3.Distance(drive.Position, start) >= 200f, 30f));

        Assert.True(AngleBetween(drive.Heading, heading) < 1f, $"heading changed by {AngleBetween(drive.Heading, heading)} degrees");
        // The car is built unrotated and runs along Z, so X is its sideways drift.
        Assert.True(MathF.Abs(drive.Position.X - start.X) < 1f);
    }

    /// <summary>
    /// Full braking from 100 km/h with the given ABS setting. Returns the stopping distance, the
    /// share of steps above 5 m/s in which at least one wheel stood still, and whether ABS was ever
    /// active.
    /// </summary>
    private static (float Distance, float LockedShare, bool AbsActed) BrakeFrom100(float abs)
    {
        var drive = new Drive(car => car.Steer.ABS = abs);
        drive.AccelerateTo(100f);
        var start = drive.Position;
        drive.Driver.BrakeReverse = 1f;
        int moving = 0, locked = 0;
        bool absActed = false;
        // The condition doubles as the sampler: it runs once before each step and once at the end,
        // and records the ABS and wheel state before testing for standstill.
        Assert.True(drive.StepUntil(() =>
        {
            absActed |= drive.Car.ABSIsActive;
            // Slow wheels near the halt would look locked, so only speeds above 5 m/s count. There
            // a rolling 0.35 m wheel turns at about 136 rpm, far from the 1 rpm limit.
            if (drive.Car.CurrentSpeed > 5f)
            {
                moving++;
                if (drive.Car.Wheels.Any(w => MathF.Abs(w.RPM) < 1f))
                    locked++;
            }
            return drive.Car.CurrentSpeed < 0.3f;
        }, 15f));
        // The first sample is taken at about 27.8 m/s, before any braking, so moving is at least 1
        // here.
        return (Vector3.Distance(drive.Position, start), (float)locked / moving, absActed);
    }

    [Fact]
    public void Braking_from_100_kph_with_abs_stops_shorter_than_without_and_keeps_the_wheels_turning()
    {
        var withAbs = BrakeFrom100(abs: 1f);
        var without = BrakeFrom100(abs: 0f);

        Assert.True(withAbs.Distance < without.Distance, $"with ABS {withAbs.Distance} m, without {without.Distance} m");
        Assert.True(withAbs.AbsActed);
        Assert.False(without.AbsActed);
        Assert.True(without.LockedShare > 0.5f, $"without ABS the wheels were locked {without.LockedShare:P0} of the time");
        Assert.True(withAbs.LockedShare < 0.2f, $"with ABS the wheels were locked {withAbs.LockedShare:P0} of the time");
    }

    [Fact]
    public void A_handbrake_turn_at_15_metres_per_second_swings_the_car_round_by_more_than_90_degrees()
    {
        var drive = new Drive();
        drive.AccelerateTo(15f * Kph);
        float heading = drive.Heading;

        drive.Driver.Horizontal = 1f;
        drive.Driver.HandBrake = true;
        float turned = 0f;
        drive.StepUntil(() =>
        {
            // Keeps the widest angle so far, because the result of StepUntil is ignored and the
            // assertion reads this value.
            turned = MathF.Max(turned, AngleBetween(drive.Heading, heading));
            return turned >= 90f;
        }, 4f);

        Assert.True(turned >= 90f, $"turned only {turned} degrees");
    }

    /// <summary>Degrees turned in 0.8 s of a right handbrake turn from 15 m/s.</summary>
    private static float HandbrakeSwing(bool withHelp)
    {
        // The run without help removes the curve; everything else stays equal, so the difference
        // in yaw comes from the help.
        var drive = new Drive(car => { if (!withHelp) car.Steer.HandBrakeAngularHelpCurve = null; });
        drive.AccelerateTo(15f * Kph);
        float heading = drive.Heading;
        drive.Driver.Horizontal = 1f;
        drive.Driver.HandBrake = true;
        drive.Step(40);
        float turned = drive.Heading - heading;
        // Folds the difference but keeps its sign, with right positive: from 350 to 20 degrees is
        // -330, which becomes 30.
        return turned < -180f ? turned + 360f : turned > 180f ? turned - 360f : turned;
    }

    [Fact]
    public void The_handbrake_help_swings_the_car_further_round_than_the_handbrake_alone()
    {
        float alone = HandbrakeSwing(withHelp: false);
        float helped = HandbrakeSwing(withHelp: true);
        // Without this check, a car that swung left on the handbrake alone would make the
        // comparison below easy to pass.
        Assert.True(alone > 5f, $"steering right with the handbrake alone turns right: {alone}");
        Assert.True(helped > alone + 10f, $"the help adds yaw: {helped} degrees against {alone}");
    }

    [Fact]
    public void Both_pedals_and_full_steering_at_a_standstill_spin_the_car_on_the_spot_the_way_it_is_steered()
    {
        var drive = new Drive();
        var start = drive.Position;
        float heading = drive.Heading;
        drive.Driver.Acceleration = 1f;
        drive.Driver.BrakeReverse = 1f;
        drive.Driver.Horizontal = -1f;
        drive.Step(25);
        // Subtracted the other way round, so that a left turn comes out positive.
        float turned = heading - drive.Heading;
        turned = turned < -180f ? turned + 360f : turned > 180f ? turned - 360f : turned;
        Assert.True(turned > 30f, $"steering left it turns left: {turned} degrees in 0.5 s");
        Assert.True(drive.Car.RB.AngularVelocity.Y < -1f, $"and keeps spinning left: {drive.Car.RB.AngularVelocity.Y} rad/s");
        Assert.True(Vector3.Distance(start, drive.Position) < 3f, $"on the spot: moved {Vector3.Distance(start, drive.Position)} m");
    }

    [Fact]
    public void A_missing_entry_in_the_wheel_list_is_skipped_through_a_handbrake_slide()
    {
        // The slide runs the yaw help and the drift limiter, which counts the grounded wheels.
        var drive = new Drive(car => car.Wheels = [.. car.Wheels, null!]);
        drive.AccelerateTo(15f * Kph);
        drive.Driver.Horizontal = 1f;
        drive.Driver.HandBrake = true;

        drive.Step(50);

        Assert.Empty(drive.Runtime.Log.Errors);
        // An empty error log would prove little if the car had gone straight on, so the slide
        // itself is confirmed too.
        Assert.True(MathF.Abs(drive.Car.VelocityAngle) > 20f, "the car did not slide");
    }

    [Fact]
    public void The_automatic_gearbox_shifts_down_gear_by_gear_while_braking()
    {
        var drive = new Drive();
        drive.AccelerateTo(150f);
        int top = drive.Car.CurrentGear;
        Assert.True(top >= 4);
        // Drops the upshifts from the run-up, leaving only what happens under braking.
        drive.Gears.Clear();

        drive.Driver.BrakeReverse = 0.3f;
        Assert.True(drive.StepUntil(() => drive.Car.CurrentSpeed < 0.5f, 30f));

        // Down one gear at a time to first; at the standstill the brake pedal then asks for reverse.
        var down = drive.Gears.TakeWhile(g => g > 0).ToList();
        // With top at 5, Range(1, 4) reversed is 4, 3, 2, 1. The list is cut at the first gear
        // that is zero or negative.
        Assert.Equal(Enumerable.Range(1, top - 1).Reverse(), down);
    }

    [Fact]
    public void The_automatic_gearbox_holds_first_gear_until_the_drive_wheels_slip_no_more_than_0_9()
    {
        var drive = new Drive();
        // Disabled wheels keep the slips the test writes; their colliders still stand on the ground.
        foreach (var wheel in drive.Car.Wheels)
            wheel.Enabled = false;
        drive.Car.Wheels[2].ForwardSlipNormalized = 1.2f;
        drive.Driver.Acceleration = 1f;

        // Waits until the engine is past its upshift speed, so that from here on slip alone holds
        // the gear.
        Assert.True(drive.StepUntil(() => drive.Car.EngineRPM > drive.Car.Engine.RPMToNextGear, 2f));
        drive.Step(20);
        Assert.Equal([1], drive.Gears);

        drive.Car.Wheels[2].ForwardSlipNormalized = 0.95f;
        drive.Step(20);
        Assert.Equal([1], drive.Gears);

        // Exactly the limit: 0.95 still blocked the shift, while 0.9 itself must let it through.
        drive.Car.Wheels[2].ForwardSlipNormalized = 0.9f;
        Assert.True(drive.StepUntil(() => drive.Car.CurrentGear == 2, 1f), "no upshift once the slip fell to 0.9");
    }

    [Fact]
    public void A_drive_wheel_that_dies_while_slipping_neither_holds_first_gear_nor_feeds_traction_control()
    {
        var drive = new Drive(car => car.Steer.TCS = 1f);
        foreach (var wheel in drive.Car.Wheels)
            wheel.Enabled = false;
        var dead = drive.Car.Wheels[2];
        var alive = drive.Car.Wheels[3];
        dead.ForwardSlipNormalized = 3f;
        alive.ForwardSlipNormalized = 0.5f;

        dead.Kill();
        Assert.Equal(0f, dead.ForwardSlipNormalized);
        Assert.Equal(0f, dead.SidewaysSlipNormalized);
        // Even a stale reading left on a dead wheel counts for nothing.
        dead.ForwardSlipNormalized = 3f;
        drive.Driver.Acceleration = 1f;

        Assert.True(drive.StepUntil(() => drive.Car.CurrentGear == 2, 3f), "the gearbox stayed in first on the limiter");
        // The mean slip is the live wheel's 0.5: far below where traction control cuts in.
        Assert.Equal(1f, drive.Car.TCSMultiplayer);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_reverse_holds_until_the_car_stops()
    {
        var drive = new Drive();
        drive.Driver.BrakeReverse = 1f;

        Assert.True(drive.StepUntil(() => drive.Car.VehicleDirection == -1, 5f));
        Assert.Equal(-1, drive.Car.CurrentGear);
        Assert.True(drive.Car.CurrentAcceleration > 0.9f, "in reverse the brake pedal drives");

        // Another second of reversing builds up speed, so the car is still rolling 0.1 s after the
        // pedal is released.
        drive.Step(50);
        Assert.True(drive.Car.VehicleDirection == -1);
        drive.Driver.BrakeReverse = 0f;
        drive.Step(5);
        Assert.Equal(-1, drive.Car.CurrentGear); // still rolling backward

        drive.Driver.Acceleration = 1f; // the accelerator brakes in reverse
        Assert.True(drive.StepUntil(() => drive.Car.CurrentSpeed < 0.5f, 10f));
        // Both pedals are now up, so the stopped car is expected to leave reverse for neutral,
        // gear 0.
        drive.Driver.Acceleration = 0f;
        Assert.True(drive.StepUntil(() => drive.Car.CurrentGear == 0, 2f));
    }

    [Fact]
    public void Traction_control_keeps_an_overpowered_launch_near_the_tyres_grip()
    {
        static (float MeanSlip, float LowestFactor, float Speed) Launch(float tcs)
        {
            var drive = new Drive(car =>
            {
                // Raised torque makes the drive wheels spin, giving traction control something to
                // limit.
                car.Engine.MaxMotorTorque = 700f;
                car.Steer.TCS = tcs;
            });
            drive.Driver.Acceleration = 1f;
            // The lowest factor starts at 1, so a result of exactly 1 means that it never dropped
            // below that in the 3 s.
            float slip = 0f, lowest = 1f;
            for (int i = 0; i < 150; i++)
            {
                drive.Step();
                slip += drive.Car.Wheels.Where(w => w.DriveWheel).Average(w => w.ForwardSlipNormalized);
                lowest = MathF.Min(lowest, drive.Car.TCSMultiplayer);
            }
            return (slip / 150, lowest, drive.Car.CurrentSpeed);
        }

        var off = Launch(0f);
        var on = Launch(1f);

        Assert.Equal(1f, off.LowestFactor);
        Assert.True(on.LowestFactor < 0.5f);
        Assert.True(on.MeanSlip < 0.7f * off.MeanSlip, $"mean slip with TCS {on.MeanSlip}, without {off.MeanSlip}");
    }

    [Fact]
    public void Both_pedals_and_full_steering_at_a_standstill_turn_the_car_on_the_spot()
    {
        var drive = new Drive();
        var start = drive.Position;
        float heading = drive.Heading;
        drive.Driver.Acceleration = 1f;
        drive.Driver.BrakeReverse = 1f;
        drive.Driver.Horizontal = 1f;

        drive.Step(150);

        // The angle has no direction here; what counts is that the car has rotated while staying
        // within 3 m over 3 s.
        Assert.True(AngleBetween(drive.Heading, heading) > 30f, $"turned {AngleBetween(drive.Heading, heading)} degrees");
        Assert.True(Vector3.Distance(drive.Position, start) < 3f, $"moved {Vector3.Distance(drive.Position, start)} m");
    }

    [Fact]
    public void Both_pedals_at_a_standstill_spin_the_driven_wheels_while_the_car_stays_put()
    {
        var drive = new Drive();
        var start = drive.Position;
        drive.Driver.Acceleration = 1f;
        drive.Driver.BrakeReverse = 1f;

        drive.Step(100);

        Assert.True(Vector3.Distance(drive.Position, start) < 1.5f, $"moved {Vector3.Distance(drive.Position, start)} m");
        foreach (var wheel in drive.Car.Wheels)
        {
            // The same two pedals must act differently per wheel: driven ones spin against the
            // brake, the others are held nearly still.
            if (wheel.DriveWheel)
                Assert.True(MathF.Abs(wheel.RPM) > 100f, $"{wheel.Name} turns at {wheel.RPM} rpm");
            else
                Assert.True(MathF.Abs(wheel.RPM) < 20f, $"{wheel.Name} turns at {wheel.RPM} rpm");
        }
    }

    [Theory]
    [InlineData(0f, 90f, 180f)]  // without the limiter the car spins
    [InlineData(30f, 0f, 30f)]   // with it the slide stays within the limit angle
    public void A_handbrake_flick_into_a_full_throttle_turn_is_held_by_the_drift_limiter(float driftLimitAngle, float widestAbove, float widestBelow)
    {
        var drive = new Drive(car => car.Steer.DriftLimitAngle = driftLimitAngle);
        drive.AccelerateTo(12f * Kph);
        drive.Driver.Acceleration = 1f;
        drive.Driver.Horizontal = 1f;
        drive.Driver.HandBrake = true;
        // A 0.3 s flick starts the slide. The handbrake is then released, and the angle is
        // measured over the next 3 s under throttle and full steering.
        drive.Step(15);
        drive.Driver.HandBrake = false;

        float widest = 0f;
        for (int s = 0; s < 150; s++)
        {
            drive.Step();
            widest = MathF.Max(widest, MathF.Abs(drive.Car.VelocityAngle));
        }

        Assert.InRange(widest, widestAbove, widestBelow);
    }

    [Fact]
    public void The_same_drive_twice_ends_in_the_same_state()
    {
        static (Vector3 Position, Quaternion Rotation, float Rpm, int Gear) Run()
        {
            // Backfires at a probability of 0.5 bring chance into the run, so the repeat must hold
            // for that as well.
            var drive = new Drive(car => car.Engine.ProbabilityBackfire = 0.5f);
            for (int s = 0; s < 400; s++)
            {
                // Six seconds of throttle, then two of braking, with a steady weave and a
                // handbrake pull from step 151 to 169, so that many parts of the car take part.
                drive.Driver.Acceleration = s < 300 ? 1f : 0f;
                drive.Driver.BrakeReverse = s < 300 ? 0f : 0.6f;
                drive.Driver.Horizontal = 0.7f * MathF.Sin(0.8f * s * Dt);
                drive.Driver.HandBrake = s is > 150 and < 170;
                drive.Step();
            }
            return (drive.Position, drive.Car.Node.Rotation, drive.Car.EngineRPM, drive.Car.CurrentGear);
        }

        // Tuple equality compares the floats without tolerance, so the smallest divergence fails.
        // Each run builds its own Drive on a fresh runtime.
        Assert.Equal(Run(), Run());
    }
}
