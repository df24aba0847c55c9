/*
 * Fixes the conventions of Euler: angles in degrees, results from 0 to 360, positive yaw turning
 * +z toward +x, and the order z, x, y. Conversions are judged by the rotation they produce, since
 * different angle triples can describe the same one.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class EulerTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(10, 0, 270)]
    public void RoundTripsThroughQuaternion(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        var again = Euler.ToQuaternion(back);
        var q = Euler.ToQuaternion(x, y, z);
        // q and -q are the same rotation, so the dot product may come out near 1 or near -1; hence
        // the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"got {back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        var v = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
    }

    [Fact]
    public void AppliesZThenXThenY()
    {
        // Roll 90 first moves +x to +y; pitch 90 then moves +y to +z; yaw 90 then moves +z to +x.
        var v = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(90, 90, 90));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
    }
}
