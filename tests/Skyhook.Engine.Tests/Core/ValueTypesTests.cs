/*
 * Tests the small value types (Bounds, Color, Vector2Int) and the Text formatting helpers, each on
 * its own with hand-computed results.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class ValueTypesTests
{
    [Fact]
    public void BoundsEncapsulateGrowsOnlyAsFarAsNeeded()
    {
        var b = Bounds.FromPoint(new Vector3(1f, 1f, 1f));
        // Minimum and maximum are taken per axis, so this point raises x and lowers y while z
        // stays at 1.
        b.Encapsulate(new Vector3(3f, -1f, 1f));
        Assert.Equal(new Vector3(1f, -1f, 1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        Assert.Equal(new Vector3(2f, 0f, 1f), b.Center);
        Assert.True(b.Contains(new Vector3(3f, 0f, 1f)), "a point on the surface is inside");
        Assert.False(b.Contains(new Vector3(3.01f, 0f, 1f)));

        // The constructor takes a centre and a full size, so this box spans -1..1 in x and y and
        // 4..6 in z. The union keeps the old z minimum of 1 and x maximum of 3.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f)));
        Assert.Equal(new Vector3(-1f, -1f, 1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 6f), b.Max);
    }

    [Fact]
    public void ColorLerpClampsAndBlendsEveryChannel()
    {
        var a = new Color(0f, 0.2f, 1f, 0f);
        var b = new Color(1f, 0.4f, 0f, 1f);
        Assert.Equal(new Color(0.5f, 0.3f, 0.5f, 0.5f), Color.Lerp(a, b, 0.5f));
        // Factors outside 0..1 return the nearer end colour unchanged.
        Assert.Equal(b, Color.Lerp(a, b, 4f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Assert.Equal("RGBA(0.5, 0.3, 0.5, 0.5)", Color.Lerp(a, b, 0.5f).ToString());
    }

    [Fact]
    public void Vector2IntArithmeticAndConversion()
    {
        var v = new Vector2Int(2, -3) + Vector2Int.One * 2;
        Assert.Equal(new Vector2Int(4, -1), v);
        // 4 x 4 + (-1) x (-1) = 17.
        Assert.Equal(17, v.SqrMagnitude);
        Vector2 f = v;
        Assert.Equal(new Vector2(4f, -1f), f);
        // Ties round to the even neighbour here too, so -2.5 becomes -2.
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.Round(new Vector2(2.5f, -2.5f)));
        Assert.Equal("(4, -1)", v.ToString());
    }

    [Fact]
    public void TextFormatsNumbersWithAPoint()
    {
        // The output must not depend on the machine's culture; one with a decimal comma would
        // otherwise give "0,5".
        Assert.Equal("Time scale: 0.5", Text.Format("Time scale: {0}", 0.5f));
        Assert.Equal("1.25 and 3", Text.Format("{0:0.00} and {1}", 1.25, 3));
        Assert.Equal("x=2.5", Text.Invariant($"x={2.5}"));
    }
}
