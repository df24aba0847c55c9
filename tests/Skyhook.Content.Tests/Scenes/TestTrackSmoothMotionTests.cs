/*
 * Checks that showing bodies between physics steps makes motion smooth on screen without changing
 * the simulation. Drive laps the track at a window's frame rate, so frames and 0.02 s steps no
 * longer match one to one. One test adds DrawnPoses as a runtime system and compares neighbouring
 * frames as they were rendered. The other drives the same keys with interpolation off and on, then
 * compares the two Outcome arrays word by word.
 */
using System.Numerics;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>The first car lapping the test track at the frame rates of a window, bodies shown between steps.</summary>
[Collection(ContentStateCollection.Name)]
public class TestTrackSmoothMotionTests
{
    /// <summary>What the render phase sees of the car and the camera following it, frame by frame.</summary>
    private sealed class DrawnPoses(TestTrackSession s) : IRuntimeSystem
    {
        public readonly List<(Vector3 Car, Quaternion Rotation, Vector3 Camera, float Speed)> Frames = new();

        /// <summary>
        /// Reads the nodes during rendering, so the list holds the poses as drawn and not as the
        /// last step left them.
        /// </summary>
        public void Render() => Frames.Add((s.Car.Node.Position, s.Car.Node.Rotation, s.Camera.Node.Position, s.Car.CurrentSpeed));
    }

    // The scripted lap driver at the wheel, deciding before each frame as the window's input does;
    // the reset key is pressed once on the way.
    private static void Drive(TestTrackSession s, int fps, float seconds, bool resetOnTheWay)
    {
        var driver = new TestTrackAutoDriver();
        // The count grows with the frame rate, so the simulated time stays the same: 8 s is 480
        // frames at 60 fps and 1152 at 144.
        int frames = (int)(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            var keys = driver.Decide(s.Car.Node.Position, s.Car.Node.Forward, s.Car.CurrentSpeed);
            Set(s, KeyCode.UpArrow, keys.Throttle);
            Set(s, KeyCode.DownArrow, keys.Brake);
            Set(s, KeyCode.LeftArrow, keys.Left);
            Set(s, KeyCode.RightArrow, keys.Right);
            // Holds R for a tenth of a second from the halfway frame: for 10 s at 60 fps that is
            // frames 300 to 305. The driver's own reset wish is not used.
            Set(s, KeyCode.R, resetOnTheWay && i >= frames / 2 && i < frames / 2 + fps / 10);
            s.Frames(1, 1f / fps);
        }
    }

    private static void Set(TestTrackSession s, KeyCode key, bool down)
    {
        if (down) s.Hold(key); else s.Let(key);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void NoTwoConsecutiveFramesShowTheMovingCarOrItsCameraInTheSamePlace(int fps)
    {
        using var s = new TestTrackSession();
        // At 144 fps about three frames fall within one 0.02 s step, and without interpolation
        // they would show the same pose.
        s.Runtime.Physics.InterpolatePoses = true;
        var drawn = s.Runtime.AddSystem(new DrawnPoses(s));
        Drive(s, fps, 8f, resetOnTheWay: false);

        int moving = 0;
        for (int i = 1; i < drawn.Frames.Count; i++)
        {
            var (car, rotation, camera, speed) = drawn.Frames[i];
            // A car at rest may rightly look the same twice, so slow frames are left out.
            if (speed < 1f)
                continue;
            moving++;
            Assert.False(car == drawn.Frames[i - 1].Car && rotation == drawn.Frames[i - 1].Rotation, $"frame {i} shows the car where frame {i - 1} did at {speed:0.0} m/s");
            Assert.NotEqual(drawn.Frames[i - 1].Camera, camera);
        }
        // Keeps the loop from passing with nothing compared: at 60 fps more than 360 of the 480
        // frames must be at speed.
        Assert.True(moving > fps * 6, $"only {moving} frames at speed");
    }

    // Every body's pose and velocity, the wheels' spin and the engine, bit for bit.
    private static uint[] Outcome(TestTrackSession s)
    {
        var words = new List<uint>();
        void Add(params float[] values)
        {
            // Comparing raw bits is stricter than comparing floats: 0 and -0 differ, and equal NaN
            // patterns match.
            foreach (float f in values)
                words.Add(BitConverter.SingleToUInt32Bits(f));
        }
        // Each body takes 13 words, which helps to read a failure: word 27 is the third body's
        // Position.Y (2 × 13 + 1). Both runs must list the bodies in the same order.
        foreach (var rb in s.Runtime.Physics.Bodies)
        {
            Add(rb.Position.X, rb.Position.Y, rb.Position.Z, rb.Rotation.X, rb.Rotation.Y, rb.Rotation.Z, rb.Rotation.W);
            Add(rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z, rb.AngularVelocity.X, rb.AngularVelocity.Y, rb.AngularVelocity.Z);
        }
        foreach (var wheel in s.Car.GetComponentsInChildren<WheelCollider>())
            Add(wheel.Rpm, wheel.SteerAngle);
        Add(s.Car.EngineRPM, s.Car.CurrentSpeed);
        return words.ToArray();
    }

    [Fact]
    public void AScriptedDriveWithAResetEndsBitIdenticalWithAndWithoutShowingBodiesBetweenSteps()
    {
        uint[] Run(bool interpolate)
        {
            using var s = new TestTrackSession();
            s.Runtime.Physics.InterpolatePoses = interpolate;
            int resets = 0;
            s.Car.AfterResetVehicleAction += () => resets++;
            Drive(s, 60, 10f, resetOnTheWay: true);
            // Proves that the held key caused one reset and no more, so both runs include that
            // path.
            Assert.Equal(1, resets);
            return Outcome(s);
        }

        var plain = Run(false);
        var blended = Run(true);
        Assert.Equal(plain.Length, blended.Length);
        for (int i = 0; i < plain.Length; i++)
            Assert.True(plain[i] == blended[i], $"word {i} differs: {plain[i]:x8} vs {blended[i]:x8}");
    }
}
