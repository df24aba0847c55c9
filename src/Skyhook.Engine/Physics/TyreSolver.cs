using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using V = System.Runtime.Intrinsics.Vector128<float>;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Tyre forces and wheel spin for the grounded wheels of one body over one physics step.
///
/// The tyres are the stiff part of a car: a wheel's spin reacts to its tyre force hundreds of times
/// faster than the body does (a fraction of a millisecond against tens of milliseconds). The step is
/// therefore integrated on two time scales:
/// <list type="bullet">
/// <item>Stages of at most <see cref="LongestStage"/>. At the start of each, every wheel turns its
/// slip into a force on the friction curves, and at its end the body's velocity at every contact
/// patch is advanced by the stage's mean forces through a response matrix made once per step from
/// the body's mass and inertia (how a push at one patch, in one direction, changes the velocity at
/// every patch). Gravity and the suspension loads drift the patch velocities at a constant rate.</item>
/// <item>Sub-steps (the configured count per physics step) inside the stages, for the spin. There
/// the forward force follows the spin along the curve's slope at the stage's start (capped at peak
/// grip), and the spin is advanced semi-implicitly with that slope as damping, so it stays stable
/// however few sub-steps it is given. A brake is a dry friction on the spin: it slows the wheel
/// toward standing and never turns it the other way.</item>
/// </list>
/// With as many stages as sub-steps this is the plain sub-stepped solve; a stage of 2 ms keeps the
/// body's part well inside its own time scale and makes a hundred sub-steps cost little more than a
/// few. The forces of the whole step are summed into one impulse per wheel, which the caller applies
/// to the body at the patch; the body itself is then stepped by the physics world.
///
/// Below <see cref="MinimumSlipSpeed"/> the slips share a fixed denominator, which makes the tyre a
/// damper at a standstill instead of dividing by nearly nothing. A damper alone lets a braked car
/// creep down a slope, so at those speeds the patch also remembers how far it was pushed (a spring
/// held by static grip, relaxed once the wheel rolls faster). That spring is what holds the car.
///
/// The work is done for four wheels at once (one SIMD lane per wheel, branches as selects) with
/// every per-step quantity prepared before the loops.
/// </summary>
internal sealed class TyreSolver
{
    /// <summary>Speed below which slips are divided by this instead of the rolling speed, m/s.</summary>
    public const float MinimumSlipSpeed = 1f;

    /// <summary>How fast the static patch pulls back and relaxes, s.</summary>
    public const float PatchTimeConstant = 0.1f;

    private const float InversePatchTime = 1f / PatchTimeConstant;
    private const int Lanes = 4;

    /// <summary>
    /// Longest stretch of a step over which the tyre curves and the body's response are not
    /// re-evaluated, s. The body and the patch velocities change over tens of milliseconds, the
    /// spin over fractions of one; the configured sub-steps integrate the spin inside each stage.
    /// </summary>
    public const float LongestStage = 0.002f;

    // Per group of four wheels (one lane each). Padding lanes carry no load and no inertia, so they
    // produce no force and never move.
    private Lane[] _lanes = [];
    // Response columns: for target group g and source wheel b, the change of the group's forward
    // and side patch velocities per unit forward (F) and side (S) force at wheel b.
    private V[] _alongPerForward = [], _alongPerSide = [], _acrossPerForward = [], _acrossPerSide = [];
    private V[] _forwardForce = [], _sideForce = [];
    private Vector3[] _arm = [];       // 2W angular arms: offset x direction
    private Vector3[] _turn = [];      // 2W: inverse inertia x arm
    private float[] _response = [];    // 2W x 2W scratch, row-major
    private int _wheelCapacity;

    private struct Lane
    {
        // state
        public V Along, Across, Spin, PatchForward, PatchSide;
        // per-step constants
        public V DriftAlong, DriftAcross, Load, Radius, InverseInertia, Motor, Brake, Damping;
        public V ForwardStiffnessLoad, SideStiffnessLoad, PatchLimitForward, PatchLimitSide;
        public Curve Forward, Side;
        // results
        public V ForwardImpulse, SideImpulse, ForwardSlip, SideSlip;
    }

    /// <summary>A friction curve in lanes, evaluated at slip normalised by its extremum slip.</summary>
    private struct Curve
    {
        public V ExtremumValue, AsymptoteValue, InverseExtremum, Knee, InverseFallNormalized, FallSlope, HasRise;

        public void Set(int lane, in FrictionCurveShape c)
        {
            // Beyond the extremum the curve is a smoothstep over normalised slip 1..Knee.
            float knee = c.AsymptoteSlip / c.ExtremumSlip;
            Put(ref ExtremumValue, lane, c.ExtremumValue);
            Put(ref AsymptoteValue, lane, c.AsymptoteValue);
            Put(ref InverseExtremum, lane, 1f / c.ExtremumSlip);
            Put(ref Knee, lane, knee);
            Put(ref InverseFallNormalized, lane, knee > 1f ? 1f / (knee - 1f) : 0f);
            Put(ref FallSlope, lane, 6f * (c.AsymptoteValue - c.ExtremumValue));
            Put(ref HasRise, lane, c.AsymptoteValue > c.ExtremumValue ? 1f : 0f);
        }

        /// <summary>Grip at normalised slip <paramref name="n"/> (0 or more).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly V Grip(V n)
        {
            var one = V.One;
            var rising = ExtremumValue * n * (Vector128.Create(2f) - n);
            var u = Vector128.MinNative(Vector128.MaxNative((n - one) * InverseFallNormalized, V.Zero), one);
            var falling = ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (Vector128.Create(3f) - Vector128.Create(2f) * u);
            var beyond = Vector128.GreaterThanOrEqual(n, Knee);
            return Vector128.ConditionalSelect(Vector128.LessThan(n, one), rising, Vector128.ConditionalSelect(beyond, AsymptoteValue, falling));
        }

        /// <summary>
        /// Grip divided by the normalised slip <paramref name="n"/> (0 or more): on the rising part
        /// that needs no division, which is where a tyre spends most of its time.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly V GripPerSlip(V n)
        {
            var rising = ExtremumValue * (Vector128.Create(2f) - n);
            if (Vector128.LessThanAll(n, V.One))
                return rising;
            var perSlip = Vector128.ConditionalSelect(Vector128.GreaterThan(n, Vector128.Create(1e-9f)), Grip(n) / n, V.Zero);
            return Vector128.ConditionalSelect(Vector128.LessThan(n, V.One), rising, perSlip);
        }

        /// <summary>d(grip)/d(slip) at normalised slip <paramref name="n"/>, not below 0, per unit of real slip.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly V RisingSlope(V n)
        {
            var one = V.One;
            var rising = Vector128.Create(2f) * ExtremumValue * (one - n) * InverseExtremum;
            var u = (n - one) * InverseFallNormalized;
            var falling = FallSlope * u * (one - u) * InverseFallNormalized * InverseExtremum * HasRise;
            var inFall = Vector128.LessThan(n, Knee);
            return Vector128.ConditionalSelect(Vector128.LessThan(n, one), rising, Vector128.ConditionalSelect(inFall, Vector128.MaxNative(falling, V.Zero), V.Zero));
        }
    }

    public void Solve(Span<TyreContact> wheels, in BodyMotion body, float dt, int substeps)
    {
        if (wheels.Length == 0 || dt <= 0f)
            return;
        substeps = Math.Max(substeps, 1);
        EnsureCapacity(wheels.Length);
        int groups = (wheels.Length + Lanes - 1) / Lanes;
        Prepare(wheels, body, groups);
        float h = dt / substeps;
        int stages = Math.Min(substeps, Math.Max(1, (int)MathF.Ceiling(dt / LongestStage - 1e-4f)));
        int done = 0;
        for (int stage = 0; stage < stages; stage++)
        {
            int end = (int)((long)substeps * (stage + 1) / stages);
            int count = end - done;
            done = end;
            for (int g = 0; g < groups; g++)
                StepStage(ref _lanes[g], g, h, count);
            AdvancePatchVelocities(groups, h * count);
        }
        for (int g = 0; g < groups; g++)
            ReadSlips(ref _lanes[g]);
        Scatter(wheels);
    }

    private void EnsureCapacity(int count)
    {
        if (_wheelCapacity >= count)
            return;
        int groups = (count + Lanes - 1) / Lanes;
        int padded = groups * Lanes;
        _wheelCapacity = padded;
        _lanes = new Lane[groups];
        _alongPerForward = new V[groups * padded];
        _alongPerSide = new V[groups * padded];
        _acrossPerForward = new V[groups * padded];
        _acrossPerSide = new V[groups * padded];
        _forwardForce = new V[groups];
        _sideForce = new V[groups];
        _arm = new Vector3[2 * padded];
        _turn = new Vector3[2 * padded];
        _response = new float[4 * padded * padded];
    }

    private void Prepare(Span<TyreContact> wheels, in BodyMotion body, int groups)
    {
        int count = wheels.Length, n = 2 * count;
        Array.Clear(_lanes, 0, groups);
        Vector3 loadForce = Vector3.Zero, loadTorque = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            ref var w = ref wheels[i];
            Vector3 offset = w.Point - body.CentreOfMass;
            _arm[2 * i] = Vector3.Cross(offset, w.Forward);
            _arm[2 * i + 1] = Vector3.Cross(offset, w.Side);
            _turn[2 * i] = body.ApplyInverseInertia(_arm[2 * i]);
            _turn[2 * i + 1] = body.ApplyInverseInertia(_arm[2 * i + 1]);
            Vector3 push = w.Normal * w.Load;
            loadForce += push;
            loadTorque += Vector3.Cross(offset, push);
            Gather(ref _lanes[i / Lanes], i % Lanes, w, body.VelocityAt(w.Point) - w.GroundVelocity);
        }

        Vector3 linear = body.Gravity + loadForce * body.InverseMass;
        Vector3 angular = body.ApplyInverseInertia(loadTorque);
        for (int a = 0; a < n; a++)
        {
            Vector3 da = Direction(wheels, a);
            float drift = Vector3.Dot(da, linear) + Vector3.Dot(_arm[a], angular);
            ref var lane = ref _lanes[(a >> 1) / Lanes];
            int l = (a >> 1) % Lanes;
            if ((a & 1) == 0)
                Put(ref lane.DriftAlong, l, drift);
            else
                Put(ref lane.DriftAcross, l, drift);
            // The response is symmetric (inverse inertia is), so half of it is computed.
            for (int b = a; b < n; b++)
            {
                float r = Vector3.Dot(da, Direction(wheels, b)) * body.InverseMass + Vector3.Dot(_arm[a], _turn[b]);
                _response[a * n + b] = r;
                _response[b * n + a] = r;
            }
        }
        FillColumns(count, groups);
    }

    private void FillColumns(int count, int groups)
    {
        int n = 2 * count, padded = groups * Lanes;
        for (int g = 0; g < groups; g++)
        {
            for (int b = 0; b < padded; b++)
            {
                V af = V.Zero, asd = V.Zero, cf = V.Zero, cs = V.Zero;
                if (b < count)
                {
                    for (int l = 0; l < Lanes; l++)
                    {
                        int target = g * Lanes + l;
                        if (target >= count)
                            break;
                        Put(ref af, l, _response[(2 * target) * n + 2 * b]);
                        Put(ref asd, l, _response[(2 * target) * n + 2 * b + 1]);
                        Put(ref cf, l, _response[(2 * target + 1) * n + 2 * b]);
                        Put(ref cs, l, _response[(2 * target + 1) * n + 2 * b + 1]);
                    }
                }
                int k = g * padded + b;
                _alongPerForward[k] = af;
                _alongPerSide[k] = asd;
                _acrossPerForward[k] = cf;
                _acrossPerSide[k] = cs;
            }
        }
    }

    private static void Gather(ref Lane lane, int l, in TyreContact w, Vector3 relativeVelocity)
    {
        Put(ref lane.Along, l, Vector3.Dot(relativeVelocity, w.Forward));
        Put(ref lane.Across, l, Vector3.Dot(relativeVelocity, w.Side));
        Put(ref lane.Spin, l, w.Spin);
        Put(ref lane.PatchForward, l, w.PatchForward);
        Put(ref lane.PatchSide, l, w.PatchSide);
        Put(ref lane.Load, l, w.Load);
        Put(ref lane.Radius, l, w.Radius);
        Put(ref lane.InverseInertia, l, w.InverseSpinInertia);
        Put(ref lane.Motor, l, w.MotorTorque);
        Put(ref lane.Brake, l, MathF.Max(w.BrakeTorque, 0f));
        Put(ref lane.Damping, l, w.SpinDamping);
        Put(ref lane.ForwardStiffnessLoad, l, w.ForwardStiffness * w.Load);
        Put(ref lane.SideStiffnessLoad, l, w.SideStiffness * w.Load);
        Put(ref lane.PatchLimitForward, l, w.ForwardCurve.ExtremumSlip * MinimumSlipSpeed * PatchTimeConstant);
        Put(ref lane.PatchLimitSide, l, w.SideCurve.ExtremumSlip * MinimumSlipSpeed * PatchTimeConstant);
        lane.Forward.Set(l, w.ForwardCurve);
        lane.Side.Set(l, w.SideCurve);
    }

    /// <summary>Writes one lane in place (a scalar store; rebuilding the vector per lane is slower).</summary>
    private static void Put(ref V vector, int lane, float value) =>
        Unsafe.Add(ref Unsafe.As<V, float>(ref vector), lane) = value;

    private static Vector3 Direction(Span<TyreContact> wheels, int axis) =>
        (axis & 1) == 0 ? wheels[axis >> 1].Forward : wheels[axis >> 1].Side;

    /// <summary>
    /// One stage of <paramref name="count"/> sub-steps: the tyre curves are evaluated at the stage's
    /// start, and over its sub-steps the forward force follows the spin along the curve's slope
    /// (capped at peak grip) while the spin is integrated sub-step by sub-step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StepStage(ref Lane w, int g, float h, int count)
    {
        var hv = Vector128.Create(h);
        var stageTime = Vector128.Create(h * count);
        var minimumSpeed = Vector128.Create(MinimumSlipSpeed);
        var inversePatchTime = Vector128.Create(InversePatchTime);

        var rolling = Vector128.Abs(w.Along);
        var inverseSpeed = V.One / Vector128.MaxNative(rolling, minimumSpeed);
        var slipAlong = w.Spin * w.Radius - w.Along;   // patch speed of the tyre over the ground, forward
        var slipAcross = w.Across;

        HoldPatch(ref w, slipAlong, slipAcross, Vector128.LessThan(rolling, minimumSpeed), stageTime);
        var forwardSlip = (slipAlong + w.PatchForward * inversePatchTime) * inverseSpeed;
        var sideSlip = (slipAcross + w.PatchSide * inversePatchTime) * inverseSpeed;

        // One grip budget for both directions: the combined slip picks the point on each curve,
        // and each direction takes its share of it.
        var normalizedForward = forwardSlip * w.Forward.InverseExtremum;
        var normalizedSide = sideSlip * w.Side.InverseExtremum;
        var combined = Vector128.Sqrt(normalizedForward * normalizedForward + normalizedSide * normalizedSide);
        var forward = w.ForwardStiffnessLoad * w.Forward.GripPerSlip(combined) * normalizedForward;
        var side = -(w.SideStiffnessLoad * w.Side.GripPerSlip(combined) * normalizedSide);

        // d(force)/d(spin) of the rising curve: the force's change with the spin within the stage,
        // and the implicit damping that keeps the spin stable.
        var slope = w.Forward.RisingSlope(Vector128.Abs(normalizedForward));
        var spinStiffness = w.ForwardStiffnessLoad * slope * w.Radius * inverseSpeed;
        var implicitDamping = w.Radius * spinStiffness + w.Damping;
        // Peak grip is the extremum, or the asymptote of a curve that rises again toward it.
        var peak = w.ForwardStiffnessLoad * Vector128.Max(w.Forward.ExtremumValue, w.Forward.AsymptoteValue);
        var startSpin = w.Spin;
        // SpinAfter with everything that stays fixed through the stage taken out of the loop.
        var step = hv * w.InverseInertia;
        var scale = step / (V.One + step * implicitDamping);
        var brake = w.Brake * scale;
        var offset = forward - spinStiffness * startSpin;
        if (!SpinAffine(ref w, startSpin, offset, spinStiffness, peak, implicitDamping, scale, brake, count, out var sum))
            sum = SpinStepwise(ref w, startSpin, offset, spinStiffness, peak, scale, brake, count);

        _forwardForce[g] = sum / Vector128.Create((float)count);
        _sideForce[g] = side;
        w.ForwardImpulse += sum * hv;
        w.SideImpulse += side * stageTime;
    }

    /// <summary>
    /// The stage's spin sub-steps one by one: the force follows the spin along the slope, capped at
    /// peak grip, and the brake stops the wheel rather than turning it back. Returns the sum of the
    /// forces of the sub-steps.
    /// </summary>
    private static V SpinStepwise(ref Lane w, V spin, V offset, V slope, V peak, V scale, V brake, int count)
    {
        var sum = V.Zero;
        for (int j = 0; j < count; j++)
        {
            var f = Vector128.MinNative(Vector128.MaxNative(offset + slope * spin, -peak), peak);
            var free = spin + (w.Motor - w.Radius * f - w.Damping * spin) * scale;
            spin = Vector128.CopySign(Vector128.MaxNative(Vector128.Abs(free) - brake, V.Zero), free);
            // The force the implicit step assumed, at the new spin: what the wheel gave, the body gets.
            sum += Vector128.MinNative(Vector128.MaxNative(offset + slope * spin, -peak), peak);
        }
        w.Spin = spin;
        return sum;
    }

    /// <summary>
    /// The same sub-steps when neither the grip cap nor the brake's stop at standing comes into
    /// play: then each is the affine map spin' = a spin + b, one multiply and add per sub-step. The
    /// map moves the spin monotonically toward its fixed point, so checking the stage's first and
    /// last spin shows whether it held all along; false (and nothing changed) when it did not.
    /// </summary>
    private static bool SpinAffine(ref Lane w, V start, V offset, V slope, V peak, V implicitDamping, V scale, V brake,
        int count, out V sum)
    {
        var direction = Vector128.ConditionalSelect(Vector128.Equals(start, V.Zero), V.Zero, Vector128.CopySign(V.One, start));
        var a = V.One - implicitDamping * scale;
        var b = (w.Motor - w.Radius * offset) * scale - direction * brake;
        var spin = start;
        var spins = V.Zero;
        for (int j = 0; j < count; j++)
        {
            spin = a * spin + b;
            spins += spin;
        }
        var unbraked = Vector128.Equals(w.Brake, V.Zero) | Vector128.GreaterThan(spin * direction, V.Zero);
        var uncapped = Vector128.Equals(peak, V.Zero)
            | (Vector128.LessThanOrEqual(Vector128.Abs(offset + slope * start), peak) & Vector128.LessThanOrEqual(Vector128.Abs(offset + slope * spin), peak));
        if (Vector128.ExtractMostSignificantBits(unbraked & uncapped) != 0b1111)
        {
            sum = default;
            return false;
        }
        w.Spin = spin;
        sum = offset * Vector128.Create((float)count) + slope * spins;
        return true;
    }

    /// <summary>The slips at the end of the step, in the curves' units.</summary>
    private static void ReadSlips(ref Lane w)
    {
        var inverseSpeed = V.One / Vector128.MaxNative(Vector128.Abs(w.Along), Vector128.Create(MinimumSlipSpeed));
        w.ForwardSlip = (w.Spin * w.Radius - w.Along) * inverseSpeed;
        w.SideSlip = w.Across * inverseSpeed;
    }

    /// <summary>
    /// Static grip: while the wheel rolls slower than the slip threshold the patch deflection
    /// follows the slip (bounded by what peak grip can hold); faster, it relaxes away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void HoldPatch(ref Lane w, V slipAlong, V slipAcross, V slow, V h)
    {
        var keep = Vector128.MaxNative(V.One - h * Vector128.Create(InversePatchTime), V.Zero);
        var heldForward = Vector128.MinNative(Vector128.MaxNative(w.PatchForward + slipAlong * h, -w.PatchLimitForward), w.PatchLimitForward);
        var heldSide = Vector128.MinNative(Vector128.MaxNative(w.PatchSide + slipAcross * h, -w.PatchLimitSide), w.PatchLimitSide);
        w.PatchForward = Vector128.ConditionalSelect(slow, heldForward, Relaxed(w.PatchForward * keep, w.PatchLimitForward));
        w.PatchSide = Vector128.ConditionalSelect(slow, heldSide, Relaxed(w.PatchSide * keep, w.PatchLimitSide));
    }

    /// <summary>Fraction of its limit below which a relaxing patch deflection is gone.</summary>
    private const float RelaxedShare = 1e-6f;

    // A deflection shrunk by the same factor every stage would end in subnormal floats and stay
    // there (the smallest ones round back to themselves), and every stage of a rolling wheel would
    // then compute with them, several times slower. Below a millionth of its limit it is 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V Relaxed(V deflection, V limit) =>
        Vector128.ConditionalSelect(Vector128.LessThan(Vector128.Abs(deflection), limit * Vector128.Create(RelaxedShare)), V.Zero, deflection);

    /// <summary>
    /// One sub-step of the wheel's spin: the drive torque (motor less tyre reaction) and the damping
    /// act with the given implicit damping rate; the brake then takes speed off without reversing.
    /// </summary>
    internal static float SpinAfter(float spin, float driveTorque, float brakeTorque, float implicitDamping,
        float damping, float inverseInertia, float h)
    {
        float scale = h * inverseInertia / (1f + h * inverseInertia * implicitDamping);
        float free = spin + (driveTorque - damping * spin) * scale;
        float brake = MathF.Max(brakeTorque, 0f) * scale;
        if (free > brake)
            return free - brake;
        if (free < -brake)
            return free + brake;
        return 0f;
    }

    private void AdvancePatchVelocities(int groups, float h)
    {
        var hv = Vector128.Create(h);
        int padded = groups * Lanes;
        for (int g = 0; g < groups; g++)
        {
            ref var target = ref _lanes[g];
            V along = target.DriftAlong, across = target.DriftAcross;
            V along2 = V.Zero, across2 = V.Zero;   // a second chain of sums halves the wait on additions
            int column = g * padded;
            for (int source = 0; source < groups; source++)
            {
                var f = _forwardForce[source];
                var s = _sideForce[source];
                int k = column + source * Lanes;
                AddColumn(ref along, ref across, k, Broadcast0(f), Broadcast0(s));
                AddColumn(ref along2, ref across2, k + 1, Broadcast1(f), Broadcast1(s));
                AddColumn(ref along, ref across, k + 2, Broadcast2(f), Broadcast2(s));
                AddColumn(ref along2, ref across2, k + 3, Broadcast3(f), Broadcast3(s));
            }
            target.Along += (along + along2) * hv;
            target.Across += (across + across2) * hv;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddColumn(ref V along, ref V across, int k, V forward, V side)
    {
        along += _alongPerForward[k] * forward + _alongPerSide[k] * side;
        across += _acrossPerForward[k] * forward + _acrossPerSide[k] * side;
    }

    private static V Broadcast0(V v) => Vector128.Shuffle(v, Vector128.Create(0));
    private static V Broadcast1(V v) => Vector128.Shuffle(v, Vector128.Create(1));
    private static V Broadcast2(V v) => Vector128.Shuffle(v, Vector128.Create(2));
    private static V Broadcast3(V v) => Vector128.Shuffle(v, Vector128.Create(3));

    private void Scatter(Span<TyreContact> wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var lane = ref _lanes[i / Lanes];
            int l = i % Lanes;
            ref var w = ref wheels[i];
            float spin = lane.Spin.GetElement(l);
            w.Spin = float.IsFinite(spin) ? spin : 0f;
            w.PatchForward = lane.PatchForward.GetElement(l);
            w.PatchSide = lane.PatchSide.GetElement(l);
            w.ForwardImpulse = lane.ForwardImpulse.GetElement(l);
            w.SideImpulse = lane.SideImpulse.GetElement(l);
            w.ForwardSlip = lane.ForwardSlip.GetElement(l);
            w.SideSlip = lane.SideSlip.GetElement(l);
        }
    }
}
