/*
 * Checks the arithmetic that turns a velocity and a rotation into the figures a car is described
 * by: slide angle, travel direction, heading and size. The tests call VehicleBodyMath directly
 * with hand-worked values, so no runtime or physics is involved. Angles are in degrees, zero along
 * +z and positive toward +x. The heading tests build a tilted rotation from a known heading and
 * expect that same heading back.
 */
using System.Numerics;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class VehicleBodyMathTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 1)]        // straight forward
    [InlineData(10f, 0f, 0f, 90f, -1)]      // sliding right at 90 degrees
    [InlineData(-10f, 0f, 0f, -90f, -1)]    // sliding left
    [InlineData(0f, 0f, -10f, 180f, -1)]    // reversing straight back
    [InlineData(5f, 0f, 5f, 45f, 1)]
    [InlineData(-5f, 0f, 5f, -45f, 1)]
    [InlineData(0f, 20f, 5f, 0f, 1)]        // climbing: the vertical part is ignored
    [InlineData(0.09f, 0f, 0f, 0f, 0)]      // 0.0081 m²/s² is too slow to name a direction
    public void Velocity_angle_and_direction(float x, float y, float z, float expectedAngle, int expectedDirection)
    {
        var v = new Vector3(x, y, z);
        float angle = VehicleBodyMath.VelocityAngle(v);
        // Straight back can be reported as 180 or -180, which are the same direction, so only the
        // magnitude is compared there.
        Assert.Equal(expectedAngle, MathF.Abs(expectedAngle) == 180f ? MathF.Abs(angle) : angle, 3);
        Assert.Equal(expectedDirection, VehicleBodyMath.VehicleDirection(v.Length(), angle));
    }

    [Theory]
    [InlineData(0.99f, 0f)]
    [InlineData(0.99f, 170f)]
    [InlineData(1f, 89.9f)]
    public void Direction_is_zero_below_one_metre_per_second_whatever_the_angle(float speed, float angle)
    {
        // The limit itself counts as moving: 0.99 gives 0, while exactly 1 at 89.9 degrees gives
        // 1.
        Assert.Equal(speed < 1f ? 0 : 1, VehicleBodyMath.VehicleDirection(speed, angle));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-150f)]
    [InlineData(0f)]
    [InlineData(179f)]
    public void The_heading_of_a_car_on_its_roof_is_kept_and_pitch_and_roll_are_dropped(float heading)
    {
        // The roll is the right-hand factor, so it turns the car about its own forward axis and
        // leaves the nose on the heading.
        var onRoof = VehicleBodyMath.HeadingRotation(heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        float yaw = VehicleBodyMath.Yaw(onRoof);
        Assert.Equal(heading, yaw, 3);
        var upright = VehicleBodyMath.HeadingRotation(yaw);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, upright)) < 1e-5f);
        var forward = Vector3.Transform(Vector3.UnitZ, upright);
        Assert.Equal(heading, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    [InlineData(-135f, true)]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(-135f, false)]
    public void The_heading_of_a_car_pointing_straight_up_or_down_is_where_it_was_going(float heading, bool noseUp)
    {
        // Half way round a loop the nose points up and the roof back; in a nose-dive the roof points ahead.
        var pitched = VehicleBodyMath.HeadingRotation(heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (noseUp ? -1f : 1f) * MathF.PI / 2f);
        Assert.Equal(noseUp ? 1f : -1f, Vector3.Transform(Vector3.UnitZ, pitched).Y, 5);
        Assert.Equal(heading, VehicleBodyMath.Yaw(pitched), 2);
    }

    [Fact]
    public void Size_is_the_largest_full_dimension()
    {
        // The argument holds half sizes: the largest, 2.2, doubles to 4.4.
        Assert.Equal(4.4f, VehicleBodyMath.Size(new Vector3(1.0f, 0.8f, 2.2f)), 5);
    }
}
