/*
 * Fixes the numeric contract of the MathUtil helpers: comparison, rounding, stepping, angles,
 * interpolation and look rotations. The tests are independent and share no state; tables of cases
 * feed the theories. Much of the weight lies on degenerate input such as zero vectors, empty
 * ranges and parallel directions, where a plain formula would give NaN. Angles are in degrees, and
 * an integer passed last to Assert.Equal is the number of decimal places compared.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class MathUtilTests
{
    /// <summary>
    /// Around 1 a gap of 5e-7 passes and 2e-6 fails, so the tolerance is roughly a millionth of the
    /// magnitude; at one million that lets a gap of 0.5 through. Against zero a relative tolerance
    /// shrinks to nothing, so a tiny absolute floor takes over, between 1e-44 and 1e-40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(-1f, 1f, false)]
    public void ApproximatelyUsesARelativeToleranceWithATinyFloor(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathUtil.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, MathUtil.Approximately(b, a));
    }

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2, while 2.51 is no tie and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void RoundsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, MathUtil.RoundToInt(value));
        Assert.Equal(expected, MathUtil.RoundToEven(value));
    }

    /// <summary>
    /// The step is an unsigned distance: from 10 toward 0 by 4 gives 6. A step longer than the gap
    /// lands on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, step), 5);

    [Fact]
    public void VectorMoveTowardsStepsAlongTheLineAndStopsAtTheTarget()
    {
        // The target is 5 units away (3-4-5 triangle), so a step of 1 gives (3/5, 4/5, 0) and a
        // step of 5 arrives exactly.
        var to = new Vector3(3f, 4f, 0f);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), MathUtil.MoveTowards(Vector3.Zero, to, 1f));
        Assert.Equal(to, MathUtil.MoveTowards(Vector3.Zero, to, 5f));
        // With no distance left there is no direction to divide out; the result must be the
        // target, not NaN.
        Assert.Equal(to, MathUtil.MoveTowards(to, to, 0f));
    }

    [Fact]
    public void NormalizeGivesZeroForVectorsShorterThanTheThreshold()
    {
        Assert.Equal(Vector3.Zero, MathUtil.Normalize(new Vector3(1e-6f, 0f, 0f)));
        // The threshold itself still counts as too short: 1e-5 gives zero, 2e-5 gives a unit
        // vector.
        Assert.Equal(Vector3.Zero, MathUtil.Normalize(new Vector3(1e-5f, 0f, 0f)));
        Assert.Equal(Vector3.UnitY, MathUtil.Normalize(new Vector3(0f, 2e-5f, 0f)));
        Assert.Equal(Vector2.Zero, MathUtil.Normalize(new Vector2(0f, 5e-6f)));
    }

    /// <summary>
    /// Lengths cancel out, as in the 45 degree case with lengths 1.41 and 5. The last pair is
    /// perpendicular but too short to have a usable direction, so it gives 0 rather than 90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitX, Vector3.UnitZ, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { new Vector3(1f, 1f, 0f), Vector3.UnitX * 5f, 45f },
        { Vector3.Zero, Vector3.UnitX, 0f },
        { new Vector3(1e-8f, 0f, 0f), Vector3.UnitY * 1e-8f, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void AngleIsUnsignedAndZeroForDegenerateVectors(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, MathUtil.Angle(from, to), 3);

    [Fact]
    public void SignedAngleFollowsTheAxisAndScreenOrientation()
    {
        // About +y a positive turn takes +z toward +x.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        // Swapping the two vectors about the same axis flips the sign.
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        // On screen (x right, y up) counter-clockwise is positive.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-45f, MathUtil.SignedAngle(Vector2.UnitY, new Vector2(1f, 1f)), 3);
    }

    [Fact]
    public void LerpsClampAndInverseLerpOfAnEmptyRangeIsZero()
    {
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathUtil.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, MathUtil.LerpUnclamped(0f, 10f, 2f));
        // (3 - 2) / (6 - 2) = 0.25. The value 9 would give 1.75 and is clamped to 1, and the range
        // 4..4 returns 0 instead of dividing by zero.
        Assert.Equal(0.25f, MathUtil.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, MathUtil.InverseLerp(2f, 6f, 9f));
        Assert.Equal(0f, MathUtil.InverseLerp(4f, 4f, 9f));
        // With the bounds reversed the upper one decides and nothing is thrown, unlike Math.Clamp.
        Assert.Equal(3f, MathUtil.Clamp(7f, 5f, 3f));
    }

    [Fact]
    public void NlerpClampsItsFactorAndTakesTheShortWay()
    {
        var a = Quaternion.Identity;
        var b = Euler.ToQuaternion(0f, 90f, 0f);
        // A dot product near 1 between unit quaternions means the same rotation, so factor 3 acts
        // as 1 and -1 as 0.
        Assert.True(Quaternion.Dot(b, MathUtil.Nlerp(a, b, 3f)) > 0.99999f);
        Assert.True(Quaternion.Dot(a, MathUtil.Nlerp(a, b, -1f)) > 0.99999f);
        var half = MathUtil.Nlerp(a, b, 0.5f);
        // The plain average of these two quaternions is only about 0.924 long (the cosine of 22.5
        // degrees), so this shows that the blend is normalized again.
        Assert.Equal(1f, half.Length(), 5);
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(0f, 45f, 0f), half) > 0.99999f);
        // -b is the same rotation; the blend must not swing the long way round.
        var viaNegated = MathUtil.Nlerp(a, -b, 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(half, viaNegated)) > 0.99999f);
    }

    /// <summary>
    /// The inputs need not be unit length. In the last two cases forward is parallel to up, so up
    /// cannot fix the roll and a fallback is needed.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, 1f, -1f), Vector3.UnitY },
        { new Vector3(0f, -1f, 0.2f), Vector3.UnitX },
        { Vector3.UnitY, Vector3.UnitY },
        { -Vector3.UnitY, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationTurnsForwardOntoTheDirectionAndKeepsUpNearUp(Vector3 forward, Vector3 up)
    {
        var q = MathUtil.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 4);
        // Local +z is forward and local +y is up, so rotating them shows where the result points.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(forward), f) < 1e-4f, $"forward became {f}");
        var u = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Dot(u, f) < 1e-4f);
        // When the directions are parallel the turned up vector is perpendicular to the given one,
        // and the sign of their dot product means nothing.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
            Assert.True(Vector3.Dot(u, up) > 0f, "up flipped");
    }

    [Fact]
    public void LookRotationAlongPlusXIsAQuarterTurnToTheRight()
    {
        var q = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.True(MathF.Abs(Quaternion.Dot(q, Euler.ToQuaternion(0f, 90f, 0f))) > 0.99999f);
        // A zero direction gives no rotation at all instead of NaN.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
    }
}
