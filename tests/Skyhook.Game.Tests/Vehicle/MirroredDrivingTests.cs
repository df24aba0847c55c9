using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>
/// The default car, with anti-roll bars and visible wheel lean, driven on real bodies by a seeded
/// random driver, and again with every steering command mirrored. The car is symmetric, so the
/// second drive must be the first one's mirror image: a sign or axis slip anywhere between the
/// steering command and the wheels, the body or the wheel models shows up as a difference.
/// Also: the anti-roll bar's effect on body roll in a steady turn.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class MirroredDrivingTests
{
    private const float Dt = 0.02f;

    /// <summary>The default car with bars on both axles, its wheels leaning 6 degrees at the ends of their travel, seen by a camera riding behind it.</summary>
    private sealed class Drive
    {
        public Runtime Runtime { get; } = GameStatics.FreshRuntime();
        public CarController Car { get; }
        public TestDriver Driver { get; } = new();

        public Drive(float antiRollBar = 1f)
        {
            DefaultCar.BuildGround(Runtime);
            Car = DefaultCar.Build(Runtime, new Vector3(0f, DefaultCar.SpawnHeight, 0f), Quaternion.Identity, Driver, car =>
            {
                var w = car.Wheels;
                (w[0].AntiRollWheel, w[1].AntiRollWheel, w[2].AntiRollWheel, w[3].AntiRollWheel) = (w[1], w[0], w[3], w[2]);
                foreach (var wheel in w)
                {
                    wheel.AntiRollBar = antiRollBar;
                    wheel.MaxSuspensionWheelAngle = 6f;
                }
            });
            // Wheel models are posed only while the car is seen.
            Runtime.AddSystem(new RenderSystem(Runtime, new HeadlessRenderBackend()));
            var eye = Runtime.CreateObject("Camera", Car.Node);
            eye.Node.LocalPosition = new Vector3(0f, 3f, -10f);
            eye.AddComponent<Camera>();
            Runtime.RunFrames(150); // settle on the springs and bars
        }

        public void Step() => Runtime.RunFrames(1);

        /// <summary>Right side up: positive while the body leans to its left.</summary>
        public float Roll => Vector3.Transform(Vector3.UnitX, Car.Node.Rotation).Y;

        public Quaternion View(int wheel) => Car.Wheels[wheel].WheelView!.LocalRotation;
    }

    /// <summary>The same rotation seen in a mirror across the car's length (x to -x).</summary>
    private static Quaternion Mirrored(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    private static void AssertMirror(float a, float b, float scale, string what, int step) =>
        Assert.True(MathF.Abs(a + b) <= 0.02f * scale + 1e-4f, $"step {step}, {what}: {a} against {b} mirrored");

    [Theory]
    [InlineData(11, 0f)]
    [InlineData(29, 0f)]
    [InlineData(11, 1f)]
    [InlineData(29, 1f)]
    public void A_mirrored_drive_is_the_mirror_image_of_the_drive(int seed, float bar)
    {
        var plain = new Drive(bar);
        var mirror = new Drive(bar);
        var random = new RandomSource(seed);
        float steer = 0f, throttle = 0f, brake = 0f;
        float maxYaw = 0f, maxRoll = 0f, maxSteer = 0f, maxLean = 0f;
        for (int step = 0; step < 400; step++)
        {
            if (step % 25 == 0)
            {
                // A new command every half second: steer either way, mostly on the throttle, sometimes braking.
                steer = random.Range(-1f, 1f);
                throttle = random.Range(0.3f, 1f);
                brake = random.Value < 0.2f ? random.Range(0.2f, 1f) : 0f;
            }
            foreach (var (drive, sign) in new[] { (plain, 1f), (mirror, -1f) })
            {
                drive.Driver.Horizontal = sign * steer;
                drive.Driver.Acceleration = brake > 0f ? 0f : throttle;
                drive.Driver.BrakeReverse = brake;
                drive.Step();
            }

            var a = plain.Car;
            var b = mirror.Car;
            maxYaw = MathF.Max(maxYaw, MathF.Abs(a.RB.AngularVelocity.Y));
            maxRoll = MathF.Max(maxRoll, MathF.Abs(plain.Roll));
            maxSteer = MathF.Max(maxSteer, MathF.Abs(a.CurrentSteerAngle));
            AssertMirror(a.RB.AngularVelocity.Y, b.RB.AngularVelocity.Y, MathF.Max(maxYaw, 0.05f), "yaw rate", step);
            AssertMirror(plain.Roll, mirror.Roll, MathF.Max(maxRoll, 0.005f), "roll", step);
            AssertMirror(a.VelocityAngle, b.VelocityAngle, 5f + MathF.Abs(a.VelocityAngle), "velocity angle", step);
            AssertMirror(a.CurrentSteerAngle, b.CurrentSteerAngle, MathF.Max(maxSteer, 1f), "steer angle", step);
            AssertMirror(a.Node.Position.X, b.Node.Position.X, 1f + MathF.Abs(a.Node.Position.X), "sideways position", step);
            Assert.True(MathF.Abs(a.Node.Position.Z - b.Node.Position.Z) <= 0.02f * (1f + MathF.Abs(a.Node.Position.Z)), $"step {step}: forward position");
            for (int w = 0; w < 2; w++)
                AssertMirror(a.Wheels[w].WheelCollider.SteerAngle, b.Wheels[w].WheelCollider.SteerAngle, MathF.Max(maxSteer, 1f), $"steer of wheel {w}", step);
            // Left and right swap in the mirror: the front-left model of one drive is the front-right of the other.
            foreach (var (left, right) in new[] { (0, 1), (2, 3) })
            {
                var expected = Mirrored(mirror.View(right));
                var seen = plain.View(left);
                maxLean = MathF.Max(maxLean, MathF.Abs(seen.Z));
                Assert.True(MathF.Abs(Quaternion.Dot(expected, seen)) > 0.9995f, $"step {step}: wheel {left} model {seen}, mirrored partner {expected}");
            }
        }
        // The drive did turn, lean and roll both ways enough to tell a mirror from a copy.
        Assert.True(maxYaw > 0.3f && maxRoll > 0.01f && maxSteer > 10f, $"yaw {maxYaw}, roll {maxRoll}, steer {maxSteer}");
    }

    /// <summary>Mean roll over the last two of eight seconds at 15 m/s on half steering to the right.</summary>
    private static float SteadyTurnRoll(float antiRollBar)
    {
        var drive = new Drive(antiRollBar);
        drive.Driver.Horizontal = 0.5f;
        float sum = 0f;
        int count = 0;
        for (int step = 0; step < 400; step++)
        {
            drive.Driver.Acceleration = drive.Car.CurrentSpeed < 15f ? 0.6f : 0f;
            drive.Step();
            if (step >= 300)
            {
                sum += drive.Roll;
                count++;
            }
        }
        Assert.True(drive.Car.RB.AngularVelocity.Y > 0.3f, $"the car turns right: yaw rate {drive.Car.RB.AngularVelocity.Y}");
        return sum / count;
    }

    [Fact]
    public void In_a_steady_right_turn_the_body_rolls_out_to_the_left_and_the_anti_roll_bars_hold_it_flatter()
    {
        float free = SteadyTurnRoll(antiRollBar: 0f);
        float barred = SteadyTurnRoll(antiRollBar: 1f);
        Assert.True(free > 0.005f, $"without bars the body leans out of the turn: roll {free}");
        Assert.True(barred > 0f && barred < 0.8f * free, $"with bars it leans less: {barred} against {free}");
    }
}
