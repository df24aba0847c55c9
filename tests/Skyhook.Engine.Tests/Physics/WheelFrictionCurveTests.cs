/*
 * Checks how tyre grip follows from slip, both through WheelFrictionCurve.Evaluate, which keeps
 * the sign of the slip, and through FrictionCurveShape, which works on magnitudes. The tests pin
 * the default curves at known points and by their rise and fall, then feed in unusable authored
 * values and compare the analytic slope with a numeric one. No state is shared, so each test
 * builds its own curve.
 */
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class WheelFrictionCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]     // peak at the extremum
    [InlineData(0.8f, 0.5f)]   // asymptote reached
    [InlineData(3f, 0.5f)]     // flat beyond it
    [InlineData(-0.4f, -1f)]   // odd in the slip
    [InlineData(-5f, -0.5f)]
    public void Default_forward_curve_passes_through_its_authored_points(float slip, float grip)
    {
        Assert.Equal(grip, WheelFrictionCurve.DefaultForward().Evaluate(slip), 5);
    }

    [Fact]
    public void Curve_rises_to_the_extremum_then_falls_monotonically_to_the_asymptote()
    {
        var curve = WheelFrictionCurve.DefaultSideways();
        // Starting from zero also requires the first sample, at slip 0.01, to give positive grip.
        float previous = 0f;
        for (int i = 1; i <= 20; i++)
        {
            float g = curve.Evaluate(i * 0.01f);
            Assert.True(g > previous, $"grip should rise below the extremum (slip {i * 0.01f})");
            previous = g;
        }
        // The first sample here, slip 0.21, is compared with the grip kept from 0.20, so the peak
        // must not lie beyond 0.20 by any visible amount.
        for (int i = 21; i <= 50; i++)
        {
            float s = i * 0.01f;
            float g = curve.Evaluate(s);
            Assert.True(g <= previous + 1e-6f, $"grip should fall between extremum and asymptote (slip {s})");
            Assert.InRange(g, 0.75f - 1e-5f, 1f);
            previous = g;
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f)]      // zero extremum slip
    [InlineData(-1f, 1f, -2f, 0.5f)]    // negative slips
    [InlineData(0.5f, 1f, 0.2f, 0.5f)]  // asymptote before the extremum
    [InlineData(float.NaN, 1f, 0.8f, float.PositiveInfinity)]
    public void Degenerate_authored_values_still_give_finite_bounded_grip(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var curve = new WheelFrictionCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        // The slip of 1e-5 lies next to zero, where dividing by an extremum slip of 0 would give
        // infinity.
        foreach (float slip in new[] { -10f, -0.3f, 0f, 1e-5f, 0.3f, 0.6f, 10f })
        {
            float g = curve.Evaluate(slip);
            Assert.True(float.IsFinite(g), $"slip {slip} gave {g}");
            Assert.InRange(MathF.Abs(g), 0f, 1f);
        }
    }

    [Fact]
    public void Rising_slope_matches_the_curve_and_is_never_negative()
    {
        var shape = new FrictionCurveShape(0.4f, 1f, 0.8f, 0.5f);
        // Half-width of the central difference. The samples run from 0.01 to 0.36, so s - d and s
        // + d stay between 0 and the extremum at 0.4 and never straddle the peak.
        const float d = 1e-3f;
        for (float s = 0.01f; s < 0.39f; s += 0.05f)
        {
            float numeric = (shape.EvaluateMagnitude(s + d) - shape.EvaluateMagnitude(s - d)) / (2 * d);
            Assert.Equal(numeric, shape.RisingSlope(s), 0.01f);
        }
        // From the extremum on, RisingSlope is exactly zero, even between 0.4 and 0.8 where the
        // grip itself falls.
        for (float s = 0.4f; s < 2f; s += 0.1f)
            Assert.Equal(0f, shape.RisingSlope(s));
    }
}
