using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Tyre forces and wheel spin for the grounded wheels of one body over one physics step.
///
/// The tyres are the stiff part of a car: a wheel's spin reacts to its tyre force hundreds of times
/// faster than the body does, and at low speed the body itself reacts quickly to the tyres. So the
/// step is cut into sub-steps. In each sub-step every wheel turns its slip into a force, the force
/// turns the wheel, and the body's velocity at every contact patch is advanced by a response matrix
/// made once per step from the body's mass and inertia (how a push at one patch, in one direction,
/// changes the velocity at every patch). Gravity and the suspension loads drift the patch velocities
/// at a constant rate. The forces of all sub-steps are summed into one impulse per wheel, which the
/// caller applies to the body at the patch; the body itself is then stepped by the physics world.
///
/// Spin is integrated semi-implicitly: the tyre's rising slope damps each sub-step, so a wheel stays
/// stable however few sub-steps it is given. A brake is a dry friction on the spin: it slows the
/// wheel toward standing and never turns it the other way.
///
/// Below <see cref="MinimumSlipSpeed"/> the slips share a fixed denominator, which makes the tyre a
/// damper at a standstill instead of dividing by nearly nothing. A damper alone lets a braked car
/// creep down a slope, so at those speeds the patch also remembers how far it was pushed (a spring
/// held by static grip, relaxed once the wheel rolls faster). That spring is what holds the car.
/// </summary>
internal sealed class TyreSolver
{
    /// <summary>Speed below which slips are divided by this instead of the rolling speed, m/s.</summary>
    public const float MinimumSlipSpeed = 1f;

    /// <summary>How fast the static patch pulls back and relaxes, s.</summary>
    public const float PatchTimeConstant = 0.1f;

    private const float InversePatchTime = 1f / PatchTimeConstant;

    private float[] _response = [];    // 2W x 2W, row-major: patch velocity change per unit impulse
    private float[] _velocity = [];    // 2W patch velocities relative to the ground: forward, side per wheel
    private float[] _drift = [];       // 2W patch accelerations from gravity and suspension loads
    private float[] _force = [];       // 2W tyre forces of the current sub-step
    private Vector3[] _arm = [];       // 2W angular arms: offset x direction
    private Vector3[] _turn = [];      // 2W: inverse inertia x arm

    public void Solve(Span<TyreContact> wheels, in BodyMotion body, float dt, int substeps)
    {
        if (wheels.Length == 0 || dt <= 0f)
            return;
        substeps = Math.Max(substeps, 1);
        EnsureCapacity(wheels.Length);
        Prepare(wheels, body);
        float h = dt / substeps;
        int n = 2 * wheels.Length;
        for (int s = 0; s < substeps; s++)
        {
            for (int i = 0; i < wheels.Length; i++)
                StepWheel(ref wheels[i], i, h);
            AdvancePatchVelocities(n, h);
        }
        for (int i = 0; i < wheels.Length; i++)
            FinishWheel(ref wheels[i], i);
    }

    private void EnsureCapacity(int count)
    {
        int n = 2 * count;
        if (_velocity.Length >= n)
            return;
        _response = new float[n * n];
        _velocity = new float[n];
        _drift = new float[n];
        _force = new float[n];
        _arm = new Vector3[n];
        _turn = new Vector3[n];
    }

    private void Prepare(Span<TyreContact> wheels, in BodyMotion body)
    {
        int n = 2 * wheels.Length;
        Vector3 loadForce = Vector3.Zero, loadTorque = Vector3.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            Vector3 offset = w.Point - body.CentreOfMass;
            Vector3 relative = body.VelocityAt(w.Point) - w.GroundVelocity;
            SetAxis(2 * i, offset, w.Forward, relative, body);
            SetAxis(2 * i + 1, offset, w.Side, relative, body);
            Vector3 push = w.Normal * w.Load;
            loadForce += push;
            loadTorque += Vector3.Cross(offset, push);
            w.ForwardImpulse = 0f;
            w.SideImpulse = 0f;
        }

        Vector3 linear = body.Gravity + loadForce * body.InverseMass;
        Vector3 angular = body.ApplyInverseInertia(loadTorque);
        for (int a = 0; a < n; a++)
        {
            Vector3 direction = Direction(wheels, a);
            _drift[a] = Vector3.Dot(direction, linear) + Vector3.Dot(_arm[a], angular);
            for (int b = 0; b < n; b++)
                _response[a * n + b] = Vector3.Dot(direction, Direction(wheels, b)) * body.InverseMass + Vector3.Dot(_arm[a], _turn[b]);
        }
    }

    private void SetAxis(int a, Vector3 offset, Vector3 direction, Vector3 relativeVelocity, in BodyMotion body)
    {
        _arm[a] = Vector3.Cross(offset, direction);
        _turn[a] = body.ApplyInverseInertia(_arm[a]);
        _velocity[a] = Vector3.Dot(relativeVelocity, direction);
    }

    private static Vector3 Direction(Span<TyreContact> wheels, int axis) =>
        (axis & 1) == 0 ? wheels[axis >> 1].Forward : wheels[axis >> 1].Side;

    private void StepWheel(ref TyreContact w, int i, float h)
    {
        float along = _velocity[2 * i];
        float across = _velocity[2 * i + 1];
        float rolling = MathF.Abs(along);
        float inverseSpeed = 1f / MathF.Max(rolling, MinimumSlipSpeed);
        float slipAlong = w.Spin * w.Radius - along;   // patch speed of the tyre over the ground, forward
        float slipAcross = across;

        HoldPatch(ref w, slipAlong, slipAcross, rolling, h);
        float forwardSlip = (slipAlong + w.PatchForward * InversePatchTime) * inverseSpeed;
        float sideSlip = (slipAcross + w.PatchSide * InversePatchTime) * inverseSpeed;

        float forward = 0f, side = 0f;
        float normalizedForward = forwardSlip / w.ForwardCurve.ExtremumSlip;
        float normalizedSide = sideSlip / w.SideCurve.ExtremumSlip;
        float combined = MathF.Sqrt(normalizedForward * normalizedForward + normalizedSide * normalizedSide);
        if (combined > 1e-9f)
        {
            // One grip budget for both directions: the combined slip picks the point on each curve,
            // and each direction takes its share of it.
            float share = w.Load / combined;
            forward = w.ForwardStiffness * w.ForwardCurve.EvaluateMagnitude(combined * w.ForwardCurve.ExtremumSlip) * normalizedForward * share;
            side = -w.SideStiffness * w.SideCurve.EvaluateMagnitude(combined * w.SideCurve.ExtremumSlip) * normalizedSide * share;
        }

        // d(force)/d(spin) of the rising curve, for the implicit damping of the spin.
        float spinStiffness = w.ForwardStiffness * w.Load * w.ForwardCurve.RisingSlope(MathF.Abs(forwardSlip)) * w.Radius * inverseSpeed;
        w.Spin = SpinAfter(w.Spin, w.MotorTorque - w.Radius * forward, w.BrakeTorque,
            w.Radius * spinStiffness + w.SpinDamping, w.SpinDamping, w.InverseSpinInertia, h);

        _force[2 * i] = forward;
        _force[2 * i + 1] = side;
        w.ForwardImpulse += forward * h;
        w.SideImpulse += side * h;
        w.ForwardSlip = slipAlong * inverseSpeed;
        w.SideSlip = slipAcross * inverseSpeed;
    }

    /// <summary>
    /// Static grip: while the wheel rolls slower than the slip threshold the patch deflection
    /// follows the slip (bounded by what peak grip can hold); faster, it relaxes away.
    /// </summary>
    private static void HoldPatch(ref TyreContact w, float slipAlong, float slipAcross, float rolling, float h)
    {
        if (rolling < MinimumSlipSpeed)
        {
            float limitForward = w.ForwardCurve.ExtremumSlip * MinimumSlipSpeed * PatchTimeConstant;
            float limitSide = w.SideCurve.ExtremumSlip * MinimumSlipSpeed * PatchTimeConstant;
            w.PatchForward = Math.Clamp(w.PatchForward + slipAlong * h, -limitForward, limitForward);
            w.PatchSide = Math.Clamp(w.PatchSide + slipAcross * h, -limitSide, limitSide);
        }
        else
        {
            float keep = MathF.Max(0f, 1f - h * InversePatchTime);
            w.PatchForward *= keep;
            w.PatchSide *= keep;
        }
    }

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

    private void AdvancePatchVelocities(int n, float h)
    {
        for (int a = 0; a < n; a++)
        {
            float change = _drift[a];
            int row = a * n;
            for (int b = 0; b < n; b++)
                change += _response[row + b] * _force[b];
            _velocity[a] += change * h;
        }
    }

    private void FinishWheel(ref TyreContact w, int i)
    {
        if (!float.IsFinite(w.Spin))
            w.Spin = 0f;
    }
}
