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

        public PointCar(float slopeDegrees = 0f, WheelFrictionCurve? forward = null, float stiffness = 1f)
        {
            float a = slopeDegrees * MathF.PI / 180f;
            Gravity = new Vector3(0, -G * MathF.Cos(a), -G * MathF.Sin(a)); // downhill is -z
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
}
