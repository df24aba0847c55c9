/*
 * Checks the arithmetic of WheelMath with plain numbers, without a runtime or physics bodies. The
 * step functions take the previous value and return the next, so their tests feed each result back
 * in as a caller would from frame to frame. The rest map inputs straight to a result and are
 * mostly covered by rows that include clamped ends and zero divisors. No state is shared, so the
 * tests can run in any order.
 */
using System.Numerics;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

public class WheelMathTests
{
    /// <summary>
    /// The raw slip is negative but the smoothed one rises: its magnitude is the target, so 0 goes
    /// to 0.2, 0.3, then 0.35 on the way to 0.4.
    /// </summary>
    [Fact]
    public void A_held_slip_is_approached_by_halving_the_gap_each_step()
    {
        float slip = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
            seen.Add(slip = WheelMath.SmoothSlip(slip, -0.4f));
        Assert.Equal([0.2f, 0.3f, 0.35f], seen.Select(s => MathF.Round(s, 5)));
    }

    /// <summary>
    /// Between 1 and 2 the share falls in a straight line, 1 - 0.7 × (slip - 1): 1.5 gives 0.65.
    /// Below 1 it stays at 1, above 2 at 0.3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.65f)]
    [InlineData(2.5f, 0.3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.3f)]
    public void Sideways_grip_falls_to_thirty_percent_as_the_forward_slip_doubles(float forwardSlipNormalized, float share)
    {
        Assert.Equal(0.8f * share, WheelMath.SidewaysStiffness(0.8f, forwardSlipNormalized), 5);
    }

    [Fact]
    public void Brakes_come_on_gradually_and_let_go_at_once()
    {
        // Each step closes rate × dt = 0.04 of the remaining gap: 1000 × 0.04 = 40, then 40 + 960
        // × 0.04 = 78.4.
        float b = WheelMath.BrakeTorqueStep(0f, 1000f, 2f, 0.02f);
        Assert.Equal(40f, b, 3);
        b = WheelMath.BrakeTorqueStep(b, 1000f, 2f, 0.02f);
        Assert.Equal(78.4f, b, 3);
        // A target of zero skips the blend, which would have left 75.264 here.
        Assert.Equal(0f, WheelMath.BrakeTorqueStep(b, 0f, 2f, 0.02f));
        Assert.Equal(1000f, WheelMath.BrakeTorqueStep(0f, 1000f, 100f, 0.02f)); // the factor is clamped to 1
    }

    [Fact]
    public void Temperature_takes_ten_seconds_to_rise_fully_and_as_long_to_fall()
    {
        float t = 0f;
        int steps = 0;
        // The cap on steps turns a temperature that stalls below 1 into a failed range check
        // instead of an endless loop.
        while (t < 1f && steps < 1000)
        {
            t = WheelMath.TemperatureStep(t, 1f, 0.02f);
            steps++;
        }
        Assert.InRange(steps, 500, 501); // 10 s at 0.02 s, give or take the rounding of 0.002 per step
        Assert.Equal(1f, t);
        // 250 steps of 0.002 take off 0.5, starting from exactly 1.
        for (int i = 0; i < 250; i++)
            t = WheelMath.TemperatureStep(t, 0f, 0.02f);
        Assert.Equal(0.5f, t, 3);
    }

    /// <summary>
    /// The force follows the difference in travel, so swapping the wheels flips its sign: (0.8 -
    /// 0.4) × 0.5 × 1200 × 3 = 720.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.4f, 0.5f, 1200f, 720f)]
    [InlineData(0.4f, 0.8f, 0.5f, 1200f, -720f)]
    [InlineData(0.6f, 0.6f, 1f, 1200f, 0f)]
    public void Anti_roll_force(float own, float partner, float bar, float mass, float expected)
    {
        Assert.Equal(expected, WheelMath.AntiRollForce(own, partner, bar, mass), 2);
    }

    /// <summary>
    /// Travel runs from centerY - distance (0) up to centerY (1): -0.15 lies halfway along 0.3.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0f, 0.3f, 0f)]    // hanging at full droop: extended
    [InlineData(0f, 0f, 0.3f, 1f)]       // at the collider centre: compressed
    [InlineData(-0.15f, 0f, 0.3f, 0.5f)]
    [InlineData(-0.5f, 0f, 0.3f, 0f)]    // beyond the ends: clamped
    [InlineData(0.2f, 0f, 0.3f, 1f)]
    [InlineData(0.2f, 0f, 0f, 0f)]       // no suspension travel
    public void Suspension_position(float wheelLocalY, float centerY, float distance, float expected)
    {
        Assert.Equal(expected, WheelMath.SuspensionPosition(wheelLocalY, centerY, distance), 4);
    }

    [Theory]
    [InlineData(5f, 20f, 100f, 1f)]
    [InlineData(5f, 100f, 100f, 5f)]
    [InlineData(5f, 20f, 0f, 0f)] // a wheel authored without health never tilts to infinity
    public void Damage_tilt(float maxAngle, float damage, float initHealth, float expected)
    {
        Assert.Equal(expected, WheelMath.DamageTiltAngle(maxAngle, damage, initHealth), 4);
    }

    /// <summary>
    /// An independent wheel leans by (travel - 0.5) × maximum, mirrored on the left. A dependent
    /// one uses half the difference to its partner, (0.8 - 0.4) / 2 × 10 = 2, and the mirroring
    /// gives both wheels of the axle the same angle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, false, 0f, 0f, 5f)]     // right wheel, compressed
    [InlineData(1f, -0.8f, false, 0f, 0f, -5f)]   // left wheel, compressed
    [InlineData(0.5f, 0.8f, false, 0f, 0f, 0f)]
    [InlineData(0.5f, -0.8f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0.8f, false, 0f, 0f, -5f)]
    [InlineData(0.8f, 0.8f, true, 0.4f, -0.8f, 2f)]  // dependent, right of the partner
    [InlineData(0.4f, -0.8f, true, 0.8f, 0.8f, 2f)]  // dependent, left of the partner
    public void Lean_angle(float suspensionPos, float localX, bool dependent, float partnerPos, float partnerX, float expected)
    {
        float lean = WheelMath.LeanAngle(10f, suspensionPos, localX, dependent, hasPartner: dependent, partnerPos, partnerX);
        Assert.Equal(expected, lean, 4);
    }

    /// <summary>
    /// The partner's travel is set far from the wheel's own so that using it would show: the first
    /// row would give 4 instead of 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, 0.2f, 5f)]     // right wheel: its own travel, whatever its partner does
    [InlineData(1f, -0.8f, 0.2f, -5f)]   // left wheel, mirrored
    [InlineData(0.2f, 0.8f, 1f, -3f)]
    public void An_independent_wheel_with_an_axle_partner_leans_on_its_own_travel(float suspensionPos, float localX, float partnerPos, float expected)
    {
        float lean = WheelMath.LeanAngle(10f, suspensionPos, localX, dependent: false, hasPartner: true, partnerPos, -localX);
        Assert.Equal(expected, lean, 4);
    }

    [Fact]
    public void Dependent_suspension_without_a_partner_leans_as_an_independent_one()
    {
        Assert.Equal(5f, WheelMath.LeanAngle(10f, 1f, 0.8f, dependent: true, hasPartner: false, 0f, 0f), 4);
    }

    [Fact]
    public void The_model_spins_about_right_then_steers_about_up_then_leans_about_forward()
    {
        // Two quarter turns expose the order: steering first would leave the top where it was, and
        // the spin would then carry it to +z, not +x.
        var q = WheelMath.ModelRotation(leanDegrees: 0f, steerDegrees: 90f, spinDegrees: 90f);
        // Spinning forward by 90 turns the tyre's top to the front; steering right by 90 turns the front to the right.
        var top = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, top) < 1e-5f, top.ToString());
        // Leaning by 30 tilts the axle (+x) up about the forward axis: (cos 30, sin 30, 0); the hub leans alike.
        foreach (var leaned in new[] { WheelMath.ModelRotation(30f, 0f, 0f), WheelMath.LeanSteerRotation(30f, 0f) })
            Assert.True(Vector3.Distance(new Vector3(0.8660254f, 0.5f, 0f), Vector3.Transform(Vector3.UnitX, leaned)) < 1e-5f);
        // The step adds 360 × 0.02 × 6.28 = 45.216 degrees to the 10 already turned.
        Assert.Equal(10f + 45.216f, WheelMath.SpinStep(10f, 360f, 0.02f), 3);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), WheelMath.ModelPositionStep(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void A_curve_without_an_extremum_normalises_to_zero_not_infinity()
    {
        // 0.8 / 0.4 = 2; a zero divisor returns 0 instead of dividing.
        Assert.Equal(2f, WheelMath.NormalizeSlip(0.8f, 0.4f), 5);
        Assert.Equal(0f, WheelMath.NormalizeSlip(0.8f, 0f));
    }
}
