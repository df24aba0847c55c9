/*
 * Pins down how Curve turns keys into values: cubic segments shaped by the tangents at their keys,
 * and constant values outside the first and last key. The expected numbers follow from the cubic
 * Hermite formula, so they can be recomputed by hand. The last test clones a component through
 * Runtime to show that a curve held in a field is not shared with the copy.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class CurveTests
{
    // The repair blend's default: a small dip below 0 at the start and an overshoot before settling at 1.
    private static Curve RepairDefault() => new(CurveKey.Smooth(0f, 0f, -0.8f), CurveKey.Smooth(1f, 1f, -1.4f));

    [Fact]
    public void RepairDefaultDipsOvershootsAndSettles()
    {
        var curve = RepairDefault();
        // Steps of 0.001 are far finer than the 0.02 tolerance on the times of the extremes.
        var samples = Enumerable.Range(0, 1001).Select(i => (t: i / 1000f, v: curve.Evaluate(i / 1000f))).ToArray();
        var low = samples.MinBy(s => s.v);
        var high = samples.MaxBy(s => s.v);

        // With end slopes -0.8 and -1.4 the segment is -4.2t³ + 6t² - 0.8t. Its derivative is zero
        // near t = 0.072 and t = 0.880, where the value is about -0.028 and 1.080; at t = 0.5 it
        // is 0.575.
        Assert.Equal(-0.03f, low.v, 0.01f);
        Assert.Equal(0.07f, low.t, 0.02f);
        Assert.Equal(0.58f, curve.Evaluate(0.5f), 0.01f);
        Assert.Equal(1.08f, high.v, 0.01f);
        Assert.Equal(0.88f, high.t, 0.02f);
        Assert.Equal(1f, curve.Evaluate(1f), 6);
        Assert.Equal(1f, curve.Evaluate(1.5f));
        Assert.Equal(1f, curve.Evaluate(100f));
        Assert.Equal(0f, curve.Evaluate(-2f));
    }

    [Fact]
    public void EmptyCurveIsZeroAndOneKeyIsConstant()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        var one = new Curve(new CurveKey(2f, 5f, 3f, 3f));
        // A lone key has no segment to shape, so its slope of 3 must not tilt the result on either
        // side.
        Assert.Equal(5f, one.Evaluate(-10f));
        Assert.Equal(5f, one.Evaluate(10f));
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedAndInterpolatedSegmentBySegment()
    {
        var curve = new Curve(new CurveKey(2f, 20f), new CurveKey(0f, 0f), new CurveKey(1f, 10f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
        // Flat tangents: each segment eases in and out, passing its midpoint halfway.
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);
        Assert.True(curve.Evaluate(0.25f) < 2.5f);
    }

    [Fact]
    public void LinearTangentsGiveAStraightLine()
    {
        // Slope 4 per unit over a segment of length 2.
        var curve = new Curve(CurveKey.Smooth(1f, 0f, 4f), CurveKey.Smooth(3f, 8f, 4f));
        // Slopes count per unit of time and must be scaled by the segment's length of 2. At t =
        // 1.25 that gives 1; unscaled, the result would be about 0.67.
        foreach (float t in new[] { 1.25f, 2f, 2.9f })
            Assert.Equal(4f * (t - 1f), curve.Evaluate(t), 4);
    }

    [Fact]
    public void CopiedObjectGetsItsOwnCurve()
    {
        var rt = new Runtime();
        var original = rt.CreateObject("holder").AddComponent<CurveHolder>();
        original.Curve = RepairDefault();
        var copy = rt.Instantiate(original);

        copy.Curve!.AddKey(2f, 5f);

        Assert.NotSame(original.Curve, copy.Curve);
        Assert.Equal(2, original.Curve.Count);
        Assert.Equal(3, copy.Curve.Count);
        Assert.Equal(original.Curve.Evaluate(0.5f), copy.Curve.Evaluate(0.5f));
    }

    private sealed class CurveHolder : Component
    {
        public Curve? Curve;
    }
}
