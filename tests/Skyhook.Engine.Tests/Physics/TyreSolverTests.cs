using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// The tyre solver on its own, against a point-mass "car" that the test integrates itself: four
/// wheels carrying a quarter of the weight each, forward +z, ground normal +y. A slope is a
/// component of gravity along the ground.
/// </summary>
public class TyreSolverTests
{
    private const float Mass = 1500f;
    private const float G = 9.81f;
    private const float Dt = 0.02f;

    private sealed class PointCar
    {
        public readonly TyreContact[] Wheels = new TyreContact[4];
        public readonly TyreSolver Solver = new();
        public Vector3 Velocity;
        public Vector3 Position;
        public Vector3 Gravity = new(0, -G, 0);
        public int Substeps = 100;

        public PointCar(float slopeDegrees = 0f, WheelFrictionCurve? forward = null, float stiffness = 1f, bool acrossTheSlope = false)
        {
            float a = slopeDegrees * MathF.PI / 180f;
            // Facing up the slope, downhill is -z; parked across it, downhill is the car's left, -x.
            Gravity = acrossTheSlope
                ? new Vector3(-G * MathF.Sin(a), -G * MathF.Cos(a), 0)
                : new Vector3(0, -G * MathF.Cos(a), -G * MathF.Sin(a));
            var f = (forward ?? WheelFrictionCurve.DefaultForward()).Shape;
            var s = WheelFrictionCurve.DefaultSideways().Shape;
            for (int i = 0; i < 4; i++)
            {
                Wheels[i] = new TyreContact
                {
                    Normal = Vector3.UnitY, Forward = Vector3.UnitZ, Side = Vector3.UnitX,
                    Load = Mass * G * MathF.Cos(a) / 4f,
                    Radius = 0.35f, InverseSpinInertia = 1f / (0.5f * 20f * 0.35f * 0.35f), SpinDamping = 0.25f,
                    ForwardCurve = f, SideCurve = s, ForwardStiffness = stiffness, SideStiffness = stiffness,
                };
            }
        }

        public float Speed => Velocity.Z;

        public void Step()
        {
            var body = new BodyMotion(Position, Velocity, Vector3.Zero, 1f / Mass, default, Gravity);
            Solver.Solve(Wheels, body, Dt, Substeps);
            Vector3 impulse = Vector3.Zero;
            foreach (var w in Wheels)
                impulse += w.Forward * w.ForwardImpulse + w.Side * w.SideImpulse;
            Velocity += impulse / Mass + new Vector3(Gravity.X, 0, Gravity.Z) * Dt;
            Position += Velocity * Dt;
        }

        public void SetAll(Func<int, float>? motor = null, float brake = 0f)
        {
            for (int i = 0; i < 4; i++)
            {
                Wheels[i].MotorTorque = motor?.Invoke(i) ?? 0f;
                Wheels[i].BrakeTorque = brake;
            }
        }
    }

    [Fact]
    public void Braked_car_on_a_15_degree_slope_holds_within_a_centimetre()
    {
        var car = new PointCar(slopeDegrees: 15f);
        car.SetAll(brake: 3000f);
        for (int s = 0; s < 500; s++)
            car.Step();
        Assert.True(MathF.Abs(car.Position.Z) < 0.01f, $"crept {car.Position.Z:0.0000} m in 10 s");
        Assert.True(MathF.Abs(car.Speed) < 1e-3f, $"still moving at {car.Speed} m/s");
    }

    [Fact]
    public void Unbraked_car_rolls_down_the_slope_at_gravity_along_it()
    {
        var car = new PointCar(slopeDegrees: 10f);
        for (int s = 0; s < 50; s++)
            car.Step();
        // Rolling wheels take a little of the pull to spin up: 4 I / r^2 = 40 kg against 1500.
        float expected = -G * MathF.Sin(10f * MathF.PI / 180f) * Mass / (Mass + 40f);
        Assert.Equal(expected, car.Speed / 1f, 0.05f);
    }

    [Fact]
    public void Free_rolling_wheel_settles_to_rolling_speed_with_no_slip()
    {
        var car = new PointCar { Velocity = new Vector3(0, 0, 20f) };
        for (int s = 0; s < 25; s++)
            car.Step();
        foreach (var w in car.Wheels)
        {
            Assert.Equal(car.Speed, w.Spin * 0.35f, car.Speed * 0.005f);
            Assert.True(MathF.Abs(w.ForwardSlip) / 0.4f < 0.01f, $"forward slip {w.ForwardSlip}");
            Assert.True(MathF.Abs(w.SideSlip) < 1e-4f);
        }
        // Spinning the four wheels up from rest took their angular momentum out of the car (4 I w / r),
        // and their spin damping about 0.05 m/s more over the half second.
        Assert.Equal(20f - 4f * 1.225f * car.Speed / (0.35f * 0.35f) / Mass - 0.053f, car.Speed, 0.01f);
    }

    [Fact]
    public void Locked_wheels_report_a_slip_ratio_of_minus_one_and_slide_on_the_asymptote()
    {
        var car = new PointCar { Velocity = new Vector3(0, 0, 20f) };
        car.SetAll(brake: 5000f);
        car.Step();
        car.Step();
        foreach (var w in car.Wheels)
        {
            Assert.Equal(0f, w.Spin);
            Assert.Equal(-1f, w.ForwardSlip, 0.01f);
            Assert.True(MathF.Abs(w.ForwardSlip) / 0.4f > 2.2f);
        }
        float deceleration = (20f - car.Speed) / (2 * Dt);
        Assert.Equal(0.5f * G, deceleration, 0.1f);   // asymptote value 0.5 of the load
    }

    [Fact]
    public void Motor_on_a_surface_without_grip_spins_the_wheel_and_pushes_nothing()
    {
        var car = new PointCar(stiffness: 0f);
        car.SetAll(motor: i => i >= 2 ? 300f : 0f);
        for (int s = 0; s < 25; s++)
            car.Step();
        Assert.Equal(0f, car.Speed);
        for (int i = 2; i < 4; i++)
        {
            Assert.True(car.Wheels[i].ForwardSlip / 0.4f > 20f, $"forward slip {car.Wheels[i].ForwardSlip}");
            Assert.Equal(0f, car.Wheels[i].ForwardImpulse);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Full_torque_launch_stays_bounded_whatever_the_substep_count(int substeps)
    {
        var car = new PointCar { Substeps = substeps };
        car.SetAll(motor: i => i >= 2 ? 1500f : 0f);
        float previous = 0f;
        for (int s = 0; s < 100; s++)
        {
            car.Step();
            Assert.True(float.IsFinite(car.Speed) && car.Speed >= previous - 1e-3f, $"step {s}: speed {car.Speed}");
            previous = car.Speed;
        }
        // Two driven wheels can push at most their peak grip: half the weight.
        Assert.InRange(car.Speed, 1f, 0.5f * G * 2f + 0.5f);
    }

    [Theory]
    [InlineData(600f, 0f, 0f)]       // a launch near the grip limit
    [InlineData(0f, 1200f, 20f)]     // braking hard from speed without locking
    [InlineData(0f, 5000f, 20f)]     // locked wheels
    public void Results_converge_as_the_sub_step_count_grows(float motor, float brake, float speed)
    {
        float Run(int substeps)
        {
            var car = new PointCar { Substeps = substeps, Velocity = new Vector3(0, 0, speed) };
            for (int s = 0; s < 10; s++)
                car.Step();   // wheels spin up to the rolling speed first
            car.SetAll(motor: i => i >= 2 ? motor : 0f, brake: brake);
            for (int s = 0; s < 50; s++)
                car.Step();
            return car.Speed;
        }
        float fine = Run(1000);
        foreach (int substeps in new[] { 5, 20, 100 })
            Assert.True(MathF.Abs(Run(substeps) - fine) < 0.005f * MathF.Max(MathF.Abs(fine), 1f), $"{substeps} sub-steps: {Run(substeps)} against {fine}");
    }

    [Fact]
    public void A_patch_deflection_held_at_rest_relaxes_to_zero_once_rolling_and_never_lingers_as_subnormal_floats()
    {
        // Parked on a slope with the brakes on, the patches hold the car: they are deflected.
        var car = new PointCar(slopeDegrees: 10f);
        car.SetAll(brake: 3000f);
        for (int s = 0; s < 50; s++)
            car.Step();
        Assert.Contains(car.Wheels, w => w.PatchForward != 0f);

        // Rolling well above the slip threshold for 20 s, the deflection decays away.
        car.SetAll(brake: 0f);
        for (int s = 0; s < 1000; s++)
        {
            car.Step();
            car.Velocity = new Vector3(0f, 0f, -10f);
        }

        foreach (var w in car.Wheels)
        {
            Assert.False(float.IsSubnormal(w.PatchForward), $"forward deflection {w.PatchForward}");
            Assert.False(float.IsSubnormal(w.PatchSide), $"side deflection {w.PatchSide}");
            Assert.Equal(0f, w.PatchForward);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)]
    public void Car_parked_across_a_15_degree_slope_is_held_sideways_by_its_tyres_with_or_without_brakes(float brake)
    {
        // Only the static side patch, carried from step to step, holds it: a damper alone creeps.
        var car = new PointCar(slopeDegrees: 15f, acrossTheSlope: true);
        car.SetAll(brake: brake);
        for (int s = 0; s < 500; s++)
            car.Step();
        Assert.True(MathF.Abs(car.Position.X) < 0.01f, $"crept {car.Position.X:0.0000} m sideways in 10 s");
        Assert.True(MathF.Abs(car.Position.Z) < 0.01f, $"rolled {car.Position.Z:0.0000} m");
        Assert.Contains(car.Wheels, w => w.PatchSide != 0f);
    }

    // ---- one step against a body too heavy to move: the forces are the curves' own values ----

    private const float Load = 3000f;   // N on the tyre
    private const float Radius = 0.35f;

    private static TyreContact HeavyContact(WheelFrictionCurve forward, WheelFrictionCurve side) => new()
    {
        Point = new Vector3(0.8f, 0f, 1.4f), Normal = Vector3.UnitY, Forward = Vector3.UnitZ, Side = Vector3.UnitX,
        Load = Load, Radius = Radius, InverseSpinInertia = 1f / 1.225f, SpinDamping = 0f,
        ForwardCurve = forward.Shape, SideCurve = side.Shape, ForwardStiffness = forward.Stiffness, SideStiffness = side.Stiffness,
    };

    /// <summary>One step of one wheel under a body that its forces cannot move (no mass response, no gravity).</summary>
    private static TyreContact SolveUnderImmovableBody(TyreContact wheel, Vector3 bodyVelocity)
    {
        var body = new BodyMotion(Vector3.Zero, bodyVelocity, Vector3.Zero, 0f, default, Vector3.Zero);
        var wheels = new[] { wheel };
        new TyreSolver().Solve(wheels, body, Dt, 100);
        return wheels[0];
    }

    // Moving ground: the platform's own velocity, sideways and forward, under the same relative motion.
    private static readonly Vector3[] GroundVelocities = [Vector3.Zero, new(1.5f, 0f, 6f)];

    [Theory]
    // sideways curve (extremum slip, value, asymptote slip, value), lateral slip, grip worked out by hand
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.1f, 0.75f)]        // rising: n = 0.5, 1 x 0.5 x (2 - 0.5)
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.2f, 1f)]           // the peak
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.35f, 0.875f)]      // halfway down the fall: smoothstep(1/2) = 1/2
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.6f, 0.75f)]        // sliding on the asymptote
    [InlineData(0.1f, 1.2f, 0.7f, 0.6f, 0.25f, 1.10625f)]   // a long fall: u = 1/4, smoothstep 0.15625
    [InlineData(0.1f, 1.2f, 0.7f, 0.6f, -0.25f, -1.10625f)] // odd in the slip
    [InlineData(0.3f, 0.8f, 0.6f, 1f, 0.45f, 0.9f)]         // grip rising again toward a higher asymptote
    public void Side_force_is_the_curves_grip_at_the_slip_angle_whatever_the_speed_and_the_grounds_motion(
        float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float slip, float grip)
    {
        var side = new WheelFrictionCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        var noForwardGrip = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, stiffness: 0f);
        foreach (float rolling in new[] { 2.5f, 10f, 30f })
        {
            foreach (var ground in GroundVelocities)
            {
                var wheel = HeavyContact(noForwardGrip, side);
                wheel.GroundVelocity = ground;
                wheel.Spin = rolling / Radius;   // rolling freely: no forward slip
                // The lateral slip is the tangent of the slip angle: sideways over rolling speed.
                var result = SolveUnderImmovableBody(wheel, ground + new Vector3(slip * rolling, 0f, rolling));
                string at = $"at {rolling} m/s on ground moving {ground}";
                Assert.True(MathF.Abs(slip - result.SideSlip) < 1e-5f, $"{at}: side slip {result.SideSlip}");
                Assert.True(MathF.Abs(result.ForwardSlip) < 1e-5f, $"{at}: forward slip {result.ForwardSlip}");
                // The tyre pushes back against the slide.
                Assert.True(MathF.Abs(-grip * Load * Dt - result.SideImpulse) < 1e-3f * Load * Dt, $"{at}: side impulse {result.SideImpulse}, expected {-grip * Load * Dt}");
                Assert.Equal(0f, result.ForwardImpulse);
            }
        }
    }

    [Theory]
    // forward curve (extremum slip, value, asymptote slip, value), grip at a slip ratio of -1 worked out by hand
    [InlineData(0.5f, 1f, 2f, 0.5f, 0.870370f)]    // n = 2 on a fall to 4: u = 1/3, smoothstep 7/27
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 0.5f)]       // the default curve: past its asymptote
    [InlineData(0.25f, 1.1f, 1.5f, 0.7f, 0.8408f)] // n = 4 on a fall to 6: u = 0.6, smoothstep 0.648
    [InlineData(0.5f, 0.8f, 2f, 1f, 0.851852f)]    // rising toward a higher asymptote: 0.8 + 0.2 x 7/27
    [InlineData(2f, 0.9f, 3f, 0.6f, 0.675f)]       // a curve that peaks beyond a lock: n = 0.5, 0.9 x 0.5 x 1.5
    public void Locked_wheel_slides_with_the_curves_grip_at_a_slip_ratio_of_minus_one(
        float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float grip)
    {
        var forward = new WheelFrictionCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        foreach (float rolling in new[] { 5f, 20f })
        {
            foreach (var ground in GroundVelocities)
            {
                var wheel = HeavyContact(forward, WheelFrictionCurve.DefaultSideways());
                wheel.GroundVelocity = ground;
                wheel.BrakeTorque = 1e6f;
                var result = SolveUnderImmovableBody(wheel, ground + new Vector3(0f, 0f, rolling));
                string at = $"at {rolling} m/s on ground moving {ground}";
                Assert.Equal(0f, result.Spin);
                Assert.True(MathF.Abs(-1f - result.ForwardSlip) < 1e-5f, $"{at}: forward slip {result.ForwardSlip}");
                Assert.True(MathF.Abs(-grip * Load * Dt - result.ForwardImpulse) < 1e-3f * Load * Dt, $"{at}: forward impulse {result.ForwardImpulse}, expected {-grip * Load * Dt}");
                Assert.True(MathF.Abs(result.SideImpulse) < 1e-6f, $"{at}: side impulse {result.SideImpulse}");
            }
        }
    }

    [Fact]
    public void A_wheel_standing_still_on_moving_ground_slips_not_and_pushes_nothing()
    {
        foreach (var ground in new[] { new Vector3(0f, 0f, 8f), new Vector3(-3f, 0f, 0.5f) })
        {
            var wheel = HeavyContact(WheelFrictionCurve.DefaultForward(), WheelFrictionCurve.DefaultSideways());
            wheel.BrakeTorque = 1e6f;
            wheel.GroundVelocity = ground;
            var result = SolveUnderImmovableBody(wheel, ground);
            Assert.Equal(0f, result.ForwardSlip);
            Assert.Equal(0f, result.SideSlip);
            Assert.Equal(0f, result.ForwardImpulse);
            Assert.Equal(0f, result.SideImpulse);
        }
    }

    [Theory]
    // share of the load the motor asks for (T = share x radius x load), slip ratio where the default
    // forward curve (peak 1 at 0.4) gives that grip, by hand: n (2 - n) = share, n = 1 - sqrt(1 - share)
    [InlineData(0.5f, 0.117157f)]
    [InlineData(0.19f, 0.04f)]
    [InlineData(0.96f, 0.32f)]
    [InlineData(-0.5f, -0.117157f)]  // braking on the motor: the wheel runs slower than the ground
    public void A_driven_wheel_on_a_body_that_cannot_move_settles_at_the_slip_whose_grip_balances_its_torque(float share, float slipRatio)
    {
        const float along = 10f;
        var wheel = HeavyContact(WheelFrictionCurve.DefaultForward(), WheelFrictionCurve.DefaultSideways());
        wheel.MotorTorque = share * Radius * Load;
        wheel.Spin = along / Radius;
        var body = new BodyMotion(Vector3.Zero, new Vector3(0f, 0f, along), Vector3.Zero, 0f, default, Vector3.Zero);
        var wheels = new[] { wheel };
        var solver = new TyreSolver();
        for (int step = 0; step < 50; step++)
            solver.Solve(wheels, body, Dt, 100);
        Assert.True(MathF.Abs(slipRatio - wheels[0].ForwardSlip) < 1e-4f, $"slip ratio {wheels[0].ForwardSlip}, expected {slipRatio}");
        Assert.Equal(along * (1f + slipRatio) / Radius, wheels[0].Spin, 0.01f);
        // The ground pushes back with exactly the motor's torque over the radius.
        Assert.Equal(share * Load * Dt, wheels[0].ForwardImpulse, 0.01f);
    }

    /// <summary>
    /// A 1500 kg six-wheeler with the inertia of a 1.8 x 1.2 x 4.4 m box, its wheels handed to the
    /// solver in the given order (more than one group of four lanes). It rolls at 10 m/s and slides
    /// sideways at 1.5 m/s; each wheel has its own load, drive and brake, so it also turns. Returns
    /// its velocity and turn rate after half a second.
    /// </summary>
    private static (Vector3 Velocity, Vector3 Spin) SixWheelerSlide(int[] order)
    {
        var places = new[]
        {
            new Vector3(-0.8f, -0.6f, 1.6f), new Vector3(0.8f, -0.6f, 1.6f), new Vector3(-0.85f, -0.6f, 0f),
            new Vector3(0.85f, -0.6f, 0f), new Vector3(-0.8f, -0.6f, -1.6f), new Vector3(0.8f, -0.6f, -1.6f),
        };
        float[] loads = [2600f, 2300f, 2500f, 2400f, 2600f, 2315f];
        float[] motors = [0f, 0f, 200f, 150f, 400f, 380f];
        float[] brakes = [0f, 150f, 0f, 80f, 0f, 0f];
        var wheels = new TyreContact[6];
        for (int slot = 0; slot < 6; slot++)
        {
            int i = order[slot];
            wheels[slot] = HeavyContact(WheelFrictionCurve.DefaultForward(), WheelFrictionCurve.DefaultSideways());
            wheels[slot].Point = places[i];
            wheels[slot].Load = loads[i];
            wheels[slot].Spin = 10f / Radius;
            wheels[slot].MotorTorque = motors[i];
            wheels[slot].BrakeTorque = brakes[i];
        }
        var inverseInertia = new Matrix4x4(
            12f / (Mass * (1.2f * 1.2f + 4.4f * 4.4f)), 0f, 0f, 0f,
            0f, 12f / (Mass * (1.8f * 1.8f + 4.4f * 4.4f)), 0f, 0f,
            0f, 0f, 12f / (Mass * (1.8f * 1.8f + 1.2f * 1.2f)), 0f,
            0f, 0f, 0f, 1f);
        var solver = new TyreSolver();
        var velocity = new Vector3(1.5f, 0f, 10f);
        var spin = Vector3.Zero;
        for (int step = 0; step < 25; step++)
        {
            var body = new BodyMotion(Vector3.Zero, velocity, spin, 1f / Mass, inverseInertia, Vector3.Zero);
            solver.Solve(wheels, body, Dt, 100);
            foreach (var w in wheels)
            {
                var impulse = w.Forward * w.ForwardImpulse + w.Side * w.SideImpulse;
                velocity += impulse / Mass;
                spin += Vector3.TransformNormal(Vector3.Cross(w.Point, impulse), inverseInertia);
            }
        }
        return (velocity, spin);
    }

    [Fact]
    public void Six_wheels_move_the_car_alike_in_whatever_order_they_fill_the_solvers_lanes()
    {
        var reference = SixWheelerSlide([0, 1, 2, 3, 4, 5]);
        Assert.True(reference.Velocity.X < 1.2f && MathF.Abs(reference.Spin.Y) > 0.02f, $"the tyres act: {reference}");
        foreach (var order in new[] { new[] { 5, 4, 3, 2, 1, 0 }, new[] { 4, 5, 0, 1, 2, 3 }, new[] { 1, 3, 5, 0, 2, 4 } })
        {
            var other = SixWheelerSlide(order);
            string at = string.Join(",", order);
            Assert.True(Vector3.Distance(reference.Velocity, other.Velocity) < 1e-4f, $"order {at}: {other.Velocity} against {reference.Velocity}");
            Assert.True(Vector3.Distance(reference.Spin, other.Spin) < 1e-4f, $"order {at}: turning {other.Spin} against {reference.Spin}");
        }
    }
}
