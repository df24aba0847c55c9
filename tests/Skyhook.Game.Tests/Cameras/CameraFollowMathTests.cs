/*
 * Checks the camera's arithmetic on plain values, with no scene, car or frames. The functions hold
 * no state between calls as used here: yaw and pitch targets, hold timer, manual flag, smoothed
 * speed change and shake position live in the test's variables and are passed back in, so the
 * order of calls within a test matters. Many expected numbers rest on the defaults of
 * CameraPreset, and changing a default can break them. The shake tests use a seeded random source
 * so that each run repeats.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Cameras;

namespace Skyhook.Game.Tests.Cameras;

public class CameraFollowMathTests
{
    /// <summary>
    /// A default preset has rotation switched off, which forces the targets to zero, so tests of
    /// turning need this one.
    /// </summary>
    private static CameraPreset Chase() => new() { EnableRotation = true };

    /// <summary>
    /// Up to 90 degrees the yaw is the drift times the multiplier: 40 x 0.5 = 20. Beyond that the
    /// values fit a share rising to 1 at 180 degrees: at 135 it is 0.75, giving 101.25. The sign of
    /// the drift is kept.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.5f, 20f)]
    [InlineData(135f, 0.5f, 101.25f)]
    [InlineData(-180f, 0.5f, -180f)]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(-60f, 0f, 0f)]
    public void DriftYawFollowsAShareOfTheDriftThenTheWholeAngle(float angle, float multiplier, float expected)
    {
        Assert.Equal(expected, CameraFollowMath.DriftYaw(angle, multiplier), 3);
    }

    // speed m/s along +z (or -z when reversing), grounded, reverse, first person, seat x, previous yaw target, expected yaw target
    [Theory]
    [InlineData(3f, true, true, false, 0f, 0f, 180f)]      // reverse, chase view
    [InlineData(3f, true, true, true, 0.4f, 0f, -180f)]    // reverse, first person with the seat on the right
    [InlineData(3f, true, true, true, -0.4f, 0f, 180f)]    // reverse, first person with the seat on the left
    [InlineData(0.8f, true, false, false, 0f, 25f, 25f)]   // rolling slowly forward: keeps its target
    [InlineData(0.2f, true, false, false, 0f, 25f, 0f)]    // h = 0.04: standing
    [InlineData(10f, false, false, false, 0f, 25f, 0f)]    // airborne
    public void AutomaticYawTargets(float speed, bool grounded, bool reverse, bool firstPerson, float seatX, float previous, float expected)
    {
        var preset = Chase();
        preset.IsFirstPerson = firstPerson;
        // Velocity carries the direction of travel, while CurrentSpeed stays positive in reverse
        // too.
        var input = new CameraAimInput
        {
            Velocity = new Vector3(0f, 0f, reverse ? -speed : speed),
            CurrentSpeed = speed,
            VehicleIsGrounded = grounded,
            InReverse = reverse,
            FirstPersonLocalX = seatX,
            DeltaTime = 0.02f,
        };
        // The pitch starts at 7 so that the expected 0 proves it is reset. Timer 0 and manual
        // false mean no hold is running, which leaves the choice to the automatic targets.
        float h = previous, v = 7f, timer = 0f;
        bool manual = false;
        CameraFollowMath.UpdateRotationTargets(preset, 5f, input, ref h, ref v, ref timer, ref manual);
        // 180 and -180 face the same way but are reached by turning opposite ways, so the sign
        // matters: it follows the side of the seat.
        Assert.Equal(expected, h);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void ManualRotationAddsUpClampsPitchThenHoldsWhileDriving()
    {
        var preset = Chase();
        float h = 0f, v = 0f, timer = 0f;
        bool manual = false;
        var turning = new CameraAimInput { HasUserControl = true, ManualCameraRotation = true, ViewDelta = new Vector2(30f, -30f), DeltaTime = 0.02f };
        CameraFollowMath.UpdateRotationTargets(preset, 5f, turning, ref h, ref v, ref timer, ref manual);
        // The second turn adds to the first: yaw 30 + 30 = 60. A downward ViewDelta.Y of -30
        // raises the pitch target by 30, so it would also reach 60 without the clamp.
        CameraFollowMath.UpdateRotationTargets(preset, 5f, turning, ref h, ref v, ref timer, ref manual);
        Assert.Equal(60f, h);                                // yaw is not clamped
        Assert.Equal(preset.MaxVerticalAngle, v);            // 60 clamped to 40
        Assert.Equal(5f, timer);

        // Let go: standing still holds the view for good, driving counts the hold down.
        var standing = new CameraAimInput { HasUserControl = true, DeltaTime = 1f };
        CameraFollowMath.UpdateRotationTargets(preset, 5f, standing, ref h, ref v, ref timer, ref manual);
        Assert.Equal((60f, 40f, 5f), (h, v, timer));
        var driving = standing with { CurrentSpeed = 10f, Velocity = new Vector3(0, 0, 10f), VehicleIsGrounded = true };
        // Five steps of 1 s use up the 5 s hold, yet the view is still kept after the fifth. Only
        // the step that starts with the timer at zero goes back to the automatic targets.
        for (int i = 0; i < 5; i++)
            CameraFollowMath.UpdateRotationTargets(preset, 5f, driving, ref h, ref v, ref timer, ref manual);
        Assert.Equal(60f, h);
        CameraFollowMath.UpdateRotationTargets(preset, 5f, driving, ref h, ref v, ref timer, ref manual);
        Assert.Equal((0f, 0f), (h, v));                      // the automatic targets are back

        // A new manual turn after the hold starts from zero.
        CameraFollowMath.UpdateRotationTargets(preset, 5f, turning, ref h, ref v, ref timer, ref manual);
        Assert.Equal((30f, 30f), (h, v));
    }

    /// <summary>
    /// Switched-off rotation outranks a manual turn in progress. The timer stays at 3: it is
    /// neither restarted nor counted down.
    /// </summary>
    [Fact]
    public void WithoutRotationTheTargetsAreZero()
    {
        float h = 50f, v = 10f, timer = 3f;
        bool manual = true;
        var input = new CameraAimInput { HasUserControl = true, ManualCameraRotation = true, ViewDelta = Vector2.One };
        CameraFollowMath.UpdateRotationTargets(new CameraPreset(), 5f, input, ref h, ref v, ref timer, ref manual);
        Assert.Equal((0f, 0f, 3f), (h, v, timer));
    }

    [Fact]
    public void FirstPersonLookBackStopsAtTheLimitAndShiftsTheHead()
    {
        var preset = new CameraPreset { IsFirstPerson = true };
        float yaw = 0f;
        // The target of 300 is cut to the 170 limit, not wrapped round to -60. The yaw closes in
        // by a fraction each step, hence the many repetitions.
        for (int i = 0; i < 200; i++)
            yaw = CameraFollowMath.FirstPersonYaw(yaw, 300f, preset.LookingBackLimitAngle, 0.02f * preset.SetRotationSpeed);
        Assert.Equal(170f, yaw, 2);
        Assert.Equal(0.15f, CameraFollowMath.FirstPersonHeadShift(yaw, preset), 3);

        float back = 0f;
        for (int i = 0; i < 200; i++)
            back = CameraFollowMath.FirstPersonYaw(back, -180f, preset.LookingBackLimitAngle, 0.1f);
        Assert.Equal(-170f, back, 2);
        // A target exactly on the limit leaves the yaw where it is.
        Assert.Equal(12f, CameraFollowMath.FirstPersonYaw(12f, -170f, 170f, 0.5f));
    }

    /// <summary>
    /// Speed adds up to 30 degrees, in full at 100 m/s, and boost adds up to 15 scaled by
    /// acceleration. So 50 m/s gives 60 + 15 = 75, and 120 m/s with boost 60 + 30 + 15 = 105.
    /// Acceleration 3 counts as 1, and without boost it adds nothing.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 1f, 75f)]
    [InlineData(120f, true, 1f, 105f)]
    [InlineData(0f, true, 0.5f, 67.5f)]
    [InlineData(0f, true, 3f, 75f)]
    [InlineData(0f, false, 1f, 60f)]
    public void FieldOfViewWidensWithSpeedAndBoost(float speed, bool boost, float acceleration, float expected)
    {
        Assert.Equal(expected, CameraFollowMath.FovTarget(new CameraPreset(), speed, boost, acceleration), 3);
    }

    /// <summary>
    /// A positive result is backward. Equal changes of speed do not shift equally: gaining speed
    /// moves the camera twice as far as losing it.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f, 1f)]
    [InlineData(true, -0.05f, -0.5f)]
    [InlineData(false, 0.05f, 0f)]
    public void AccelerationPushesTheCameraBackAndBrakingForward(bool enabled, float delta, float expectedBack)
    {
        var preset = new CameraPreset { EnableGForceOffset = enabled };
        Assert.Equal(expectedBack, CameraFollowMath.GForceShift(preset, delta), 4);
    }

    [Fact]
    public void SpeedDeltaIsSmoothedPerStep()
    {
        float d = 0f;
        // The raw change is 10.2 - 10 = 0.2, and a factor of 0.5 takes the value halfway there
        // from 0. With the second call's factor of 2 left unclamped it would overshoot to -0.1.
        d = CameraFollowMath.SpeedDeltaStep(d, 10.2f, 10f, 0.5f);
        Assert.Equal(0.1f, d, 4);
        d = CameraFollowMath.SpeedDeltaStep(d, 10.2f, 10.2f, 2f); // the factor is clamped to 1
        Assert.Equal(0f, d);
    }

    /// <summary>
    /// The gap is taken off the wall distance, but never past the root: 0.05 - 0.1 would put the
    /// camera on the far side, so it stays at 0. A wall right at the root leaves no direction to
    /// work with and must still give the root's position.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.1f, 2.9f)]
    [InlineData(0.05f, 0.1f, 0f)]
    [InlineData(0f, 0.1f, 0f)]
    public void CameraStandsInFrontOfAnObstacle(float wallDistance, float gap, float expectedDistance)
    {
        var root = new Vector3(1f, 2f, 3f);
        var behind = -Vector3.UnitZ;
        var placed = CameraFollowMath.InFrontOfObstacle(root, root + behind * wallDistance, gap);
        Assert.Equal(expectedDistance, Vector3.Distance(root, placed), 4);
        // At distance 0 there is no direction to compare.
        if (expectedDistance > 0f)
            Assert.Equal(behind, CameraFollowMath.DirectionOrZero(root, placed));
    }

    /// <summary>
    /// The share is 0 up to 30 degrees and then rises evenly to 1 at 90, so 60 degrees gives (60 -
    /// 30) / 60 = 0.5. The expected vector is a plain blend and is not normalized.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 0.5f)]
    [InlineData(90f, 1f)]
    public void ChaseUpTiltsTowardSteepGroundOnly(float slopeDeg, float share)
    {
        float a = slopeDeg * MathUtil.DegToRad;
        var n = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
        var expected = Vector3.UnitY + (n - Vector3.UnitY) * share;
        var up = CameraFollowMath.GroundTiltedUp(n);
        Assert.True(Vector3.Distance(expected, up) < 1e-4f, $"{up} vs {expected}");
        // A zero normal, as when there is no ground to report, must give straight up.
        Assert.Equal(Vector3.UnitY, CameraFollowMath.GroundTiltedUp(Vector3.Zero));
    }

    [Fact]
    public void ShakeWandersWithinItsRadiusAtSpeedAndSettlesBelowIt()
    {
        var preset = new CameraPreset();
        var random = new RandomSource(7);
        Vector3 current = Vector3.Zero, target = Vector3.Zero;
        const float dt = 0.02f;
        for (int i = 0; i < 500; i++)
        {
            var before = current;
            CameraFollowMath.ShakeStep(preset, 37.5f, dt, random, ref current, ref target);
            Assert.InRange(MathF.Abs(target.X), 0f, 0.04f);
            Assert.InRange(MathF.Abs(target.Y), 0f, 0.04f);
            Assert.Equal(0f, target.Z);
            Assert.True(Vector3.Distance(before, current) <= 0.5f * dt + 1e-6f);
        }
        // Makes sure the range checks above were not passed by a target that never left zero.
        Assert.NotEqual(Vector3.Zero, target);

        // 5 m/s is below the 15 m/s where shaking starts, so the offset must run back to exactly
        // zero.
        for (int i = 0; i < 50; i++)
            CameraFollowMath.ShakeStep(preset, 5f, dt, random, ref current, ref target);
        Assert.Equal(Vector3.Zero, current);

        current = Vector3.One;
        // Switching shake off clears the offset in a single step, even from 1 m on each axis.
        CameraFollowMath.ShakeStep(new CameraPreset { EnableShake = false }, 40f, dt, random, ref current, ref target);
        Assert.Equal(Vector3.Zero, current);
    }

    [Fact]
    public void A_new_manual_turn_starts_from_straight_ahead_not_from_the_automatic_target()
    {
        var preset = Chase();
        float h = 25f, v = 10f, timer = 0f;   // looking into a drift, no hold running
        bool manual = false;
        var turning = new CameraAimInput { HasUserControl = true, ManualCameraRotation = true, ViewDelta = new Vector2(30f, -20f), DeltaTime = 0.02f };
        CameraFollowMath.UpdateRotationTargets(preset, 5f, turning, ref h, ref v, ref timer, ref manual);
        // Had the turn been added to the automatic targets, this would be 55 and 30.
        Assert.Equal((30f, 20f), (h, v));
    }

    [Fact]
    public void Angles_between_vectors_of_any_length()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(2.5f, 4.330127f, 0f);   // 5 long, 60 degrees up from a
        Assert.Equal(60f, CameraFollowMath.AngleDegrees(a, b), 3);
        Assert.Equal(120f, CameraFollowMath.AngleDegrees(-a, b), 3);
        // A zero vector has no direction; the result must be 0, not the NaN that dividing by its
        // length would give.
        Assert.Equal(0f, CameraFollowMath.AngleDegrees(Vector3.Zero, b));
    }

    [Fact]
    public void The_shake_heads_straight_for_each_new_target_at_its_share_of_the_shake_speed()
    {
        // 37.5 m/s lies halfway from 15 to 60 m/s: half the radius (0.04 m) and half the speed (0.5 m/s).
        var preset = new CameraPreset();
        var random = new RandomSource(7);
        Vector3 current = Vector3.Zero, target = Vector3.Zero;
        const float dt = 0.02f;
        Vector3 lowest = Vector3.Zero, highest = Vector3.Zero;
        int targets = 0;
        for (int i = 0; i < 2000; i++)
        {
            var before = current;
            var previousTarget = target;
            CameraFollowMath.ShakeStep(preset, 37.5f, dt, random, ref current, ref target);
            if (target != previousTarget)
                targets++;
            lowest = Vector3.Min(lowest, target);
            highest = Vector3.Max(highest, target);
            // A step may pick a new target and move in the same call, so the expected path runs
            // from the old position to the target as it is after the call.
            var toTarget = target - before;
            var moved = current - before;
            // The last step before a target is cut to the distance left, so the shake lands on it
            // without overshooting.
            float expected = MathF.Min(0.01f, toTarget.Length()); // at most 0.5 x 1 m/s x 0.02 s per step
            Assert.Equal(expected, moved.Length(), 5);
            // For tiny steps rounding would dominate the normalized direction, so only the length
            // is checked.
            if (expected > 1e-5f)
                Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(toTarget)) > 0.9999f, $"step {i}: moved {moved} toward {toTarget}");
        }
        // New targets keep coming, on both sides and out to near half the radius.
        Assert.True(targets > 50, $"{targets} targets");
        foreach (float low in new[] { lowest.X, lowest.Y })
            Assert.InRange(low, -0.04f, -0.03f);
        foreach (float high in new[] { highest.X, highest.Y })
            Assert.InRange(high, 0.03f, 0.04f);
        // Both bounds started at zero, so a difference of zero means no target ever had a depth
        // component.
        Assert.Equal(0f, highest.Z - lowest.Z);
    }
}
