using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// Properties of the wheel colliders that hold at every step of a long drive on real bodies, driven
/// by a seeded random script of throttle, brake, steering and coasting: grip never exceeds the
/// curves' peak times the load, a car left to itself never gains energy, a wheel that does not slip
/// turns at the ground's speed, and nothing becomes infinite or NaN.
/// </summary>
public class WheelInvariantTests
{
    private const float Dt = 0.02f;
    private const float WheelInertia = 0.5f * 20f * WheelTestCar.Radius * WheelTestCar.Radius; // kg m^2

    /// <summary>Runs after the car's wheel set in each physics step and keeps what the wheels pushed the body with.</summary>
    private sealed class ForceProbe : IPhysicsStepHook
    {
        public Vector3 Force;

        public void BeforePhysicsStep(RigidBody body, float dt) => Force = body.ForceSum;
    }

    private enum Phase { Drive, Coast, Brake }

    private sealed class Script(int seed)
    {
        private readonly RandomSource _random = new(seed);
        public Phase Phase { get; private set; }
        public float Motor { get; private set; }
        public float Brake { get; private set; }
        public float Steer { get; private set; }

        /// <summary>A new command every half second; the steering eases toward its new target.</summary>
        public void Next(int step, float speed, ref float steerTarget)
        {
            if (step % 25 != 0)
            {
                Steer += Math.Clamp(steerTarget - Steer, -1f, 1f);
                return;
            }
            float roll = _random.Value;
            // Keep the drive on the pad: at speed, coast or brake more often.
            Phase = roll < (speed > 25f ? 0.2f : 0.5f) ? Phase.Drive : roll < 0.8f ? Phase.Coast : Phase.Brake;
            Motor = Phase == Phase.Drive ? _random.Range(200f, 1500f) : 0f;   // up to far past what the tyres hold
            Brake = Phase == Phase.Brake ? _random.Range(300f, 6000f) : 0f;   // from a touch to a lock
            steerTarget = _random.Range(-25f, 25f);
        }
    }

    private static float Energy(WheelTestCar car)
    {
        var b = car.Body.Body!;
        var v = car.Velocity;
        var w = car.Body.AngularVelocity;
        var inverse = b.Data.InverseInertiaWorld;
        Matrix4x4.Invert(new Matrix4x4(
            inverse.M11, inverse.M12, inverse.M13, 0f,
            inverse.M12, inverse.M22, inverse.M23, 0f,
            inverse.M13, inverse.M23, inverse.M33, 0f,
            0f, 0f, 0f, 1f), out var inertia);
        float energy = 0.5f * WheelTestCar.Mass * v.LengthSquared()
            + 0.5f * Vector3.Dot(w, Vector3.TransformNormal(w, inertia))
            + WheelTestCar.Mass * WheelTestCar.G * car.Body.WorldCenterOfMass.Y;
        foreach (var wheel in car.Wheels)
        {
            float spin = wheel.Rpm * 2f * MathF.PI / 60f;
            float compression = WheelTestCar.Compression(wheel);
            energy += 0.5f * WheelInertia * spin * spin + 0.5f * WheelTestCar.Spring * compression * compression;
        }
        return energy;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(101)]
    public void Over_a_seeded_random_drive_grip_stays_within_mu_times_load_energy_never_grows_when_coasting_and_rolling_wheels_match_the_ground(int seed)
    {
        var car = new WheelTestCar();
        var probe = new ForceProbe();
        car.Body.AddStepHook(probe);
        car.Settle();
        var script = new Script(seed);
        float steerTarget = 0f;
        float previousEnergy = Energy(car);
        Phase previousPhase = Phase.Drive;
        int rolling = 0, coasting = 0, hard = 0;

        for (int step = 0; step < 2000; step++)
        {
            script.Next(step, car.Velocity.Length(), ref steerTarget);
            car.Rear(w => w.MotorTorque = script.Motor);
            car.ForEach(w => w.BrakeTorque = script.Brake);
            car.Front(w => w.SteerAngle = script.Steer);
            car.Step();
            string at = $"step {step} ({script.Phase}, motor {script.Motor:0}, brake {script.Brake:0}, steer {script.Steer:0.0}, speed {car.Velocity.Length():0.00})";

            // Finite throughout.
            Assert.True(float.IsFinite(car.Position.Length()) && float.IsFinite(car.Velocity.Length()) && float.IsFinite(car.Body.AngularVelocity.Length()), at);
            foreach (var w in car.Wheels)
            {
                Assert.True(float.IsFinite(w.Rpm), $"{at}: {w.Name} rpm {w.Rpm}");
                if (w.GetGroundHit(out var h))
                    Assert.True(float.IsFinite(h.ForwardSlip) && float.IsFinite(h.SidewaysSlip) && float.IsFinite(h.Force), $"{at}: {w.Name} {h.ForwardSlip} {h.SidewaysSlip} {h.Force}");
            }

            // Grip: on flat ground the tyre forces are the horizontal part of what the wheels gave
            // the body, the loads its vertical part; both default curves peak at 1 x load.
            float load = 0f;
            foreach (var w in car.Wheels)
                if (w.GetGroundHit(out var h))
                    load += h.Force;
            Assert.Equal(load, probe.Force.Y, MathF.Max(1f, 1e-4f * load));
            float grip = new Vector2(probe.Force.X, probe.Force.Z).Length();
            Assert.True(grip <= 1.01f * load + 1f, $"{at}: tyre forces {grip:0} N on loads of {load:0} N");
            if (grip > 0.45f * load)
                hard++; // braking or cornering hard: a sliding tyre gives half its load, a gripping one up to all of it

            // Energy: with no motor torque nothing may add any; a step into a coasting phase starts a new comparison.
            float energy = Energy(car);
            // Below the slip threshold the tyre patches hold a little energy of their own, as springs.
            bool patchesHold = car.Velocity.Length() < 2f;
            if (script.Phase != Phase.Drive && previousPhase != Phase.Drive && !patchesHold)
            {
                coasting++;
                Assert.True(energy <= previousEnergy + 5f + 1e-5f * previousEnergy, $"{at}: energy rose from {previousEnergy:0} J to {energy:0} J");
            }
            previousEnergy = energy;
            previousPhase = script.Phase;

            // A wheel that rolls without slipping either way turns at the ground's speed under it.
            foreach (var w in car.Wheels)
            {
                if (!w.GetGroundHit(out var h) || MathF.Abs(h.ForwardSlip) > 0.01f || MathF.Abs(h.SidewaysSlip) > 0.05f)
                    continue;
                // Where the tyre touches now, moved on with the body through the step, and the way it rolls now.
                w.GetWorldPose(out var centre, out _);
                var contact = centre - h.Normal * WheelTestCar.Radius;
                var rollingDirection = Vector3.Transform(Vector3.UnitZ, w.Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f));
                rollingDirection = Vector3.Normalize(rollingDirection - h.Normal * Vector3.Dot(rollingDirection, h.Normal));
                float ground = Vector3.Dot(car.Body.GetPointVelocity(contact), rollingDirection);
                if (MathF.Abs(ground) < 2f)
                    continue;
                rolling++;
                float wheel = w.Rpm * 2f * MathF.PI / 60f * WheelTestCar.Radius;
                // The step solves the tyres in the body's pose at its start: a car turning at w rad/s
                // has turned its wheels' offsets (up to 1.7 m from the centre) by w dt meanwhile.
                float yaw = car.Body.AngularVelocity.Y;
                float tolerance = 0.02f * MathF.Abs(ground) + 1.7f * yaw * yaw * Dt + 0.01f;
                Assert.True(MathF.Abs(wheel - ground) <= tolerance, $"{at}: {w.Name} rolls at {wheel:0.000} m/s over ground at {ground:0.000} m/s, yaw rate {yaw:0.00}");
            }
        }
        // The drive went through all of it: free rolling, coasting and hard use of the grip.
        Assert.True(rolling > 1000 && coasting > 300 && hard > 20, $"rolling {rolling}, coasting {coasting}, hard {hard}");
    }
}
