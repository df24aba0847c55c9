/*
 * Tests the drift driver's handbrake rule and cornering, and the pursuit driver's decision to give
 * chase. The rule is a static function checked with plain numbers; the rest simulates cars in an
 * AIRig at 0.02 s a frame, so motion is checked against thresholds. A pursuer gets its target
 * through TargetRB once its car is built, and gives chase when the target is close or a sight test
 * finds it.
 */
using System.Numerics;
using Skyhook.Game.AI;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.AI;

[Collection(SharedStateCollection.Name)]
public class DriftAndPursuitTests
{
    // Turn angle to the aim point, slide angle (signed), pedal before the rule -> pedal, handbrake;
    // the default look angle of 30 degrees.
    [Theory]
    [InlineData(45f, 5f, -0.5f, 0f, true)]      // sharp turn, still straight, too fast: handbrake, no pedal brake
    [InlineData(45f, 5f, -0.05f, 0f, false)]    // within a tenth of the target speed: no handbrake
    [InlineData(45f, 5f, 0.4f, 0.4f, false)]
    [InlineData(45f, 5f, 3f, 1f, false)]
    [InlineData(45f, 25f, -0.5f, -0.5f, false)] // sliding already: brakes normally
    [InlineData(45f, -25f, -0.5f, -0.5f, false)] // the same sliding the other way round
    [InlineData(20f, 5f, -0.5f, -0.5f, false)]  // a gentle turn: brakes normally
    [InlineData(20f, 5f, -3f, -1f, false)]
    public void PullsTheHandbrakeIntoSharpTurnsUntilTheCarSlides(float turn, float slide, float pedal, float expectedPedal, bool handBrake)
    {
        // The pedal is limited to -1..1. In a turn sharper than the look angle with little slide,
        // a negative pedal becomes 0, and the handbrake comes on only if it was clearly negative:
        // -0.5 pulls it, -0.05 does not. At 25 degrees of slide, either way, -0.5 passes through.
        var (p, h) = DriftAIControl.DriftPedal(pedal, turn, slide, 30f);
        Assert.Equal(expectedPedal, p, 4);
        Assert.Equal(handBrake, h);
    }

    [Fact]
    public void ADriftCarSlidesThroughASharpCorner()
    {
        var rig = new AIRig();
        var config = new DriftAIConfigAsset();
        // Straight on, a right-angle corner, straight on.
        rig.Path(false, new Vector3[] { new(0f, 0f, 0f), new(0f, 0f, 60f), new(0f, 0f, 110f), new(50f, 0f, 120f), new(110f, 0f, 120f), new(200f, 0f, 120f) }, room: 8f, speedLimit: 40f, config: config);
        var (car, driver) = rig.Car<DriftAIControl>(new Vector3(0f, 0f, 5f));
        float widest = 0f;
        bool handBrake = false;
        // At most 1500 frames, or 30 s; the loop ends early once the car is well out of the
        // corner.
        for (int i = 0; i < 1500 && car.Node.Position.X < 120f; i++)
        {
            rig.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(car.VelocityAngle));
            // Latched, because the handbrake may be released again before the loop ends.
            handBrake |= driver.HandBrake;
        }
        Assert.True(handBrake);
        Assert.True(widest > 20f, $"widest slide {widest} degrees");
        Assert.True(car.Node.Position.X >= 100f, $"did not come round: {car.Node.Position}");
        // Still upright: an up component above 0.9 means a tilt below about 26 degrees.
        Assert.True(car.Node.Up.Y > 0.9f);
    }

    [Fact]
    public void AnOpenRouteEndsInAHandbrakeStop()
    {
        var rig = new AIRig();
        // Waypoints lie at 0, 50 and 100 m; the 25 s below leave time to reach the end and come to
        // rest.
        rig.Straight(length: 100f, config: new DriftAIConfigAsset());
        var (car, driver) = rig.Car<DriftAIControl>(new Vector3(0f, 0f, 5f));
        rig.Seconds(25f);
        Assert.True(driver.Finished);
        Assert.True(driver.HandBrake);
        Assert.Equal(0f, driver.Vertical());
        Assert.True(car.CurrentSpeed < 0.5f);
    }

    [Fact]
    public void APursuerWaitsUntilATargetBehindItComesWithinReach()
    {
        var rig = new AIRig();
        var (target, drive) = rig.DrivenCar(new Vector3(0f, 0f, -60f), headingDeg: 0f);
        var (chaser, driver) = rig.Car<PursuitAIControl>(Vector3.Zero, set: d => d.AIConfigAsset = new PursuitAIConfigAsset());
        driver.TargetRB = target.RB;
        rig.Seconds(12f); // two sight tests, clear view, but behind it
        Assert.False(driver.InPursuit);
        Assert.True(driver.HandBrake);
        Assert.True(chaser.CurrentSpeed < 0.2f);

        // The target drives up to within 30 m: the chase starts the same step.
        target.Node.Position = new Vector3(0f, DefaultCarSpawn, -25f);
        // At 25 m the squared distance is 625, under the default 900 of
        // VisibilityAreaIgnoreObstacleSqr, so the chase starts even with the target behind.
        rig.Frames(1);
        Assert.True(driver.InPursuit);
        rig.Frames(1);
        Assert.False(driver.HandBrake);
        Assert.NotNull(drive);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void APursuerSeesATargetInFrontAtTheNextSightTestUnlessAWallHidesIt(bool wall, bool seen)
    {
        var rig = new AIRig();
        var (target, _) = rig.DrivenCar(new Vector3(0f, 0f, 90f));
        // At 90 m the target is within the default 150 m range but beyond 30 m, so a sight test
        // decides. The wall stands halfway, from the ground to 4 m up.
        if (wall)
            rig.Wall(new Vector3(0f, 2f, 45f), new Vector3(20f, 4f, 1f));
        var (_, driver) = rig.Car<PursuitAIControl>(Vector3.Zero, set: d => d.AIConfigAsset = new PursuitAIConfigAsset());
        driver.TargetRB = target.RB;
        rig.Seconds(4.5f);
        Assert.False(driver.InPursuit); // the first sight test comes 5 s into the game
        rig.Seconds(1f);
        Assert.Equal(seen, driver.InPursuit);
    }

    [Fact]
    public void APursuerAimsExactlyAtATargetStandingStill()
    {
        var rig = new AIRig();
        // About 22 m away, the root of 100 + 400. That is inside 30 m, so the chase need not wait
        // for the sight test at 5 s.
        var (target, _) = rig.DrivenCar(new Vector3(10f, 0f, 20f));
        var (_, driver) = rig.Car<PursuitAIControl>(Vector3.Zero, set: d => d.AIConfigAsset = new PursuitAIConfigAsset());
        driver.TargetRB = target.RB;
        rig.Seconds(1f);
        Assert.True(driver.InPursuit);
        Assert.True(Vector3.Distance(driver.TargetPoint, target.RB.Position) < 0.05f, $"{driver.TargetPoint} vs {target.RB.Position}");
        Assert.True(driver.Horizontal > 0f); // the target is to the right
    }

    [Fact]
    public void APursuerThatSeesItsTargetClosesTheGap()
    {
        var rig = new AIRig();
        var (target, drive) = rig.DrivenCar(new Vector3(0f, 0f, 70f));
        var config = new PursuitAIConfigAsset();
        config.PursuitAIConfig.HitDellayTime = 0.5f;
        var (chaser, driver) = rig.Car<PursuitAIControl>(Vector3.Zero, set: d => d.AIConfigAsset = config);
        driver.TargetRB = target.RB;
        float start = 0f;
        // 750 frames are 15 s. The target starts 70 m off, so about 5 s pass before the first
        // sight test, while it is already driving away.
        for (int i = 0; i < 750; i++)
        {
            // The target drives away along +z at about 15 m/s.
            drive.Acceleration = target.CurrentSpeed < 15f ? 0.7f : 0f;
            rig.Frames(1);
            // Taken after 31 frames, about 0.6 s, before the chase begins, so the chaser must also
            // win back the ground lost while waiting.
            if (i == 30)
                start = Vector3.Distance(chaser.Node.Position, target.Node.Position);
        }
        Assert.True(driver.InPursuit);
        float end = Vector3.Distance(chaser.Node.Position, target.Node.Position);
        Assert.True(end < start * 0.5f, $"gap {start:0.0} m -> {end:0.0} m");
    }

    /// <summary>
    /// Needed where a test sets a car's position directly; the rig's car builders add this height
    /// themselves.
    /// </summary>
    private const float DefaultCarSpawn = Skyhook.Game.Vehicle.DefaultCar.SpawnHeight;
}

internal static class DriverReadings
{
    /// <summary>
    /// Sums the two pedal readings into one; 0 in the stop test shows that the handbrake, not the
    /// pedals, holds the car.
    /// </summary>
    public static float Vertical(this BaseAIControl driver) => driver.Acceleration + driver.BrakeReverse;
}
