/*
 * Drives a simulated four-wheel test car through a physics engine and compares what its wheel
 * colliders report (ground hits, slips, rpm, poses) with values worked out from closed-form
 * physics. Each test builds its own car, usually lets it settle on its springs, sets velocities,
 * torques, brakes or steer angles, steps the simulation, and then reads the wheels and the body.
 * The order matters: hits, spins and poses describe the latest step, so inputs go in before
 * stepping and readings come after. Wheels are indexed front-left, front-right, rear-left,
 * rear-right, with +z forward and +x to the car's right. The tests share constants and small
 * helpers but no mutable state.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>The wheel collider on a real car body, checked against closed-form physics.</summary>
public class WheelColliderTests
{
    private const float G = WheelTestCar.G;
    /// <summary>
    /// Seconds covered by one physics step. It is only used in arithmetic here and does not set the
    /// engine's step, so it has to agree with what car.Step() advances: 50 steps are 1 s.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(TestGround.Box)]
    [InlineData(TestGround.ScaledBox)]
    [InlineData(TestGround.Sphere)]
    public void Car_at_rest_sags_by_its_weight_over_four_springs_with_calm_wheels(TestGround ground)
    {
        var car = new WheelTestCar(groundKind: ground);
        car.Settle(3f);
        // At rest the four springs share the weight equally, so each is compressed by m g / (4 k).
        float expected = WheelTestCar.Mass * G / (4f * WheelTestCar.Spring);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            // A float as third argument is an absolute tolerance, here 3% of the expected value;
            // an int in that place would mean a number of decimals.
            Assert.Equal(expected, WheelTestCar.Compression(w), expected * 0.03f);
            Assert.True(MathF.Abs(w.Rpm) < 0.5f, $"rpm {w.Rpm}");
            w.GetGroundHit(out var hit);
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.01f && MathF.Abs(hit.SidewaysSlip) < 0.01f, $"slips {hit.ForwardSlip} {hit.SidewaysSlip}");
            Assert.Equal(WheelTestCar.Mass * G / 4f, hit.Force, WheelTestCar.Mass * G / 4f * 0.03f);
            Assert.Same(car.Ground, hit.Collider);
            Assert.Same(car.Body, w.AttachedBody);
        }
    }

    [Fact]
    public void Small_motor_torque_on_two_wheels_accelerates_the_car_at_two_torques_over_radius_and_mass()
    {
        var car = new WheelTestCar();
        car.Settle();
        const float torque = 200f;
        car.Rear(w => w.MotorTorque = torque);
        float v0 = car.ForwardSpeed;
        car.Step(25);
        float measured = (car.ForwardSpeed - v0) / (25 * Dt);
        // Each driven wheel pushes with torque / radius, so a = 2 T / (r m): 400 / (0.35 x 1500) =
        // 0.76 m/s^2. The formula leaves out the wheels' own spin inertia, 1.225 / 0.35^2 = 10 kg
        // of extra mass per wheel or about 2.7% for four, which the 5% tolerance has to cover.
        float expected = 2f * torque / (WheelTestCar.Radius * WheelTestCar.Mass);
        Assert.True(MathF.Abs(measured - expected) <= expected * 0.05f, $"measured {measured}, expected {expected}");
    }

    [Fact]
    public void Locked_wheels_stop_the_car_in_v_squared_over_two_mu_g()
    {
        const float mu = 0.8f;
        // With the value 1 at both points the curve does not fall off past its peak, so a locked
        // wheel keeps the friction mu however fast it slides. The stopping formula needs that
        // constant friction.
        var flatTop = new WheelFrictionCurve(0.4f, 1f, 0.8f, 1f, stiffness: mu);
        var car = new WheelTestCar(forward: flatTop);
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 20f);
        car.ForEach(w => w.BrakeTorque = 10000f);
        float z0 = car.Position.Z;
        // The cap of 1000 steps, 20 s, ends the loop even if the car never stops; the ideal stop
        // takes 20 / (0.8 x 9.81) = 2.5 s, about 127 steps. A car still sliding then fails on its
        // distance instead of hanging the run.
        for (int s = 0; s < 1000 && car.ForwardSpeed > 0.01f; s++)
            car.Step();
        // The kinetic energy m v^2 / 2 is spent by the friction force mu m g, which gives 400 /
        // (1.6 x 9.81) = 25.5 m.
        float expected = 20f * 20f / (2f * mu * G);
        Assert.Equal(expected, car.Position.Z - z0, expected * 0.1f);
    }

    [Fact]
    public void Slip_units_fit_the_game_thresholds_locked_above_two_point_two_and_rolling_below_half_an_extremum()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 20f);
        // Only the body was given a speed, so the wheels need this second to be spun up by the
        // road before their slip counts as rolling slip.
        car.Step(50);
        foreach (var w in car.Wheels)
        {
            w.GetGroundHit(out var rolling);
            Assert.True(MathF.Abs(rolling.ForwardSlip) / w.ForwardFriction.ExtremumSlip < 0.5f, $"rolling forward slip {rolling.ForwardSlip}");
            Assert.True(MathF.Abs(rolling.SidewaysSlip) / w.SidewaysFriction.ExtremumSlip < 0.5f, $"rolling sideways slip {rolling.SidewaysSlip}");
        }
        car.ForEach(w => w.BrakeTorque = 10000f);
        car.Step(10);
        // Makes sure the car is still sliding when the slips are read: a wheel locked on a car
        // that has already stopped would show no slip to measure.
        Assert.True(car.ForwardSpeed > 5f);
        foreach (var w in car.Wheels)
        {
            w.GetGroundHit(out var braking);
            Assert.True(MathF.Abs(braking.ForwardSlip) / w.ForwardFriction.ExtremumSlip > 2.2f, $"locked forward slip {braking.ForwardSlip}");
            Assert.Equal(0f, w.Rpm);
        }
    }

    [Fact]
    public void Largest_sustained_lateral_acceleration_on_a_skid_pad_is_the_curve_peak_times_g()
    {
        // Held at 20 m/s by a speed controller on the rear wheels while the steer angle creeps up,
        // the circle tightens until the tyres give up. Lateral acceleration is the part of the
        // body's acceleration across its path, averaged over 1 s.
        const float speed = 20f;
        var car = new WheelTestCar();
        car.Settle();
        // Length of the moving average in steps, 1 s. Averaging keeps a single jolt from passing
        // as sustained grip.
        const int window = 50;
        var recent = new Queue<float>();
        float sum = 0f, best = 0f;
        var previous = Flat(car.Velocity);
        for (int s = 0; s < 2400; s++)
        {
            float t = s * Dt;
            // The wheels stay straight for 10 s, then turn linearly to 8 degrees at 45 s and hold
            // for the last 3 s; at t = 27.5 s the angle is 4 degrees. Two wheels at 700 N m
            // accelerate the car at about 2.7 m/s^2, so it is near 20 m/s before the turn begins.
            float steer = Math.Clamp((t - 10f) / 35f, 0f, 1f) * 8f;
            // Proportional control around 150 N m per rear wheel at the target speed. It saturates
            // at 700 once the car is 1.375 m/s too slow, and reaches 0 at 0.375 m/s too fast; it
            // never goes negative, so the controller cannot brake.
            float torque = Math.Clamp(400f * (speed - car.Velocity.Length()) + 150f, 0f, 700f);
            car.Front(w => w.SteerAngle = steer);
            car.Rear(w => w.MotorTorque = torque);
            car.Step();
            var velocity = Flat(car.Velocity);
            float lateral = Across(previous, velocity) / Dt;
            // Has to follow the lateral computation, which needs the velocity from before this
            // step.
            previous = velocity;
            recent.Enqueue(lateral);
            // Running sum of the queue's contents: the newest sample is added and, once the window
            // is exceeded, the oldest is taken off, so no step has to add up 50 values again.
            sum += lateral;
            if (recent.Count > window)
                sum -= recent.Dequeue();
            // Averages over a part-filled window are ignored, since a few samples could give a
            // peak that was not held for a full second.
            if (recent.Count == window)
                best = MathF.Max(best, sum / window);
        }
        Assert.True(MathF.Abs(best - G) <= 0.1f * G, $"best sustained lateral acceleration {best} m/s^2");
    }

    /// <summary>
    /// Drops the height, so that the body bobbing on its springs does not count as a change of
    /// path. The result's Y holds the world's z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Change of velocity across the direction of travel, m/s.</summary>
    private static float Across(Vector2 before, Vector2 after)
    {
        float speed = before.Length();
        // At walking pace and below, the direction of travel is poorly defined and the division
        // below would magnify noise or divide by zero, so such steps count as no lateral change.
        if (speed < 0.5f)
            return 0f;
        var change = after - before;
        // The 2D cross product divided by the speed leaves just the part of the change at right
        // angles to the path. From (0, 20) with a change of (0.2, 0.1) it is |0 x 0.1 - 20 x 0.2|
        // / 20 = 0.2 m/s; the 0.1 gained along the path drops out.
        return MathF.Abs(before.X * change.Y - before.Y * change.X) / speed;
    }

    [Fact]
    public void Braked_car_on_a_15_degree_slope_creeps_less_than_5_cm_in_10_s()
    {
        var car = new WheelTestCar(slopeDegrees: 15f);
        // The brakes go on before settling, otherwise the car would start rolling downhill while
        // its springs take up the load.
        car.ForEach(w => w.BrakeTorque = 3000f);
        car.Settle(1f);
        var start = car.Position;
        car.Step(500);
        Assert.True(Vector3.Distance(start, car.Position) < 0.05f, $"crept {Vector3.Distance(start, car.Position):0.0000} m");
    }

    [Fact]
    public void Car_at_rest_on_flat_ground_drifts_less_than_a_centimetre_in_a_minute()
    {
        var car = new WheelTestCar();
        car.Settle(1f);
        // Taken after settling, so the drop onto the springs is not counted as drift; the 3000
        // steps that follow are one minute.
        var start = car.Position;
        car.Step(3000);
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"drifted {Vector3.Distance(start, car.Position):0.00000} m");
    }

    [Fact]
    public void Driven_wheel_on_a_surface_without_grip_slips_hugely_and_pushes_nothing()
    {
        var car = new WheelTestCar();
        car.Settle();
        var start = car.Position;
        // Zero stiffness scales the rear tyres' grip away in both directions. The motor torque
        // then has nothing to work against but the wheel's inertia and damping, so the wheel races
        // while the body stays put.
        car.Rear(w => { w.ForwardFriction.Stiffness = 0f; w.SidewaysFriction.Stiffness = 0f; w.MotorTorque = 300f; });
        car.Step(50);
        foreach (var w in new[] { car.Wheels[2], car.Wheels[3] })
        {
            w.GetGroundHit(out var hit);
            Assert.True(hit.ForwardSlip / w.ForwardFriction.ExtremumSlip > 10f, $"forward slip {hit.ForwardSlip}");
            Assert.True(w.Rpm > 100f);
        }
        Assert.True(Vector3.Distance(start, car.Position) < 0.002f, $"moved {Vector3.Distance(start, car.Position)} m");
    }

    /// <summary>
    /// The speeds 39 and 41 lie on either side of 40, the speed threshold passed in the substep
    /// configuration test, so a change of substep count around it would be exercised from both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(39f)]
    [InlineData(41f)]
    [InlineData(70f)]
    [InlineData(100f)]
    public void Sub_stepped_car_stays_stable_at_speed(float speed)
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, speed);
        float early = 0f, late = 0f;
        for (int s = 0; s < 250; s++)
        {
            car.Step();
            // Adds pitch rate, roll rate and vertical speed into one rough measure of shaking. Yaw
            // is left out; the units are mixed, so the sum is only good for comparison with
            // itself.
            float wobble = MathF.Abs(car.Body.AngularVelocity.X) + MathF.Abs(car.Body.AngularVelocity.Z) + MathF.Abs(car.Velocity.Y);
            // Checked inside the loop so that a simulation that blows up fails at the step where
            // it happens.
            Assert.True(float.IsFinite(wobble));
            // Compares the worst shaking of the first second with that of the last, steps 200 to
            // 249 of 5 s; an unstable suspension would show growth between the two.
            if (s < 50) early = MathF.Max(early, wobble);
            if (s >= 200) late = MathF.Max(late, wobble);
        }
        // The floor of 0.05 matters for a calm start, such as speed 0: with almost no early
        // wobble, harmless numerical noise would otherwise count as growth.
        Assert.True(late <= MathF.Max(early, 0.05f), $"wobble grew from {early} to {late}");
        Assert.True(car.Body.Node.Up.Y > 0.95f, "the car should stay upright");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Two_metre_drop_onto_all_four_wheels_settles_without_growing_bounce()
    {
        var car = new WheelTestCar(start: new Vector3(0, 2.95f, 0));
        // At a body height of 0.95 m the tyres just touch with the springs fully extended, so rest
        // lies below that by the static compression. The start at 2.95 m therefore leaves a 2 m
        // fall.
        float restHeight = 0.95f - WheelTestCar.Mass * G / (4f * WheelTestCar.Spring);
        float lowest = float.MaxValue;
        var heights = new List<float>();
        for (int s = 0; s < 250; s++)
        {
            car.Step();
            heights.Add(car.Position.Y);
            lowest = MathF.Min(lowest, car.Position.Y);
        }
        // The chassis underside is 0.6 m below the body's origin, so a height of 0.6 would mean
        // the box itself hit the ground. Full spring travel of 0.3 m ends at 0.65.
        Assert.True(lowest > 0.6f, $"the body sank to {lowest}: the wheels should carry it");
        // Spread between highest and lowest position over the last 50 steps, which is near zero
        // only if the bounce has died out.
        float lastSecondSpread = heights.Skip(200).Max() - heights.Skip(200).Min();
        Assert.True(lastSecondSpread < 0.005f, $"still bouncing by {lastSecondSpread} m");
        Assert.Equal(restHeight, car.Position.Y, 0.01f);
    }

    [Fact]
    public void Disabled_wheel_reports_no_hit_and_carries_nothing()
    {
        var car = new WheelTestCar();
        car.Settle();
        var rearLeft = car.Wheels[2];
        rearLeft.Enabled = false;
        // Two seconds for the unsupported corner to come down before it is measured.
        car.Step(100);
        Assert.False(rearLeft.IsGrounded);
        Assert.False(rearLeft.GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        foreach (var other in new[] { car.Wheels[0], car.Wheels[1], car.Wheels[3] })
            Assert.True(other.IsGrounded);
        // Without that wheel the corner drops until the chassis rests on the ground there.
        var corner = car.Body.Node.TransformPoint(new Vector3(-0.9f, -0.6f, -2.2f));
        Assert.True(corner.Y < 0.05f, $"rear-left chassis corner at {corner.Y}");

        rearLeft.Enabled = true;
        car.Step(150);
        Assert.True(rearLeft.IsGrounded);
        // With the springs extended this corner stands 0.35 m high, so more than 0.2 m shows that
        // the re-enabled wheel has lifted it off the ground again.
        Assert.True(car.Body.Node.TransformPoint(new Vector3(-0.9f, -0.6f, -2.2f)).Y > 0.2f);
    }

    [Fact]
    public void Suspension_ray_ignores_triggers_and_the_cars_own_colliders()
    {
        var car = new WheelTestCar();
        var zone = car.Runtime.CreateObject("Zone");
        zone.Node.Position = new Vector3(0, 0.2f, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        // Centred at 0.2 m and 0.4 m high, the trigger fills the space from the ground up to 0.4 m
        // under the whole car. A ray that took it for ground would report a hit at its top, not at
        // height 0.
        trigger.Size = new Vector3(10f, 0.4f, 10f);
        trigger.IsTrigger = true;
        // The car's own detection box encloses its wheels; a solid child box as well.
        var own = car.Runtime.CreateObject("Detection", car.Body.Node).AddComponent<BoxCollider>();
        own.Size = new Vector3(3f, 3f, 6f);
        own.IsTrigger = true;
        var skirt = car.Runtime.CreateObject("Skirt", car.Body.Node).AddComponent<BoxCollider>();
        skirt.Center = new Vector3(0, -0.55f, 0);
        // This one is solid, and wide and long enough to cross the suspension lines at x = 0.8 and
        // z = 1.4 on each side. The ray may skip it only because it belongs to the car's own body.
        skirt.Size = new Vector3(1.9f, 0.1f, 4.5f);
        car.Settle(2f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(car.Ground, hit.Collider);
            Assert.Equal(0f, hit.Point.Y, 0.01f);
        }
    }

    [Fact]
    public void Suspension_follows_a_wheel_node_moved_between_steps_and_the_pose_stays_on_its_line()
    {
        var car = new WheelTestCar();
        car.Settle();
        var w = car.Wheels[1];
        // Moves the wheel 10 cm outward without telling the collider, so the next step has to read
        // the node's pose afresh rather than use a remembered mounting point.
        w.Node.LocalPosition += new Vector3(0.1f, 0, 0);
        car.Step();
        w.GetGroundHit(out var hit);
        // Upper end of the suspension line. The pose may slide down from it by at most the
        // suspension distance but must keep its x and z on this level car.
        var top = w.Node.TransformPoint(w.Center);
        Assert.Equal(top.X, hit.Point.X, 0.005f);
        w.GetWorldPose(out var position, out _);
        Assert.Equal(top.X, position.X, 1e-4f);
        Assert.Equal(top.Z, position.Z, 1e-4f);
        Assert.InRange(top.Y - position.Y, 0f, w.SuspensionDistance);
        Assert.Equal(WheelTestCar.Radius, position.Y - hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Steer_angle_turns_the_hit_directions_and_the_pose_about_the_node_up()
    {
        var car = new WheelTestCar();
        car.Settle();
        var w = car.Wheels[0];
        w.SteerAngle = 30f;
        car.Step();
        w.GetGroundHit(out var hit);
        // Measured from +z toward +x, so a right turn is positive: a direction of (0.5, 0, 0.866)
        // gives 30 degrees.
        float angle = MathF.Atan2(hit.ForwardDir.X, hit.ForwardDir.Z) * 180f / MathF.PI;
        Assert.Equal(30f, angle, 0.5f);
        // A quarter turn to the right maps (x, 0, z) to (z, 0, -x), so forward (0.5, 0, 0.866)
        // must come with sideways (0.866, 0, -0.5).
        Assert.True(Vector3.Distance(new Vector3(hit.ForwardDir.Z, 0, -hit.ForwardDir.X), hit.SidewaysDir) < 0.01f, "sideways is the wheel's right");
        w.GetWorldPose(out _, out var rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The expected x is sin 30 = 0.5. The pose also contains the wheel's roll, which would
        // tilt this vector, but the parked car has hardly any.
        Assert.True(forward.X > 0.4f, "steering right points the wheel toward +x");
    }

    [Fact]
    public void Configuring_substeps_on_one_wheel_sets_them_for_every_wheel_of_the_body()
    {
        var car = new WheelTestCar(substepsLikeTheGame: false);
        car.Wheels[3].ConfigureVehicleSubsteps(40f, 100, 20);
        foreach (var w in car.Wheels)
            Assert.Equal(new VehicleSubsteps(40f, 100, 20), w.Substeps);
        // Out-of-range counts are clamped rather than rejected: 0 steps become 1 and 5000 become
        // VehicleSubsteps.Most. Setting on wheel 0 and reading on wheel 2 shows again that the
        // setting belongs to the body.
        car.Wheels[0].ConfigureVehicleSubsteps(10f, 0, 5000);
        Assert.Equal(new VehicleSubsteps(10f, 1, VehicleSubsteps.Most), car.Wheels[2].Substeps);
    }

    [Fact]
    public void Brake_never_spins_a_wheel_backward()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 5f);
        // Lets the wheels reach rolling speed, 5 / 0.35 = 14.3 rad/s or 136 rpm, so that the brake
        // has a spin to take away.
        car.Step(20);
        car.ForEach(w => w.BrakeTorque = 400f);
        float lowest = float.MaxValue;
        for (int s = 0; s < 200; s++)
        {
            car.Step();
            foreach (var w in car.Wheels)
                lowest = MathF.Min(lowest, w.Rpm);
        }
        // No tolerance below zero: a brake applied as a plain opposing torque would overshoot the
        // stop within a step and show up here as a small negative rpm.
        Assert.True(lowest >= 0f, $"rpm went to {lowest}");
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.01f);
    }

    [Fact]
    public void Slip_signs_forward_positive_when_driving_negative_when_braking_sideways_positive_toward_the_wheels_right()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Rear(w => w.MotorTorque = 800f);
        car.Step(5);
        Assert.All(new[] { car.Wheels[2], car.Wheels[3] }, w => Assert.True(Hit(w).ForwardSlip > 0.01f, $"driving slip {Hit(w).ForwardSlip}"));

        // A fresh car, so that no spin or torque from the driving case leaks into the braking one.
        car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 10f);
        car.Step(10);
        car.ForEach(w => w.BrakeTorque = 10000f);
        car.Step(3);
        Assert.All(car.Wheels, w => Assert.True(Hit(w).ForwardSlip < -0.5f, $"braking slip {Hit(w).ForwardSlip}"));

        // Rolling forward while sliding toward +x, the car's right: the patches move along the
        // sideways direction, and the tyres push back toward -x.
        car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 10f);
        car.Step(10);
        car.Body.Velocity = new Vector3(2f, 0, car.Velocity.Z);
        car.Step();
        Assert.All(car.Wheels, w =>
        {
            Assert.True(Vector3.Dot(Hit(w).SidewaysDir, Vector3.UnitX) > 0.99f);
            Assert.True(Hit(w).SidewaysSlip > 0.05f, $"sideways slip {Hit(w).SidewaysSlip}");
        });
        // A single step must already take 5% off the 2 m/s, that is 0.1 m/s in 0.02 s or 5 m/s^2,
        // which shows that the tyre force opposes the slide.
        Assert.True(car.Velocity.X < 2f * 0.95f, $"sideways speed {car.Velocity.X}");
    }

    [Fact]
    public void Rolling_backward_turns_the_wheels_with_negative_rpm_and_no_slip()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, -5f);
        car.Step(25);
        // Rolling without slip, the spin is v / r in rad/s, and 60 / (2 pi) turns that into rpm:
        // -5 / 0.35 gives about -136 rpm.
        float expected = car.ForwardSpeed / WheelTestCar.Radius * 60f / (2f * MathF.PI);
        // Guards the comparison below: if the car had nearly stopped, matching rpm would prove
        // little, and the 1% tolerance would shrink to nothing.
        Assert.True(expected < -100f);
        Assert.All(car.Wheels, w =>
        {
            Assert.Equal(expected, w.Rpm, MathF.Abs(expected) * 0.01f);
            Assert.True(MathF.Abs(Hit(w).ForwardSlip) < 0.01f, $"forward slip {Hit(w).ForwardSlip}");
        });
    }

    [Fact]
    public void Steering_right_turns_the_car_toward_plus_x_with_the_front_tyres_slipping_left()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0, 0, 10f);
        car.Front(w => w.SteerAngle = 10f);
        car.Step(50);
        var forward = car.Body.Node.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.True(heading > 20f, $"heading {heading} deg after 1 s");
        Assert.True(car.Body.AngularVelocity.Y > 0.3f, $"yaw rate {car.Body.AngularVelocity.Y}");
        Assert.True(car.Position.X > 1f, $"x {car.Position.X}");
        // The steered wheel points further right than it travels: its patch slides to its left.
        Assert.True(Hit(car.Wheels[0]).SidewaysSlip < -0.01f && Hit(car.Wheels[1]).SidewaysSlip < -0.01f);
        // Kinematic check of the path: a 2.8 m wheelbase at 10 deg steers on a radius near L / tan(delta).
        float radius = car.Velocity.Length() / car.Body.AngularVelocity.Y;
        // Speed over yaw rate is the radius of the path. 2.8 / tan(10 degrees) is 15.9 m, so the
        // accepted range is about 12.7 to 25.4 m.
        Assert.InRange(radius, 2.8f / MathF.Tan(10f * MathF.PI / 180f) * 0.8f, 2.8f / MathF.Tan(10f * MathF.PI / 180f) * 1.6f);
    }

    /// <summary>
    /// Asserts contact before handing out the hit, so a wheel that has left the ground fails under
    /// its own name instead of as a puzzling slip or force value.
    /// </summary>
    private static WheelHit Hit(WheelCollider w)
    {
        Assert.True(w.GetGroundHit(out var hit), $"{w.Name} is not grounded");
        return hit;
    }

    [Fact]
    public void Wheels_are_neither_solid_nor_ray_targets()
    {
        var car = new WheelTestCar();
        car.Settle();
        // Below the chassis, through both front wheels: a ray finds nothing.
        Assert.False(car.Runtime.Physics.Raycast(new Vector3(-3f, 0.1f, 1.4f), Vector3.UnitX, out _, 6f));
        // A ball rolls through the lower part of both front wheels, clear of their suspension rays
        // (which do stand on whatever passes right under them).
        var ball = car.Runtime.CreateObject("Ball");
        // The ball passes 0.25 m ahead of the axle, where the tyre's rim is 0.35 - sqrt(0.35^2 -
        // 0.25^2) = 0.105 m above the ground. Its top is at 0.2 m, so a solid wheel would block
        // it, while the suspension line misses it by 0.15 m.
        ball.Node.Position = new Vector3(-3f, 0.1f, 1.65f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = ball.AddComponent<RigidBody>();
        body.Mass = 5f;
        body.Velocity = new Vector3(5f, 0, 0);
        // Even at 5/7 of 5 m/s, 3.57 m/s, two seconds cover 7.1 m, from x = -3 to about 4, well
        // past the far wheel at 0.8.
        car.Step(100);
        // Sliding turns into rolling at 5/7 of the speed; nothing else holds the ball back.
        Assert.True(ball.Node.Position.X > 3f, $"ball stopped at x = {ball.Node.Position.X}");
        // A ball glancing off a wheel would be turned aside, so its track has to stay straight as
        // well.
        Assert.Equal(1.65f, ball.Node.Position.Z, 0.05f);
    }

    [Fact]
    public void Two_runs_of_the_same_drive_end_bit_identical()
    {
        // A static local function captures nothing, so the two runs can only differ through state
        // kept inside the engine or through an order of work that varies.
        static Vector3 Drive()
        {
            var car = new WheelTestCar();
            for (int s = 0; s < 300; s++)
            {
                // Over the 6 s the sine's argument runs from 0 to 3 rad, so the steering swings
                // out to 14 degrees and nearly back, taking the tyres through changing slips.
                float steer = 14f * MathF.Sin(0.5f * s * Dt);
                car.Front(w => w.SteerAngle = steer);
                car.Rear(w => w.MotorTorque = 900f);
                car.Step();
            }
            return car.Position;
        }
        // Compared without a tolerance: even a last-digit difference between the runs counts as a
        // failure.
        Assert.Equal(Drive(), Drive());
    }

    // ---- a wheel in the air ----

    /// <summary>The test car held 20 m up without gravity: its wheels touch nothing.</summary>
    private static WheelTestCar Airborne()
    {
        var car = new WheelTestCar(start: new Vector3(0f, 20f, 0f));
        car.Body.UseGravity = false;
        return car;
    }

    [Theory]
    // motor and brake torque (N m) on a wheel in the air from rest, and its rpm after 1 s worked out
    // by hand: inertia 20 kg x 0.35^2 / 2 = 1.225 kg m^2, damping 0.25 N m s. Each step moves the
    // spin semi-implicitly toward (motor - brake) / damping: w_n = (T / d)(1 - (1 + h d / I)^-n),
    // with (1 + 0.02 x 0.25 / 1.225)^-50 = 0.815735.
    [InlineData(50f, 0f, 351.92f)]
    [InlineData(-50f, 0f, -351.92f)]
    [InlineData(50f, 30f, 140.77f)]
    [InlineData(-50f, 30f, -140.77f)]
    [InlineData(30f, 50f, 0f)]          // a brake stronger than the motor holds the wheel
    public void A_wheel_in_the_air_spins_up_on_its_motor_less_damping_and_brake(float motor, float brake, float rpm)
    {
        // For 50 N m the limit is 50 / 0.25 = 200 rad/s, and after 50 steps the wheel has 1 -
        // 0.815735 of it: 36.85 rad/s or 351.92 rpm. A 30 N m brake leaves 20 N m, and so 140.77
        // rpm.
        var car = Airborne();
        car.ForEach(w => { w.MotorTorque = motor; w.BrakeTorque = brake; });
        car.Step(50);
        Assert.All(car.Wheels, w =>
        {
            Assert.False(w.IsGrounded);
            Assert.Equal(rpm, w.Rpm, 0.05f);
        });
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_brake_on_a_wheel_spinning_in_the_air_stops_it_on_time_and_never_turns_it_back(float direction)
    {
        var car = Airborne();
        car.ForEach(w => w.MotorTorque = 50f * direction);
        car.Step(50);   // 36.85 rad/s, as above
        car.ForEach(w => { w.MotorTorque = 0f; w.BrakeTorque = 100f; });
        // Each step takes 100 x 0.01626 = 1.626 rad/s off and damps by 1 / 1.0040816: with
        // q = 0.995935 the spin is 36.85 q^k - 400 (1 - q^k), which reaches 0 between steps 21 and 22.
        car.Step(21);
        // Multiplying by the direction folds both cases onto positive spin. After 21 steps the
        // formula gives about 1.04 rad/s, or 9.9 rpm: nearly stopped but still turning.
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm * direction, 0.01f, 20f));
        // An unclamped step 22 would end at about -0.6 rad/s; the brake has to stop the wheel at
        // exactly 0 instead.
        car.Step(1);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
        // A further second under the brake shows that it only holds the wheel and does not start
        // it turning the other way.
        car.Step(50);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    // ---- held by the tyres ----

    [Fact]
    public void Car_parked_across_a_15_degree_slope_without_brakes_creeps_less_than_5_cm_in_10_s()
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * MathF.PI / 180f);
        // The right factor of a quaternion product acts first, so the car is yawed a quarter turn
        // and then tilted with the slope. In the other order its up axis would no longer match the
        // slope's normal.
        var across = slope * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x, downhill on its right
        var car = new WheelTestCar(slopeDegrees: 15f, rotation: across);
        // No brake is set: the wheels could roll freely, but the slope pulls along their axles, so
        // only the sideways grip of the tyres holds the car.
        car.Settle(1f);
        var start = car.Position;
        car.Step(500);
        Assert.True(Vector3.Distance(start, car.Position) < 0.05f, $"crept {Vector3.Distance(start, car.Position):0.0000} m");
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 0f)]      // a platform sliding sideways under a free-rolling car
    [InlineData(0f, 0f, 5f, 3000f)]   // moving forward under a braked car
    [InlineData(0f, 1f, 0f, 3000f)]   // a lift going up
    [InlineData(0f, 1f, 0f, 3000f, 5000f)] // and a car on it too heavy for its springs, resting on the bump stops
    public void A_car_on_a_moving_platform_rides_along_without_slipping(float vx, float vy, float vz, float brake, float spring = WheelTestCar.Spring)
    {
        // The platform's top is at y = 1, and the tyres just touch with the body 0.95 m above it.
        var car = new WheelTestCar(start: new Vector3(0f, 1.95f, 0f));
        car.ForEach(w => w.SuspensionSpring = new SuspensionSpring(spring, 3000f, 0f));
        var platform = car.Runtime.CreateObject("Platform");
        platform.Node.Position = new Vector3(0f, 0.5f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f); // top at y = 1
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        car.ForEach(w => w.BrakeTorque = brake);
        car.Settle(1.5f);
        float rest = WheelTestCar.Compression(car.Wheels[0]);
        // Measured from the platform rather than the world, so the rise of the lift cancels out of
        // the later comparison.
        float restHeight = car.Position.Y - body.Position.Y;

        var velocity = new Vector3(vx, vy, vz);
        for (int s = 1; s <= 150; s++)
        {
            // The target is computed from the step number, so rounding does not pile up. Starting
            // at s = 1 makes the first step already move the platform a full velocity x Dt.
            body.MovePosition(new Vector3(0f, 0.5f, 0f) + velocity * (s * Dt));
            car.Step();
        }

        Assert.True(Vector3.Distance(velocity, car.Velocity) < 0.05f, $"car at {car.Velocity} on a platform at {velocity}");
        Assert.Equal(restHeight, car.Position.Y - body.Position.Y, 0.003f);   // riding at the height it stood at
        Assert.All(car.Wheels, w =>
        {
            var hit = Hit(w);
            // The null-forgiving mark is justified by Hit, which has already asserted that the
            // wheel is grounded.
            Assert.Same(platform, hit.Collider!.Object);
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.01f && MathF.Abs(hit.SidewaysSlip) < 0.01f, $"{w.Name} slips {hit.ForwardSlip}, {hit.SidewaysSlip}");
            Assert.Equal(rest, WheelTestCar.Compression(w), 0.005f);
        });
    }

    [Fact]
    public void A_car_too_heavy_for_its_springs_rests_on_the_bump_stops_without_sinking_or_bouncing()
    {
        // 5000 N/m would need 0.74 m of travel to carry a quarter of 1500 kg; there are 0.3 m.
        var car = new WheelTestCar();
        // At full travel each spring gives just 5000 x 0.3 = 1500 N of the 3679 N that a quarter
        // of the weight needs, which leaves about 2180 N to the bump stop.
        car.ForEach(w => w.SuspensionSpring = new SuspensionSpring(5000f, 3000f, 0f));
        car.Settle(3f);
        float height = car.Position.Y;
        for (int s = 0; s < 250; s++)
        {
            car.Step();
            Assert.True(MathF.Abs(car.Position.Y - height) < 0.0005f, $"step {s}: moved from {height} to {car.Position.Y}");
            // The stops carry what the springs cannot: the whole weight reaches the ground, every step.
            float load = 0f;
            foreach (var w in car.Wheels)
                load += Hit(w).Force;
            // A stop that pushed in bursts could keep the height within its limit on average and
            // still fail here, as the load is checked at each step.
            Assert.True(MathF.Abs(WheelTestCar.Mass * G - load) < 0.01f * WheelTestCar.Mass * G, $"step {s}: the wheels carry {load} N");
        }
        Assert.All(car.Wheels, w => Assert.Equal(WheelTestCar.Travel, WheelTestCar.Compression(w), 0.01f));
        // Fully compressed, the chassis's underside stands 5 cm above the ground.
        Assert.True(car.Body.Node.TransformPoint(new Vector3(0f, -0.6f, 0f)).Y > 0.04f, "the chassis stays off the ground");
    }

    [Fact]
    public void A_kerb_under_one_wheel_lifts_that_wheel_alone()
    {
        var car = new WheelTestCar();
        var kerb = car.Runtime.CreateObject("Kerb");
        kerb.Node.Position = new Vector3(0.8f, 0.05f, 1.4f);   // under the front-right wheel, 0.1 m high
        var box = kerb.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.1f, 0.6f);
        // The kerb is in place before the first step, so the wheel comes down on top of it and
        // never meets its side.
        car.Settle(3f);
        Assert.Same(box, Hit(car.Wheels[1]).Collider);
        Assert.Equal(0.1f, Hit(car.Wheels[1]).Point.Y, 0.005f);
        foreach (int i in new[] { 0, 2, 3 })
        {
            Assert.Same(car.Ground, Hit(car.Wheels[i]).Collider);
            Assert.Equal(0f, Hit(car.Wheels[i]).Point.Y, 0.005f);
        }
    }

    [Fact]
    public void A_car_driving_off_on_a_floating_platform_pushes_the_platform_back_and_keeps_the_momentum_at_zero()
    {
        var car = new WheelTestCar(start: new Vector3(0f, 1.95f, 0f));
        var platform = car.Runtime.CreateObject("Raft");
        platform.Node.Position = new Vector3(0f, 0.5f, 0f);
        var deck = platform.AddComponent<BoxCollider>();
        deck.Size = new Vector3(20f, 1f, 60f);              // top at y = 1
        var raft = platform.AddComponent<RigidBody>();
        raft.Mass = 3000f;
        raft.UseGravity = false;                           // it floats: nothing holds it but the car
        raft.Drag = 0f;
        // With height and rotation frozen the raft can carry the car without gravity or tipping,
        // yet stays free to slide along x and z, where momentum is compared.
        raft.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
        car.Settle(1f);
        var before = WheelTestCar.Mass * car.Velocity + raft.Mass * raft.Velocity;

        car.Rear(w => w.MotorTorque = 400f);
        // Two wheels push with 800 / 0.35 = 2286 N for 2 s: about 3.0 m/s for the 1500 kg car and
        // -1.5 m/s for the 3000 kg raft, which leaves room below the limits of 2 and -1.
        car.Step(100);

        Assert.True(car.Velocity.Z > 2f, $"the car drives off at {car.Velocity.Z} m/s");
        Assert.True(raft.Velocity.Z < -1f, $"and the raft goes back at {raft.Velocity.Z} m/s");
        var after = WheelTestCar.Mass * car.Velocity + raft.Mass * raft.Velocity;
        // Only z is compared, the direction of the drive. The allowance is 2% of the car's own
        // momentum, since the total itself should be near zero and cannot serve as a scale.
        Assert.True(MathF.Abs(after.Z - before.Z) < 0.02f * WheelTestCar.Mass * car.Velocity.Z, $"momentum along z went from {before.Z} to {after.Z}");
    }

    [Fact]
    public void The_wheels_pose_turns_about_its_axle_by_its_spin_each_step_through_every_full_turn()
    {
        var car = new WheelTestCar();
        car.Settle();
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Step(25);
        var wheel = car.Wheels[2];
        wheel.GetWorldPose(out _, out var before);
        float turned = 0f;
        for (int s = 0; s < 50; s++)   // 10 m/s on 0.35 m wheels: 28.6 rad/s, four and a half turns a second
        {
            car.Step();
            wheel.GetWorldPose(out _, out var after);
            // The step's turn, about the wheel's right (+x): the top rolls forward.
            var relative = Quaternion.Normalize(Quaternion.Conjugate(before) * after);
            // Multiplying by the conjugate of the earlier pose expresses the step's turn in the
            // wheel's own frame. A pure spin about its x axis then leaves the y and z parts at
            // zero.
            Assert.True(new Vector2(relative.Y, relative.Z).Length() < 1e-3f, $"step {s}: not about the axle {relative}");
            float angle = 2f * MathF.Atan2(relative.X, relative.W);
            // A quaternion and its negative are the same rotation, so the raw angle can be off by
            // a full turn: -5.71 becomes 0.57. The wrap is unambiguous because a step turns the
            // wheel by just 28.6 x 0.02 = 0.57 rad, far below pi.
            angle = angle > MathF.PI ? angle - 2f * MathF.PI : angle < -MathF.PI ? angle + 2f * MathF.PI : angle;
            float expected = wheel.Rpm * 2f * MathF.PI / 60f * Dt;
            Assert.True(MathF.Abs(expected - angle) < 0.02f, $"step {s}: turned {angle} rad, spin {expected}");
            turned += angle;
            before = after;
        }
        // At 28.6 rad/s the second adds up to about 4.5 turns, so the pose has passed through
        // several full turns without a jump or a reset.
        Assert.True(turned > 4f * 2f * MathF.PI, $"turned {turned} rad in a second");
    }

    [Fact]
    public void Forces_applied_at_the_height_of_the_centre_of_mass_keep_a_braking_car_from_diving()
    {
        // Returns the deepest nose-down pitch during 0.6 s of braking, as the sine of the angle:
        // 0.01 is about 0.6 degrees. Starting from 0, it ignores a nose that only rises.
        static float Dive(float forcePointHeight)
        {
            var car = new WheelTestCar();
            car.ForEach(w => w.ForceAppPointDistance = forcePointHeight);
            car.Settle();
            car.Body.Velocity = new Vector3(0f, 0f, 15f);
            car.Step(25);
            car.ForEach(w => w.BrakeTorque = 1200f);
            float deepest = 0f;
            for (int s = 0; s < 30; s++)
            {
                car.Step();
                deepest = MathF.Min(deepest, car.Body.Node.Forward.Y);   // nose down: forward points below the horizon
            }
            return -deepest;
        }
        // The centre of mass sits 0.6 m below the box centre, 0.35 m above the ground under the wheels.
        float atTheGround = Dive(0f);
        // Braking forces acting on the ground have a 0.35 m lever about the centre of mass, which
        // pitches the car forward. Raised by that height they pass level with the centre and lose
        // the lever.
        float atTheCentre = Dive(0.35f);
        Assert.True(atTheGround > 0.01f, $"braking dips the nose: {atTheGround}");
        Assert.True(atTheCentre < 0.5f * atTheGround, $"with the forces at the centre's height it dips less: {atTheCentre} against {atTheGround}");
    }
}
