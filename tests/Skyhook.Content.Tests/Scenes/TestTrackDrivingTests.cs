/*
 * Drives the car through scripted key presses and judges only what the simulation reports back:
 * speed, position, up vector, ground contact and slide angle. Each test opens its own
 * TestTrackSession, whose constructor loads the scene and whose Dispose tears it down. Hold and
 * Let only change key state; nothing moves until Frames, Seconds, Until or Place runs frames of
 * 0.02 s. A test therefore sets its keys first, runs frames, then asserts. Peaks such as the
 * widest slide are sampled after each frame, because the final state alone would miss them.
 */
using System.Numerics;
using Skyhook.Engine.Input;
using Layout = Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>Drives the first car on the test track with the keyboard, headless.</summary>
[Collection(ContentStateCollection.Name)]
public class TestTrackDrivingTests
{
    /// <summary>
    /// SpeedKmh is CurrentSpeed times 3.6, so the car has to reach about 27.8 m/s. The first
    /// second, 50 frames without keys, lets the car settle before the throttle goes down.
    /// </summary>
    [Fact]
    public void TenSecondsOfFullThrottleOnTheRoadPass100KmH()
    {
        using var s = new TestTrackSession();
        s.Seconds(1f);
        s.Hold(KeyCode.UpArrow);
        s.Seconds(10f);
        Assert.True(s.SpeedKmh >= 100f, $"{s.SpeedKmh:0} km/h after 10 s");
        Assert.InRange(s.Car.Node.Position.X, -4f, 4f); // still on the straight
    }

    /// <summary>
    /// Stopping from 27.8 m/s within 45 m takes a mean deceleration of about 8.6 m/s² (27.8² / 90).
    /// </summary>
    [Fact]
    public void BrakingFrom100KmHStopsWithin45Metres()
    {
        using var s = new TestTrackSession();
        s.Hold(KeyCode.UpArrow);
        // Until returns false when its limit runs out, so the assert keeps the rest of the test
        // from measuring a car that never got up to speed.
        Assert.True(s.Until(() => s.SpeedKmh >= 100f, 15f));
        s.Let(KeyCode.UpArrow);
        s.Hold(KeyCode.DownArrow);
        // Taken after the keys change but before another frame runs, so the distance includes
        // whatever time the brakes need to build up.
        var start = s.Car.Node.Position;
        Assert.True(s.Until(() => s.Car.CurrentSpeed < 0.3f, 10f));
        float distance = Vector3.Distance(start, s.Car.Node.Position);
        Assert.True(distance <= 45f, $"stopped after {distance:0.0} m");
    }

    [Fact]
    public void HoldingRightTurnsTheCarTowardPlusX()
    {
        using var s = new TestTrackSession();
        s.Hold(KeyCode.UpArrow);
        Assert.True(s.Until(() => s.SpeedKmh >= 40f, 10f));
        s.Let(KeyCode.UpArrow);
        s.Hold(KeyCode.RightArrow);
        s.Seconds(1.5f);
        var forward = s.Car.Node.Forward;
        // For a level car, an X of 0.3 is a heading about 17 degrees away from the z axis.
        Assert.True(forward.X > 0.3f, $"heading {forward}");
    }

    [Fact]
    public void TheResetKeyPutsAnOverturnedCarUpright()
    {
        using var s = new TestTrackSession();
        s.Seconds(0.5f);
        // Half a turn about the world Z axis points the car's up vector straight down, and the 2 m
        // lift lets it drop onto its roof instead of starting inside the ground.
        s.Car.Node.SetPositionAndRotation(s.Car.Node.Position + new Vector3(0f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        s.Seconds(3f);
        // Checks the starting condition: without a car that is really overturned, the reset below
        // would prove nothing.
        Assert.True(s.Car.Node.Up.Y < -0.5f, "the car should lie on its roof");
        s.Hold(KeyCode.R);
        s.Frames(2);
        s.Let(KeyCode.R);
        s.Seconds(3f);
        Assert.True(s.Car.Node.Up.Y > 0.95f, $"up {s.Car.Node.Up}");
        Assert.True(s.Car.VehicleIsGrounded);
    }

    [Fact]
    public void TheCarJumpsTheMiddleRampAt25MetresPerSecondAndLandsUpright()
    {
        using var s = new TestTrackSession();
        var (rampX, _) = Layout.Ramps[Layout.MiddleRamp];
        s.Place(new Vector3(rampX, 0f, Layout.RampStartZ - 110f));
        // Throttle up to 25 m/s and hold it there until the ramp.
        bool airborne = false;
        float highest = 0f, speedAtRamp = 0f;
        // About 600 frames, or 12 s, to cover the 110 m run-up, the jump and the landing.
        for (int i = 0; i < 12f / TestTrackSession.Dt; i++)
        {
            bool beforeRamp = s.Car.Node.Position.Z < Layout.RampStartZ;
            // A simple on-off speed governor: at 24.9 m/s the key is held, at 25.1 m/s it is let
            // go. Past the start of the ramp the throttle stays released, so the car flies and
            // lands without power.
            if (beforeRamp && s.Car.CurrentSpeed < 25f) s.Hold(KeyCode.UpArrow); else s.Let(KeyCode.UpArrow);
            // Overwritten on each frame of the approach, so what remains is the speed on the last
            // frame that began before the ramp.
            if (beforeRamp)
                speedAtRamp = s.Car.CurrentSpeed;
            s.Frames(1);
            // Counts only beyond the foot of the ramp, so a wheel hop during the run-up cannot
            // pass for the jump.
            airborne |= !s.Car.VehicleIsGrounded && s.Car.Node.Position.Z > Layout.RampStartZ;
            highest = MathF.Max(highest, s.Car.Node.Position.Y);
        }
        Assert.InRange(speedAtRamp, 23.5f, 26f);
        Assert.True(airborne, "the car never left the ground");
        Assert.True(highest > 2f, $"highest point {highest:0.0} m");
        Assert.True(s.Car.Node.Position.Z > Layout.RampStartZ + 30f, $"landed at z {s.Car.Node.Position.Z:0}");
        Assert.True(s.Car.Node.Up.Y > 0.95f, $"up {s.Car.Node.Up}");
        Assert.True(s.Car.VehicleIsGrounded);
    }

    [Fact]
    public void TheScriptedDriverLapsTheLoopOnTheRoadAndUpright()
    {
        using var s = new TestTrackSession();
        var driver = new Skyhook.Content.Scenes.TestTrackAutoDriver();
        var line = Layout.LoopCentreLine();
        float worst = 0f, fastest = 0f, lowestUp = 1f;
        float travelled = 0f;
        var last = s.Car.Node.Position;
        // Stops after 75 s or 1100 m, whichever comes first. The assert below asks for 1000 m, so
        // a run ended by distance has passed that check with room to spare.
        for (int i = 0; i < 75f / TestTrackSession.Dt && travelled < 1100f; i++)
        {
            var keys = driver.Decide(s.Car.Node.Position, s.Car.Node.Forward, s.Car.CurrentSpeed, s.Runtime.Time.GameTime);
            Set(s, KeyCode.UpArrow, keys.Throttle);
            Set(s, KeyCode.DownArrow, keys.Brake);
            Set(s, KeyCode.LeftArrow, keys.Left);
            Set(s, KeyCode.RightArrow, keys.Right);
            Set(s, KeyCode.R, keys.Reset);
            s.Frames(1);
            var p = s.Car.Node.Position;
            // Adds up the path frame by frame; the straight line from start to finish would shrink
            // again as the loop closes.
            travelled += Vector3.Distance(p, last);
            last = p;
            // The centre line lies in the ground plane, so world Z goes into the Vector2's Y. The
            // distance is that of the car's node, not of its outer wheels.
            worst = MathF.Max(worst, Layout.DistanceToLine(line, new Vector2(p.X, p.Z)));
            fastest = MathF.Max(fastest, s.Car.CurrentSpeed);
            lowestUp = MathF.Min(lowestUp, s.Car.Node.Up.Y);
        }
        Assert.True(travelled >= 1000f, $"only {travelled:0} m in 75 s");
        Assert.True(worst < Layout.RoadHalfWidth, $"{worst:0.0} m off the centre line");
        Assert.True(fastest > 25f, $"top speed {fastest:0.0} m/s");
        // An up.Y of 0.9 is a lean of about 26 degrees, and the lowest value of the whole run
        // counts.
        Assert.True(lowestUp > 0.9f, $"leaned to up.y {lowestUp:0.00}");
    }

    [Fact]
    public void ATapOfSteeringAtSpeedDoesNotSpinTheCar()
    {
        using var s = new TestTrackSession();
        s.Hold(KeyCode.UpArrow);
        Assert.True(s.Until(() => s.Car.CurrentSpeed >= 30f, 15f));
        s.Let(KeyCode.UpArrow);
        s.Hold(KeyCode.RightArrow);
        // Twenty frames of steering at 108 km/h or more. The slide is then watched for 150 frames,
        // 3 s, with no key held.
        s.Seconds(0.4f);
        s.Let(KeyCode.RightArrow);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Frames(1);
            worst = MathF.Max(worst, MathF.Abs(s.Car.VelocityAngle));
        }
        Assert.True(worst < 15f, $"slid {worst:0} degrees");
        Assert.True(s.Car.Node.Up.Y > 0.95f);
    }

    [Fact]
    public void TheHandbrakeThrowsTheCarIntoADriftItComesOutOf()
    {
        using var s = new TestTrackSession();
        s.Place(new Vector3(-40f, 0f, -150f)); // the wide ramp runway
        s.Hold(KeyCode.UpArrow);
        Assert.True(s.Until(() => s.Car.CurrentSpeed >= 16f, 10f));
        s.Let(KeyCode.UpArrow);
        s.Hold(KeyCode.RightArrow);
        s.Hold(KeyCode.Space);
        float drift = 0f;
        // Forty frames, 0.8 s, with handbrake and steering both held; the peak angle is kept
        // because the car should have straightened by the time of the asserts.
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            drift = MathF.Max(drift, MathF.Abs(s.Car.VelocityAngle));
        }
        s.Let(KeyCode.Space);
        s.Let(KeyCode.RightArrow);
        s.Seconds(3f);
        Assert.True(drift > 15f, $"drifted only {drift:0} degrees");
        // Below 1 m/s the angle is not judged, so a car that has all but stopped passes whatever
        // its angle.
        Assert.True(MathF.Abs(s.Car.VelocityAngle) < 5f || s.Car.CurrentSpeed < 1f, $"still sliding at {s.Car.VelocityAngle:0} degrees");
        Assert.True(s.Car.Node.Up.Y > 0.95f);
    }

    [Fact]
    public void FromFullThrottleTheCarReaches100KmHInUnderSixSeconds()
    {
        using var s = new TestTrackSession();
        s.Hold(KeyCode.UpArrow);
        Assert.True(s.Until(() => s.Car.CurrentAcceleration >= 1f, 2f)); // the key's axis eases in over a fifth of a second
        float seconds = 0f;
        // Simulated time, not wall-clock time: 250 frames count as 5 s. The 10 s cap ends the loop
        // for a car that never reaches 100 km/h, and the assert then fails.
        for (; s.SpeedKmh < 100f && seconds < 10f; seconds += TestTrackSession.Dt)
            s.Frames(1);
        Assert.True(seconds < 6f, $"0-100 km/h in {seconds:0.00} s");
    }

    /// <summary>
    /// Full throttle and full lock on the keys at town speeds: the car slides, it does not spin,
    /// full counter-steer catches the slide well within 1.2 s, and with the wheel straight again
    /// (throttle still down) it settles instead of snapping the other way.
    /// </summary>
    [Theory]
    [InlineData(25f)]
    [InlineData(30f)]
    [InlineData(35f)]
    public void AFullLockTurnUnderFullThrottleStaysASlideThatCounterSteerCatches(float kmh)
    {
        // Both directions share one session. Place stops the car and moves it back to the runway,
        // so the second pass does not inherit the first one's motion.
        using var s = new TestTrackSession();
        foreach (var (into, against) in new[] { (KeyCode.LeftArrow, KeyCode.RightArrow), (KeyCode.RightArrow, KeyCode.LeftArrow) })
        {
            s.Place(new Vector3(-40f, 0f, -150f)); // the wide ramp runway
            s.Hold(KeyCode.UpArrow);
            Assert.True(s.Until(() => s.SpeedKmh >= kmh, 10f));
            s.Hold(into);
            float widest = 0f;
            for (int i = 0; i < 3f / TestTrackSession.Dt; i++)
            {
                s.Frames(1);
                widest = MathF.Max(widest, MathF.Abs(s.Car.VelocityAngle));
            }
            Assert.True(widest < 30f, $"{into} at {kmh} km/h: slid {widest:0} degrees");
            // Keeps the side of the slide so that the catch is measured against it: from -20
            // degrees the sign is -1 and the product 20, and at -4 it is 4, which counts as
            // caught. Swinging past zero also satisfies the condition; the checks after it limit
            // how far.
            float slide = MathF.Sign(s.Car.VelocityAngle);

            s.Let(into);
            s.Hold(against);
            Assert.True(s.Until(() => s.Car.VelocityAngle * slide < 5f, 1.2f), $"{into} at {kmh} km/h: 1.2 s of counter-steer left a slide of {s.Car.VelocityAngle:0} degrees");
            s.Let(against);
            // Both steering keys are up here while the throttle is still down, so a swing to the
            // other side shows up in this peak.
            float after = 0f;
            for (int i = 0; i < 2f / TestTrackSession.Dt; i++)
            {
                s.Frames(1);
                after = MathF.Max(after, MathF.Abs(s.Car.VelocityAngle));
            }
            Assert.True(after < 25f, $"{into} at {kmh} km/h: snapped to {after:0} degrees after the catch");
            Assert.True(MathF.Abs(s.Car.VelocityAngle) < 5f && MathF.Abs(s.Car.RB.AngularVelocity.Y) < 0.3f, $"{into} at {kmh} km/h: still sliding");
            Assert.True(s.Car.Node.Up.Y > 0.95f);
            // Let go before the next pass, because Place runs 25 settling frames and the car
            // should stand still through them.
            s.Let(KeyCode.UpArrow);
        }
    }

    /// <summary>
    /// Called for each key on every frame, so a key the driver no longer wants is released rather
    /// than left down from an earlier decision.
    /// </summary>
    private static void Set(TestTrackSession s, KeyCode key, bool down)
    {
        if (down) s.Hold(key); else s.Let(key);
    }
}
