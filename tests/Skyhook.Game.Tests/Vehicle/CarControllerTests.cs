/*
 * Steps a real car through its engine, gearbox, brake, steering and trailer logic and compares the
 * results with values worked out by hand. Make builds a Rig, which holds a fresh runtime, the
 * default car and a TestDriver whose fields act as the pedals and the wheel. A test passes its
 * settings in the tune callback, sets the driver, advances time with Step or StepAt and then reads
 * the car or the torques asked of its wheels. Step lets the body move freely, while StepAt sets
 * its velocity again before each frame. Many tests depend on step counts, since one step is 0.02 s
 * and the delays and shift windows are given in seconds.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Damage;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>
/// The car's own step logic on a real body that floats (no gravity, nothing to touch), so the
/// test decides its speed and the wheels' readings. Driving on the ground is in the driving tests.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class CarControllerTests
{
    /// <summary>
    /// Length of one step in seconds. The steering test multiplies its rate by this, and the step
    /// counts elsewhere rest on the same value: 15 steps are 0.3 s.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed class Rig
    {
        public Runtime Runtime { get; }
        public CarController Car { get; }
        public TestDriver Driver { get; } = new();

        /// <summary>
        /// The tune callback runs while the car is being built, which is why switches such as
        /// StartEngineInAwake are set there and not on the finished car.
        /// </summary>
        public Rig(Action<CarController>? tune, bool holdWheelReadings)
        {
            Runtime = GameStatics.FreshRuntime();
            DefaultCar.BuildGround(Runtime); // far below: only its surface registry matters here
            Car = DefaultCar.Build(Runtime, new Vector3(0f, 10f, 0f), Quaternion.Identity, Driver, car =>
            {
                car.GetComponent<Skyhook.Engine.Physics.RigidBody>()!.UseGravity = false;
                tune?.Invoke(car);
            });
            // A disabled wheel keeps the slips the test writes; the car still commands it.
            if (holdWheelReadings)
                foreach (var wheel in Car.Wheels)
                    wheel.Enabled = false;
        }

        public Wheel[] Wheels => Car.Wheels;

        public void Step(int steps = 1) => Runtime.RunFrames(steps);

        /// <summary>Steps while holding the body's velocity, given in the car's frame.</summary>
        public void StepAt(Vector3 localVelocity, int steps = 1)
        {
            for (int i = 0; i < steps; i++)
            {
                // The velocity is written again before each frame, so forces from the last frame
                // cannot build up, and the spin is cleared so that the car keeps its heading.
                Car.RB.Velocity = Car.Node.TransformDirection(localVelocity);
                Car.RB.AngularVelocity = Vector3.Zero;
                Runtime.RunFrames(1);
            }
        }
    }

    private static Rig Make(Action<CarController>? tune = null, bool holdWheelReadings = false) => new(tune, holdWheelReadings);

    /// <summary>
    /// A curve with a single key has the same value everywhere, which takes engine speed or road
    /// speed out of the expected result.
    /// </summary>
    private static Curve Flat(float value) => new(new CurveKey(0f, value));

    /// <summary>
    /// Gives a velocity in the car's frame, with the angle measured from straight ahead towards the
    /// right: a speed of 8 at 30 degrees is (4, 0, 6.93).
    /// </summary>
    private static Vector3 AtAngle(float speed, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * speed;
    }

    // ---- creation and torque ----

    [Fact]
    public void Each_drive_wheel_gets_its_share_of_the_engine_through_the_first_gear_ratio()
    {
        // The flat curve makes the engine give its full 150. Two drive wheels get 75 each, and
        // first gear times the main ratio is 3.5 x 3.9 = 13.65, so each wheel is asked for
        // 1023.75.
        var rig = Make(car =>
        {
            car.Engine = new EngineConfig { MaxMotorTorque = 150f, MotorTorqueFromRpmCurve = Flat(1f) };
            car.Gearbox = new GearboxConfig { GearsRatio = [3.5f, 2.1f, 1.4f, 1.0f], MainRatio = 3.9f, ReversGearRatio = 3.2f };
            car.Steer = new SteerConfig();
        });
        rig.Driver.Acceleration = 1f;

        rig.Step(); // neutral: the automatic gearbox selects first gear
        Assert.Equal(1, rig.Car.CurrentGear);
        // Gears count from -1 for reverse, so gear 1 sits at index 2 in the list.
        Assert.Equal(2, rig.Car.CurrentGearIndex);
        Assert.Equal(4, rig.Car.ForwardGears);
        rig.Step();

        foreach (var wheel in rig.Wheels)
            Assert.Equal(wheel.DriveWheel ? 75f * 13.65f : 0f, wheel.WheelCollider.MotorTorque, 0.01f);
    }

    [Fact]
    public void The_default_car_sets_up_without_errors_and_splits_its_wheels_by_role()
    {
        var rig = Make();
        Assert.Empty(rig.Runtime.Log.Errors);
        Assert.Equal(4.4f, rig.Car.Size, 1e-3f);
        // Other tests count on this layout: wheels 0 and 1 steer, wheels 2 and 3 drive.
        Assert.Equal([true, true, false, false], rig.Wheels.Select(w => w.IsSteeringWheel));
        Assert.Equal([false, false, true, true], rig.Wheels.Select(w => w.DriveWheel));
    }

    [Fact]
    public void Without_a_command_source_the_car_coasts_and_its_engine_is_not_started()
    {
        // With no command source the car must read each command as zero instead of failing, and
        // with no accelerator nothing asks the engine to start.
        var rig = Make(car =>
        {
            car.CarControl = null;
            car.StartEngineInAwake = false;
        });
        int starts = 0;
        rig.Car.OnStartEngineAction += _ => starts++;

        rig.Step(10);

        Assert.False(rig.Car.EngineIsOn);
        Assert.Equal(0, starts);
        Assert.Equal(0f, rig.Car.CurrentAcceleration);
        Assert.Equal(0f, rig.Car.HorizontalControl);
        Assert.False(rig.Car.InHandBrake);
    }

    [Fact]
    public void The_command_source_on_the_car_object_is_taken_when_none_is_set()
    {
        var runtime = GameStatics.FreshRuntime();
        DefaultCar.BuildGround(runtime);
        // The driver argument is null here, so the component added in the callback is the only
        // source that the car can find.
        var car = DefaultCar.Build(runtime, Vector3.Zero, Quaternion.Identity, null,
            c => c.Object.AddComponent<ComponentDriver>());
        Assert.IsType<ComponentDriver>(car.CarControl);
    }

    private sealed class ComponentDriver : Component, ICarControl
    {
        public float Acceleration => 0f;
        public float BrakeReverse => 0f;
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;
    }

    // ---- engine start and stop ----

    [Fact]
    public void The_accelerator_starts_the_engine_over_the_start_delay_with_the_speed_rising_as_a_square()
    {
        // The start takes 0.5 s and the speed follows the square of the time share. After 0.25 s
        // that is 0.5 x 0.5 x 700 = 175.
        var rig = Make(car =>
        {
            car.StartEngineInAwake = false;
            car.Engine.MinRPM = 700f;
        });
        var starts = new List<float>();
        rig.Car.OnStartEngineAction += starts.Add;
        rig.Driver.Acceleration = 0.6f;

        // Frames of 0.01 s, so that 0.25 s falls on a frame.
        int frames = 0;
        // The event marks the beginning of cranking and carries its length. The loop waits for it,
        // at most five frames, so that the count of 25 below begins at the start itself.
        while (starts.Count == 0 && frames++ < 5)
            rig.Runtime.RunFrame(0.01f);
        Assert.Equal([0.5f], starts);
        Assert.False(rig.Car.EngineIsOn);

        for (int i = 0; i < 25; i++)
            rig.Runtime.RunFrame(0.01f);
        Assert.Equal(175f, rig.Car.EngineRPM, 0.5f);
        Assert.False(rig.Car.EngineIsOn);

        // The count goes on from the 25 frames already run. It stops growing once the engine runs,
        // so 50 or 51 means that the start took 0.5 s, give or take a frame.
        frames = 25;
        while (!rig.Car.EngineIsOn && frames++ < 60)
            rig.Runtime.RunFrame(0.01f);
        Assert.InRange(frames, 50, 51);
        Assert.Equal(700f, rig.Car.EngineRPM);
        Assert.Single(starts);
    }

    [Fact]
    public void Asking_to_start_an_engine_that_is_starting_changes_nothing()
    {
        // The second request comes 0.2 s into the start. Had it begun the 0.5 s anew, only 0.4 s
        // would have passed by the end and the engine would still be off.
        var rig = Make(car => car.StartEngineInAwake = false);
        var lengths = new List<float>();
        rig.Car.OnStartEngineAction += lengths.Add;
        rig.Car.StartEngine();
        rig.Step(10);
        rig.Car.StartEngine();
        rig.Step(20);
        Assert.Equal([0.5f], lengths);
        Assert.True(rig.Car.EngineIsOn);
    }

    [Fact]
    public void A_dead_engine_part_never_starts_and_every_press_of_the_accelerator_tries_again()
    {
        // The accelerator stays down for the whole test. Each failed try lasts 0.5 s and the next
        // begins about a step later, so tries fall near 0, 0.52, 1.04 and 1.56 s; the range allows
        // one fewer.
        var rig = Make(car =>
        {
            car.StartEngineInAwake = false;
            var part = car.Object.AddComponent<DamageableObject>();
            car.EngineDamageableObject = part;
        });
        rig.Car.EngineDamageableObject!.Kill();
        int starts = 0;
        rig.Car.OnStartEngineAction += _ => starts++;
        rig.Driver.Acceleration = 1f;

        rig.Step(100); // 2 s: one try every 0.5 s and a step

        Assert.False(rig.Car.EngineIsOn);
        Assert.Equal(0f, rig.Car.EngineHealth);
        Assert.InRange(starts, 3, 4);
    }

    [Fact]
    public void Stopping_the_engine_drops_the_revs_at_once_and_says_so()
    {
        // No step runs after StopEngine, so the engine speed must be 0 and the event raised by the
        // time the call returns.
        var rig = Make();
        int stops = 0;
        rig.Car.OnStopEngineAction += () => stops++;
        rig.Step();
        Assert.True(rig.Car.EngineIsOn);

        rig.Car.StopEngine();

        Assert.False(rig.Car.EngineIsOn);
        Assert.Equal(0f, rig.Car.EngineRPM);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Stopping_the_engine_while_it_starts_abandons_the_start()
    {
        var rig = Make(car => car.StartEngineInAwake = false);
        rig.Driver.Acceleration = 1f;
        rig.Step(5);
        // The accelerator has to be released before the stop, or it would ask for a new start. The
        // 50 steps that follow last 1 s, well past the 0.5 s that the start would have needed.
        rig.Driver.Acceleration = 0f;

        rig.Car.StopEngine();
        rig.Step(50);

        Assert.False(rig.Car.EngineIsOn);
        Assert.Equal(0f, rig.Car.EngineRPM);
    }

    // ---- revs, limiter, backfire ----

    private static (List<float> Rpm, int Backfires) RevInNeutral(int seed, float probability, int steps)
    {
        // Records the engine speed after each step at full accelerator. The manual gearbox keeps
        // the car in neutral, and the random source is seeded after the build, so the draws depend
        // only on the seed and the steps.
        var rig = Make(car =>
        {
            car.Gearbox.AutomaticGearBox = false;
            car.Engine.ProbabilityBackfire = probability;
        });
        rig.Runtime.Random.Reseed(seed);
        int backfires = 0;
        rig.Car.BackFireAction += () => backfires++;
        rig.Driver.Acceleration = 1f;
        var rpm = new List<float>();
        for (int i = 0; i < steps; i++)
        {
            rig.Step();
            rpm.Add(rig.Car.EngineRPM);
        }
        return (rpm, backfires);
    }

    [Fact]
    public void Revving_in_neutral_hits_the_limiter_which_drops_the_engine_to_its_cut_off_target_and_backfires()
    {
        var (rpm, backfires) = RevInNeutral(seed: 1, probability: 1f, steps: 150);

        // FindIndex gives -1 when no entry matches, so the check below also catches an engine that
        // never got that far.
        int firstCut = rpm.FindIndex(r => r >= 6800f);
        Assert.True(firstCut > 0, "the engine never reached the limiter");
        // During the 0.1 s cut the speed closes 30 % of its gap to 6400 each step; when the cut
        // ends it is set to 6400 and follows its target again in the same step: 6400 + 0.3 x 600.
        for (int i = firstCut + 1; i <= firstCut + 5; i++)
            Assert.Equal(0.7f * (rpm[i - 1] - 6400f), rpm[i] - 6400f, 0.05f);
        // Two entries are searched because rounding may end the 0.1 s cut one step sooner or
        // later.
        Assert.Contains(rpm.GetRange(firstCut + 6, 2), r => MathF.Abs(r - 6580f) < 0.05f);
        Assert.All(rpm, r => Assert.True(r <= 7000f));

        // With a probability of 1 each cut must backfire, so the two counts have to agree.
        int cuts = CountCuts(rpm);
        Assert.True(cuts >= 3);
        Assert.Equal(cuts, backfires);
    }

    [Fact]
    public void Backfires_come_from_the_engines_seeded_random_source()
    {
        // The same seed must give the same count twice. With a chance of 0.2 over 8 s some cuts
        // backfire and others do not, hence the upper bound of one below the number of cuts.
        var first = RevInNeutral(seed: 42, probability: 0.2f, steps: 400);
        var again = RevInNeutral(seed: 42, probability: 0.2f, steps: 400);
        var never = RevInNeutral(seed: 42, probability: 0f, steps: 400);

        Assert.Equal(first.Backfires, again.Backfires);
        Assert.InRange(first.Backfires, 1, CountCuts(first.Rpm) - 1);
        Assert.Equal(0, never.Backfires);
    }

    /// <summary>
    /// Counts the steps where the speed comes up to 6800 from below, so a cut that stays above the
    /// line for several steps counts once. A list that begins above the line counts as a cut too.
    /// </summary>
    private static int CountCuts(List<float> rpm)
    {
        int cuts = 0;
        for (int i = 0; i < rpm.Count; i++)
            if (rpm[i] >= 6800f && (i == 0 || rpm[i - 1] < 6800f))
                cuts++;
        return cuts;
    }

    // ---- turbo and boost ----

    [Fact]
    public void The_turbo_spools_up_on_the_accelerator_and_drains_when_it_is_released()
    {
        // One second at full accelerator must fill at least half of the turbo. A pedal at 0.1
        // already counts as released, and 0.5 s later less than a hundredth may be left.
        var rig = Make(car =>
        {
            car.Gearbox.AutomaticGearBox = false;
            car.Engine.EnableTurbo = true;
        });
        rig.Driver.Acceleration = 1f;
        rig.Step(50);
        float spooled = rig.Car.CurrentTurbo;
        Assert.InRange(spooled, 0.5f, 1f);

        rig.Driver.Acceleration = 0.1f;
        rig.Step(25);
        Assert.True(rig.Car.CurrentTurbo < 0.01f * spooled);
    }

    [Fact]
    public void The_boost_lasts_its_reserve_and_nothing_refills_it()
    {
        // The reserve lasts 2 s. After 99 steps, or 1.98 s, boost is still on, and by 102 steps it
        // must be used up.
        var rig = Make(car => car.Engine.EnableBoost = true);
        rig.Driver.Boost = true;

        rig.Step(99);
        Assert.True(rig.Car.InBoost);
        rig.Step(3); // 2 s, give or take the rounding of the reserve in one step
        Assert.False(rig.Car.InBoost);
        Assert.Equal(0f, rig.Car.BoostAmount);

        // A reset puts other state back but must leave the empty reserve empty, so holding the
        // boost button gives nothing afterwards.
        rig.Car.ResetVehicle();
        rig.Step();
        Assert.False(rig.Car.InBoost);
        Assert.Equal(0f, rig.Car.BoostAmount);
    }

    [Fact]
    public void Boosting_adds_its_share_of_torque_at_the_wheels()
    {
        // Builds a fresh car for each run so that both begin with the same engine speed and a full
        // reserve. Wheel 2 is a drive wheel.
        float FirstDriveTorque(bool boost)
        {
            var rig = Make(car =>
            {
                car.Engine.EnableBoost = true;
                car.Engine.BoostAdditionalPower = 1f;
            });
            rig.Driver.Acceleration = 1f;
            rig.Driver.Boost = boost;
            rig.Step(2); // neutral, then first gear with the same engine speed either way
            return rig.Wheels[2].WheelCollider.MotorTorque;
        }

        float plain = FirstDriveTorque(boost: false);
        Assert.True(plain > 0f);
        // An additional power of 1 adds the whole torque once more, hence the factor of 2.
        Assert.Equal(2f * plain, FirstDriveTorque(boost: true), 1e-2f);
    }

    [Theory]
    // A 40 m/s limit: full torque up to half of it, none from the limit on.
    [InlineData(10f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(50f, 0f)]
    public void A_speed_limit_fades_the_torque_out_over_its_upper_half(float speed, float share)
    {
        // Above 20 m/s the share is the distance left to the limit over 20, so 30 m/s gives 10 /
        // 20. The flat curve of 1 lets CurrentMotorTorque show that share directly.
        var rig = Make(car =>
        {
            car.Engine.SpeedLimit = 40f;
            car.Engine.MotorTorqueFromRpmCurve = Flat(1f);
        });

        rig.StepAt(new Vector3(0f, 0f, speed));

        Assert.Equal(share, rig.Car.CurrentMotorTorque, 1e-4f);
    }

    // ---- gearbox ----

    [Fact]
    public void A_second_upshift_within_the_shift_window_does_nothing_and_the_shift_gives_no_drive()
    {
        // The first call goes from neutral to gear 1 and opens a 0.3 s window. The second call
        // comes with no time passed, so it must be dropped and not kept for later.
        var rig = Make(car => car.Gearbox.AutomaticGearBox = false);
        var gears = new List<int>();
        rig.Car.OnChangeGearAction += gears.Add;
        rig.Driver.Acceleration = 1f;

        rig.Car.NextGear();
        rig.Car.NextGear();
        Assert.Equal([1], gears);
        Assert.True(rig.Car.InChangeGear);

        rig.Step();
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));

        // Together with the step above this makes 16 steps, 0.32 s, which is just past the window.
        rig.Step(15); // 0.3 s
        Assert.False(rig.Car.InChangeGear);
        rig.Car.NextGear();
        Assert.Equal([1, 2], gears);
    }

    [Fact]
    public void A_downshift_opens_its_own_shorter_window_in_which_a_second_downshift_does_nothing()
    {
        var rig = Make(car => car.Gearbox.AutomaticGearBox = false);
        rig.Driver.Acceleration = 1f;
        // Setting the gear directly opens no shift window, so the PrevGear below works at once.
        // The listener is added afterwards and therefore does not record gear 3.
        rig.Car.CurrentGear = 3;
        var gears = new List<int>();
        rig.Car.OnChangeGearAction += gears.Add;

        rig.Car.PrevGear();
        rig.Car.PrevGear();
        Assert.Equal([2], gears);
        rig.Step(9); // 0.18 s of the 0.2 s window: still shifting, no drive
        Assert.True(rig.Car.InChangeGear);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
        rig.Car.PrevGear();
        Assert.Equal([2], gears);

        // These two steps bring the total to 0.22 s, beyond the 0.2 s window, and the next
        // downshift counts again.
        rig.Step(2);
        Assert.False(rig.Car.InChangeGear);
        rig.Car.PrevGear();
        Assert.Equal([2, 1], gears);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void An_upshift_may_backfire_and_a_downshift_never_does(float probability, int upshiftBackfires)
    {
        // A probability of 1 makes the upshift certain to backfire, so a count that stays at 1
        // proves that the two downshifts made no draw that counted. The 20 steps between shifts
        // outlast both kinds of shift window.
        var rig = Make(car =>
        {
            car.Gearbox.AutomaticGearBox = false;
            car.Engine.ProbabilityBackfire = probability;
        });
        int backfires = 0;
        rig.Car.BackFireAction += () => backfires++;

        rig.Car.NextGear();
        Assert.Equal(upshiftBackfires, backfires);
        rig.Step(20);
        rig.Car.PrevGear();
        rig.Step(20);
        rig.Car.PrevGear();
        Assert.Equal(-1, rig.Car.CurrentGear);
        Assert.Equal(upshiftBackfires, backfires);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void A_damaged_engine_catches_with_the_chance_of_its_health(float health)
    {
        // The accelerator is left alone, so the calls to StartEngine below are the only tries.
        // Three steps are enough for one step of cranking and its outcome, and StopEngine clears
        // the way for the next try.
        var rig = Make(car =>
        {
            car.StartEngineInAwake = false;
            car.StartEngineDellay = 0.02f; // one step of cranking per try
            car.EngineDamageableObject = car.Object.AddComponent<DamageableObject>();
        });
        var part = rig.Car.EngineDamageableObject!;
        // Damage is the missing share of the health: for 0.8 a fifth of the initial health is
        // taken off.
        part.SetDamage(part.InitHealth * (1f - health));
        Assert.Equal(health, rig.Car.EngineHealth, 4);
        rig.Runtime.Random.Reseed(2024);

        const int tries = 400;
        int caught = 0;
        for (int i = 0; i < tries; i++)
        {
            rig.Car.StartEngine();
            rig.Step(3);
            Assert.False(rig.Car.InChangeGear);
            if (rig.Car.EngineIsOn)
                caught++;
            rig.Car.StopEngine();
        }
        // 400 seeded draws: within about three standard deviations of the health share.
        Assert.InRange(caught / (float)tries, health - 0.075f, health + 0.075f);
        // At the two ends chance plays no part: a dead engine must fail each try and a whole one
        // must catch each time.
        if (health is 0f or 1f)
            Assert.Equal(health * tries, caught);
    }

    [Fact]
    public void The_top_gear_shifts_up_no_further_and_a_one_speed_car_drives_off_in_its_only_gear()
    {
        // Two steps last 0.04 s, far less than the 0.3 s shift window. Drive on the wheels
        // therefore shows that the refused upshift did not open a window either.
        var rig = Make(car => car.Gearbox.AutomaticGearBox = false);
        rig.Car.CurrentGear = rig.Car.ForwardGears;
        rig.Car.NextGear();
        Assert.Equal(rig.Car.ForwardGears, rig.Car.CurrentGear);
        rig.Driver.Acceleration = 1f;
        rig.Step(2);
        Assert.All(rig.Wheels.Where(w => w.DriveWheel), w => Assert.True(w.WheelCollider.MotorTorque > 0f));

        // This car keeps its automatic gearbox, which has to find gear 1 as both the first and the
        // top gear.
        var single = Make(car => car.Gearbox.GearsRatio = [3f]);
        single.Driver.Acceleration = 1f;
        single.Step(2);
        Assert.Equal(1, single.Car.CurrentGear);
    }

    [Fact]
    public void Letting_go_of_the_accelerator_takes_the_drive_off_the_wheels()
    {
        var rig = Make();
        rig.Driver.Acceleration = 1f;
        // The first check makes sure that there was drive to lose, so the zero after the release
        // means something.
        rig.Step(2); // first gear selected, then driven
        Assert.All(rig.Wheels.Where(w => w.DriveWheel), w => Assert.True(w.WheelCollider.MotorTorque > 0f));
        rig.Driver.Acceleration = 0f;
        rig.Step();
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
    }

    [Fact]
    public void A_half_dead_engine_answers_half_the_accelerator_and_a_switched_off_one_does_not_boost()
    {
        // The pedal is scaled by the engine's health: 0.8 x 0.5 gives 0.4.
        var rig = Make(car => car.EngineDamageableObject = car.Object.AddComponent<DamageableObject>());
        var part = rig.Car.EngineDamageableObject!;
        part.SetDamage(part.InitHealth * 0.5f);
        rig.Driver.Acceleration = 0.8f;
        rig.Step(2);
        Assert.Equal(0.4f, rig.Car.CurrentAcceleration, 4);

        rig.Car.StopEngine();
        rig.Driver.Acceleration = 0f;
        rig.Driver.Boost = true;
        rig.Step(2);
        Assert.False(rig.Car.InBoost);
    }

    [Fact]
    public void Shifting_down_from_neutral_selects_reverse_even_without_one_and_that_gear_gives_no_drive()
    {
        // HasRGear does not stop the lever from reaching -1; it only takes the drive away. The 20
        // steps let the shift window pass, so the zero torque comes from the missing gear and not
        // from the shift.
        var rig = Make(car =>
        {
            car.Gearbox.AutomaticGearBox = false;
            car.Gearbox.HasRGear = false;
        });
        rig.Driver.Acceleration = 1f;

        rig.Car.PrevGear();
        Assert.Equal(-1, rig.Car.CurrentGear);
        rig.Step(20);
        // A further downshift from reverse has nowhere to go and must leave the gear at -1.
        rig.Car.PrevGear();

        Assert.Equal(-1, rig.Car.CurrentGear);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
    }

    [Fact]
    public void Setting_the_present_gear_announces_nothing()
    {
        // A new car is in neutral, so setting 0 changes nothing, and the second 3 repeats the
        // first. Only the one real change may raise the event.
        var rig = Make();
        var gears = new List<int>();
        rig.Car.OnChangeGearAction += gears.Add;

        rig.Car.CurrentGear = 0;
        rig.Car.CurrentGear = 3;
        rig.Car.CurrentGear = 3;

        Assert.Equal([3], gears);
    }

    [Fact]
    public void The_automatic_gearbox_selects_reverse_on_the_brake_at_a_standstill_and_swaps_the_pedals()
    {
        var rig = Make();
        rig.Driver.BrakeReverse = 0.7f;
        rig.Step();
        Assert.Equal(-1, rig.Car.CurrentGear);

        // In reverse the automatic gearbox crosses the pedals: the brake's 0.7 becomes the
        // acceleration and the accelerator's 0.3 becomes the brake.
        rig.Driver.Acceleration = 0.3f;
        rig.Step();
        Assert.Equal(0.7f, rig.Car.CurrentAcceleration, 1e-5f);
        Assert.Equal(0.3f, rig.Car.CurrentBrake, 1e-5f);

        // Standing with the pedals released: neutral.
        rig.Driver.Acceleration = rig.Driver.BrakeReverse = 0f;
        // The velocity is forced to zero because the two steps before may have set the car moving,
        // and neutral is expected only at a standstill.
        rig.StepAt(Vector3.Zero);
        Assert.Equal(0, rig.Car.CurrentGear);
    }

    [Fact]
    public void An_automatic_gearbox_without_forward_ratios_stays_in_neutral_on_the_accelerator()
    {
        // This gearbox is given a main and a reverse ratio but no forward ones, so there is no
        // first gear to select. The car must stay in neutral without logging an error.
        var rig = Make(car => car.Gearbox = new GearboxConfig { MainRatio = 4f, ReversGearRatio = 3f });
        rig.Driver.Acceleration = 1f;

        rig.Step(5);

        Assert.Empty(rig.Runtime.Log.Errors);
        Assert.Equal(0, rig.Car.CurrentGear);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
    }

    [Fact]
    public void The_manual_gearbox_keeps_the_pedals_in_reverse()
    {
        // With the manual gearbox the pedals keep their meaning in reverse, unlike in the
        // automatic test above.
        var rig = Make(car => car.Gearbox.AutomaticGearBox = false);
        rig.Car.PrevGear();
        rig.Driver.Acceleration = 0.8f;
        rig.Driver.BrakeReverse = 0.2f;

        rig.Step();

        Assert.Equal(0.8f, rig.Car.CurrentAcceleration, 1e-5f);
        Assert.Equal(0.2f, rig.Car.CurrentBrake, 1e-5f);
        // Only one step has passed since the downshift, so the window may still hold the torque at
        // zero. The check therefore accepts zero as well as a backward torque.
        Assert.All(rig.Wheels, w => Assert.True(w.WheelCollider.MotorTorque <= 0f));
    }

    [Fact]
    public void A_reset_returns_to_neutral_and_idle_and_leaves_the_engine_running()
    {
        var rig = Make();
        rig.Driver.Acceleration = 1f;
        // Five steps take the car out of neutral, which the next line confirms, so that the reset
        // has a gear to undo.
        rig.Step(5);
        Assert.NotEqual(0, rig.Car.CurrentGear);

        rig.Car.ResetVehicle();

        Assert.Equal(0, rig.Car.CurrentGear);
        Assert.Equal(rig.Car.MinRPM, rig.Car.EngineRPM);
        Assert.True(rig.Car.EngineIsOn);
    }

    // ---- brakes and aids ----

    [Theory]
    // ABS at full strength releases above a normalised slip of 1.6, at half above 2.2; off never.
    [InlineData(1f, 1.7f, true)]
    [InlineData(1f, 1.5f, false)]
    [InlineData(0.5f, 2.1f, false)]
    [InlineData(0.5f, 2.3f, true)]
    [InlineData(0f, 5f, false)]
    public void Abs_releases_a_wheel_slipping_beyond_its_threshold(float abs, float slip, bool released)
    {
        // Only wheel 0 gets the slip under test. The others stay at 0.8, below both thresholds,
        // and must keep their full brake torque, which shows that the aid judges each wheel on its
        // own.
        var rig = Make(car =>
        {
            car.Steer.ABS = abs;
            car.Gearbox.AutomaticGearBox = false;
        }, holdWheelReadings: true);
        rig.Wheels[0].ForwardSlipNormalized = slip;
        for (int i = 1; i < 4; i++)
            rig.Wheels[i].ForwardSlipNormalized = 0.8f;
        rig.Driver.BrakeReverse = 1f;

        rig.StepAt(new Vector3(0f, 0f, 20f));

        Assert.Equal(released ? 0f : DefaultCar.FrontBrakeTorque, rig.Wheels[0].RequestedBrakeTorque);
        Assert.Equal(DefaultCar.FrontBrakeTorque, rig.Wheels[1].RequestedBrakeTorque);
        Assert.Equal(DefaultCar.RearBrakeTorque, rig.Wheels[2].RequestedBrakeTorque);
        // The flag must follow the release of a single wheel, and stay off when no wheel is let
        // go.
        Assert.Equal(released, rig.Car.ABSIsActive);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void Both_pedals_at_low_speed_hold_the_undriven_wheels_and_free_the_driven_ones(float speed, bool launch)
    {
        // At 3 m/s with both pedals down, the front wheels hold the car while the rear ones may
        // spin. At 6 m/s the same pedals brake all four wheels at half their maximum.
        var rig = Make(car => car.Gearbox.AutomaticGearBox = false, holdWheelReadings: true);
        rig.Car.NextGear();
        rig.Driver.Acceleration = 1f;
        rig.Driver.BrakeReverse = 0.5f;

        rig.StepAt(new Vector3(0f, 0f, speed));

        foreach (var wheel in rig.Wheels)
        {
            float expected = wheel.DriveWheel && launch ? 0f : 0.5f * wheel.MaxBrakeTorque;
            Assert.Equal(expected, wheel.RequestedBrakeTorque);
        }
    }

    [Theory]
    // A missing entry in the wheel list is skipped in every way of braking.
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_missing_wheel_in_the_wheel_list_is_skipped_by_the_brakes(bool handBrake, float abs)
    {
        // The null entry goes at the end, so the first four wheels keep their places. The option
        // to hold the wheel readings must stay off here, as its loop touches each entry.
        var rig = Make(car =>
        {
            car.Steer.ABS = abs;
            car.Wheels = [.. car.Wheels, null!];
        });
        rig.Driver.BrakeReverse = 1f;
        rig.Driver.HandBrake = handBrake;

        rig.StepAt(new Vector3(0f, 0f, 10f));

        Assert.Empty(rig.Runtime.Log.Errors);
        // The foot brake gives each real wheel its full torque. With the handbrake on, only the
        // handbrake wheels get theirs and the rest get 0.
        foreach (var wheel in rig.Wheels.Take(4))
            Assert.Equal(!handBrake || wheel.HandBrakeWheel ? wheel.MaxBrakeTorque : 0f, wheel.RequestedBrakeTorque);
    }

    [Fact]
    public void The_handbrake_wins_over_the_brake_pedal_and_holds_only_the_handbrake_wheels()
    {
        // Both commands are at full. If the pedal were added to the handbrake, the wheels without
        // a handbrake would show a torque above 0.
        var rig = Make(holdWheelReadings: true);
        rig.Driver.BrakeReverse = 1f;
        rig.Driver.HandBrake = true;

        rig.StepAt(new Vector3(0f, 0f, 10f));

        Assert.True(rig.Car.InHandBrake);
        foreach (var wheel in rig.Wheels)
            Assert.Equal(wheel.HandBrakeWheel ? wheel.MaxBrakeTorque : 0f, wheel.RequestedBrakeTorque);
    }

    [Theory]
    // TCS 1 cuts the drive between a mean normalised slip of 1 and 1.5; a light foot is left alone.
    [InlineData(1f, 1f, 1.25f, 0.5f)]
    [InlineData(1f, 1f, 1.0f, 1f)]
    [InlineData(1f, 1f, 1.6f, 0f)]
    [InlineData(1f, 0.05f, 1.6f, 1f)]
    [InlineData(0.5f, 1f, 1.5f, 0.5f)]
    public void Traction_control_sets_its_torque_factor_from_the_drive_wheels_slip(float tcs, float pedal, float slip, float factor)
    {
        // At full TCS the factor falls from 1 to 0 between slips of 1 and 1.5, so 1.25 gives 0.25
        // / 0.5. With a pedal of only 0.05 even a slip of 1.6 leaves it at 1.
        var rig = Make(car => car.Steer.TCS = tcs, holdWheelReadings: true);
        // The undriven wheels are set to 0 to show that they are left out of the mean. Counted in,
        // they would turn 1.6 into 0.8 and the drive would not be cut.
        foreach (var wheel in rig.Wheels)
            wheel.ForwardSlipNormalized = wheel.DriveWheel ? slip : 0f;
        rig.Driver.Acceleration = pedal;

        rig.Step();

        Assert.Equal(factor, rig.Car.TCSMultiplayer, 1e-4f);
    }

    // ---- steering ----

    private static Rig SteeringRig(Action<SteerConfig>? tune = null) => Make(car =>
    {
        // The manual gearbox keeps the gear that a test sets. Flat curves fix the speed limit at
        // 0.6 of the 25 degrees and the steering rate at 100 degrees a second, whatever the speed.
        car.Gearbox.AutomaticGearBox = false;
        car.Steer = new SteerConfig
        {
            MaxSteerAngle = 25f,
            SteerLimitCurve = Flat(0.6f),
            SteerChangeSpeedToVelocity = Flat(100f),
            SteerChangeSpeedFromVelocity = Flat(100f),
        };
        tune?.Invoke(car.Steer);
    });

    [Fact]
    public void Driving_forward_the_speed_curve_limits_the_steer_angle_and_its_rate()
    {
        var rig = SteeringRig();
        rig.Car.CurrentGear = 1;
        rig.Driver.Horizontal = 1f;

        rig.StepAt(new Vector3(0f, 0f, 10f));
        // The limit scales the rate as well as the angle, so one step turns 0.6 x 100 x 0.02 = 1.2
        // degrees.
        Assert.Equal(0.6f * 100f * Dt, rig.Car.CurrentSteerAngle, 1e-4f);

        // Twenty more steps could turn 24 degrees, so the angle has come to rest at its limit of
        // 0.6 x 25 = 15.
        rig.StepAt(new Vector3(0f, 0f, 10f), 20);
        Assert.Equal(15f, rig.Car.CurrentSteerAngle, 1e-4f);
        Assert.Equal(15f, rig.Wheels[0].WheelCollider.SteerAngle, 1e-4f);
        Assert.Equal(0f, rig.Wheels[2].WheelCollider.SteerAngle);
    }

    [Fact]
    public void Moving_backward_the_steering_is_not_limited_by_speed()
    {
        // In reverse the full 25 degrees must be reached even though the curve still says 0.6.
        var rig = SteeringRig();
        rig.Car.CurrentGear = -1;
        rig.Driver.Horizontal = -1f;

        rig.StepAt(new Vector3(0f, 0f, -10f), 30);

        Assert.Equal(-25f, rig.Car.CurrentSteerAngle, 1e-4f);
    }

    [Theory]
    // A slide of 30 degrees in a forward gear counter-steers by 24; beyond the help angle, in
    // reverse or in neutral there is no help.
    [InlineData(30f, 2, 24f)]
    [InlineData(-30f, 2, -24f)]
    [InlineData(40f, 2, 25f)]
    [InlineData(130f, 2, 0f)]
    [InlineData(30f, -1, 0f)]
    [InlineData(30f, 0, 0f)]
    public void A_slide_counter_steers_toward_the_direction_of_travel(float slideAngle, int gear, float expected)
    {
        // The driver does not steer, so the whole angle comes from the aid. It is 0.8 of the
        // slide: 30 degrees give 24, while 40 would give 32 and are held at the 25 degree maximum.
        var rig = SteeringRig();
        rig.Car.CurrentGear = gear;

        rig.StepAt(AtAngle(8f, slideAngle), 30);

        Assert.Equal(slideAngle, rig.Car.VelocityAngle, 0.01f);
        Assert.Equal(expected, rig.Car.CurrentSteerAngle, 0.01f);
    }

    [Fact]
    public void The_visible_steering_wheel_turns_with_the_steer_angle_about_its_tilted_axis()
    {
        SceneNode? wheelNode = null;
        var rig = Make(car =>
        {
            car.Gearbox.AutomaticGearBox = false;
            car.Steer = new SteerConfig
            {
                MaxSteerAngle = 25f,
                SteerLimitCurve = Flat(0.6f),
                SteerChangeSpeedToVelocity = Flat(100f),
            };
            // The node is made inside the callback so that it already has its tilt when the car
            // takes it as its steering wheel. The variable outside keeps it for the checks.
            wheelNode = car.Runtime.CreateObject("Steering wheel", car.Node).Node;
            wheelNode.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
            car.SteerWheel = wheelNode;
            car.SteerWheelMaxAngle = 450f;
        });
        rig.Car.CurrentGear = 1;
        rig.Driver.Horizontal = 1f;

        rig.StepAt(new Vector3(0f, 0f, 10f), 20);

        // 15 of 25 degrees of steer turn the wheel three quarters of a turn to the right about its
        // column, which is tilted 20 degrees: the rim's top has gone right, down and round to the left.
        var rotation = wheelNode!.LocalRotation;
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), Vector3.Transform(Vector3.UnitY, rotation)) < 1e-3f, $"rim top {Vector3.Transform(Vector3.UnitY, rotation)}");
        // The second check guards the order of the rotations. The turn has to be about the wheel's
        // own z axis with the tilt applied on top; the other way round, the column itself would
        // swing away.
        float tilt = 20f * MathF.PI / 180f;
        Assert.True(Vector3.Distance(new Vector3(0f, -MathF.Sin(tilt), MathF.Cos(tilt)), Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-3f, "the column keeps its tilt");
    }

    // ---- trailer ----

    [Fact]
    public void The_couple_command_without_a_trailer_in_reach_does_nothing()
    {
        // The command must be harmless with nothing to couple: no trailer is set and the event is
        // not raised.
        var rig = Make();
        int changes = 0;
        rig.Car.OnConnectTrailer += () => changes++;

        rig.Car.TryConnectDisconnectTrailer();

        Assert.Equal(0, changes);
        Assert.Null(rig.Car.ConnectedTrailer);
        Assert.False(rig.Car.CanConnectTrailer);
    }

    private sealed class RecordingTrailer : TrailerController
    {
        public List<CarController?> Calls { get; } = new();
        /// <summary>
        /// The base method is not called, so no real coupling is made. The list keeps what the car
        /// passes: itself when coupling and null when uncoupling.
        /// </summary>
        public override void ConnectVehicle(CarController? car) => Calls.Add(car);
    }

    [Fact]
    public void A_trailer_coupling_in_reach_is_coupled_and_uncoupled_by_the_couple_command()
    {
        const int connectorLayer = 9;
        // The car looks for couplings only on the layers in this mask, so the bit set here and the
        // layer given to the trailer have to agree.
        var rig = Make(car => car.TrailerConnectorMask = 1 << connectorLayer);
        int changes = 0;
        rig.Car.OnConnectTrailer += () => changes++;

        // A floating trailer whose coupling collider overlaps the rear of the car.
        var trailerObject = rig.Runtime.CreateObject("Trailer", new Vector3(0f, 10f, -2.5f), Quaternion.Identity);
        // Kept inactive until the layer, collider and body are in place, so the physics first sees
        // the trailer complete.
        trailerObject.SetActive(false);
        trailerObject.Layer = connectorLayer;
        trailerObject.AddComponent<Skyhook.Engine.Physics.BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1.5f);
        trailerObject.AddComponent<Skyhook.Engine.Physics.RigidBody>().UseGravity = false;
        var trailer = trailerObject.AddComponent<RecordingTrailer>();
        trailerObject.SetActive(true);
        rig.Step(3);

        Assert.True(rig.Car.CanConnectTrailer);
        Assert.Same(trailer, rig.Car.NearestTrailer);

        rig.Car.TryConnectDisconnectTrailer();
        Assert.Same(trailer, rig.Car.ConnectedTrailer);
        Assert.Equal([rig.Car], trailer.Calls);

        // Leaving the reach while coupled changes nothing.
        trailerObject.Node.Position = new Vector3(0f, 10f, -20f);
        rig.Step(3);
        Assert.Same(trailer, rig.Car.NearestTrailer);

        rig.Car.TryConnectDisconnectTrailer();
        Assert.Null(rig.Car.ConnectedTrailer);
        Assert.Equal([rig.Car, null], trailer.Calls);
        // The event is raised for coupling and for uncoupling alike, hence two.
        Assert.Equal(2, changes);
    }
}
