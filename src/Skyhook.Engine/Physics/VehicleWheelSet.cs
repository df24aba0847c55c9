using System.Numerics;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The wheels of one rigid body, simulated together in the body's step hook (transforms are synced
/// and forces added there act on the coming step): suspension rays, bump stops, the sub-stepped
/// tyre solve, then one force per wheel on the body at its contact (and the opposite on a ground
/// body that moves).
/// </summary>
internal sealed class VehicleWheelSet : IPhysicsStepHook
{
    private const int StopIterations = 4;
    private const float StopBias = 0.2f;        // share of a bump stop's overlap removed per step
    // A wheel resting on its stop would be let through it for a step whenever it sat exactly on
    // it, and the car would hop: a stop this close to closing (m), and closing this slowly (m/s),
    // takes part in the step. Faster, a landing, it is met once reached, as before.
    private const float StopGap = 0.05f;
    private const float SlowClosing = 0.5f;

    private readonly List<WheelCollider> _wheels = new();
    private readonly TyreSolver _solver = new();
    private readonly WheelGroundQuery _query = new();
    private TyreContact[] _contacts = new TyreContact[4];
    private WheelCollider[] _grounded = new WheelCollider[4];
    private float[] _stopImpulse = new float[4];
    private WheelCollider.SuspensionRay[] _rays = new WheelCollider.SuspensionRay[4];
    private bool _configured;

    private VehicleWheelSet(RigidBody body) => Body = body;

    public RigidBody Body { get; }

    public VehicleSubsteps Substeps { get; private set; } = VehicleSubsteps.Default;

    public int Count => _wheels.Count;

    /// <summary>The set of <paramref name="body"/>, made and hooked on first use.</summary>
    public static VehicleWheelSet For(RigidBody body)
    {
        foreach (var hook in body.StepHooks)
            if (hook is VehicleWheelSet existing)
                return existing;
        var set = new VehicleWheelSet(body);
        body.AddStepHook(set);
        return set;
    }

    public void Add(WheelCollider wheel, VehicleSubsteps? substeps)
    {
        if (!_wheels.Contains(wheel))
            _wheels.Add(wheel);
        if (substeps is { } s)
            Configure(s);
        else if (!_configured)
            Substeps = VehicleSubsteps.Default;
        EnsureCapacity(_wheels.Count);
    }

    public void Remove(WheelCollider wheel)
    {
        _wheels.Remove(wheel);
        if (_wheels.Count != 0)
            return;
        Body.RemoveStepHook(this);
        if (Body.Body is { } b)
            b.DeactivationTime = LibrarySleepDelay;
    }

    public void Configure(VehicleSubsteps substeps)
    {
        Substeps = substeps;
        _configured = true;
    }

    public void BeforePhysicsStep(RigidBody body, float dt)
    {
        if (body.Body is null || _wheels.Count == 0 || !(dt > 0f))
            return;
        KeepAwake(body.Body);
        var motion = MotionOf(body);
        if (!GatherRays())
            return;
        int count = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (!wheel.IsActiveAndEnabled)
                continue;
            if (wheel.Probe(_query, motion, _rays[i], ref _contacts[count]))
                _grounded[count++] = wheel;
            else
                wheel.SpinFree(dt);
        }
        if (count == 0)
            return;

        var contacts = _contacts.AsSpan(0, count);
        SolveBumpStops(contacts, motion, dt);
        _solver.Solve(contacts, motion, dt, Substeps.StepsAt(motion.Velocity.Length()));
        for (int i = 0; i < count; i++)
        {
            ref var c = ref contacts[i];
            _grounded[i].Finish(c, dt);
            ApplyForces(body, _grounded[i], c, dt);
            _grounded[i] = null!;
        }
    }

    // The wheels push the body every step without solver contacts, so the library cannot tell a
    // parked car from a crawling one; a body that falls asleep would lose a whole step of wheel forces.
    private static readonly TimeSpan Never = TimeSpan.FromDays(3650);
    private static readonly TimeSpan LibrarySleepDelay = TimeSpan.FromSeconds(1);

    private static void KeepAwake(Jitter2.Dynamics.RigidBody body)
    {
        if (body.DeactivationTime != Never)
            body.DeactivationTime = Never;
    }

    /// <summary>The suspension rays of the enabled wheels, and the ground candidates around them all.</summary>
    private bool GatherRays()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < _wheels.Count; i++)
        {
            if (!_wheels[i].IsActiveAndEnabled)
                continue;
            var ray = _rays[i] = _wheels[i].Ray();
            var end = ray.Top - ray.Up * ray.Length;
            min = Vector3.Min(min, Vector3.Min(ray.Top, end));
            max = Vector3.Max(max, Vector3.Max(ray.Top, end));
            any = true;
        }
        if (!any)
            return false;
        var margin = new Vector3(1e-3f);
        _query.Begin(Body, min - margin, max + margin);
        return true;
    }

    private static void ApplyForces(RigidBody body, WheelCollider wheel, in TyreContact c, float dt)
    {
        var force = c.Normal * c.Load + (c.Forward * c.ForwardImpulse + c.Side * c.SideImpulse) * (1f / dt);
        if (!body.IsKinematic)
            body.AddForceAtPosition(force, c.Point);
        wheel.GetGroundHit(out var hit);
        if (hit.Collider?.AttachedBody is { } ground && ground != body && ground.IsDynamic)
            ground.AddForceAtPosition(-force, c.Point);
    }

    /// <summary>
    /// Wheels pressed past full compression push rigidly: impulses, found together for all such
    /// wheels, that stop the body closing in on the ground there by the end of the step (and take
    /// back a share of the overlap); wheels just short of it and closing slowly may close the gap
    /// and no more. They add to the load, and so to the grip.
    /// </summary>
    private void SolveBumpStops(Span<TyreContact> contacts, in BodyMotion body, float dt)
    {
        bool any = false;
        for (int i = 0; i < contacts.Length; i++)
            any |= _grounded[i].StopDepth > -StopGap;
        if (!any || body.InverseMass <= 0f)
            return;

        // The body's velocity at the end of the step under gravity and the suspension loads.
        Vector3 force = Vector3.Zero, torque = Vector3.Zero;
        foreach (ref var c in contacts)
        {
            var push = c.Normal * c.Load;
            force += push;
            torque += Vector3.Cross(c.Point - body.CentreOfMass, push);
        }
        var predicted = body with
        {
            Velocity = body.Velocity + (body.Gravity + force * body.InverseMass) * dt,
            AngularVelocity = body.AngularVelocity + body.ApplyInverseInertia(torque) * dt,
        };

        var stop = _stopImpulse.AsSpan(0, contacts.Length);
        stop.Clear();
        for (int iteration = 0; iteration < StopIterations; iteration++)
        {
            for (int i = 0; i < contacts.Length; i++)
            {
                float depth = _grounded[i].StopDepth;
                if (depth <= -StopGap)
                    continue;
                ref var c = ref contacts[i];
                if (depth <= 0f && Vector3.Dot(predicted.VelocityAt(c.Point) - c.GroundVelocity, c.Normal) < -SlowClosing)
                    continue;
                float separating = Vector3.Dot(VelocityAfter(predicted, contacts, stop, c.Point) - c.GroundVelocity, c.Normal);
                // Past the stop, push back a share of the overlap; short of it, let the body close the gap within the step, no further.
                float wanted = depth > 0f ? StopBias * depth / dt : depth / dt;
                float mass = NormalMass(body, c.Point, c.Normal);
                float impulse = MathF.Max(stop[i] + (wanted - separating) * mass, 0f);
                stop[i] = impulse;
            }
        }
        for (int i = 0; i < contacts.Length; i++)
            contacts[i].Load += stop[i] / dt;
    }

    private static Vector3 VelocityAfter(in BodyMotion body, Span<TyreContact> contacts, Span<float> impulses, Vector3 point)
    {
        Vector3 linear = body.Velocity, angular = body.AngularVelocity;
        for (int j = 0; j < contacts.Length; j++)
        {
            if (impulses[j] == 0f)
                continue;
            var push = contacts[j].Normal * impulses[j];
            linear += push * body.InverseMass;
            angular += body.ApplyInverseInertia(Vector3.Cross(contacts[j].Point - body.CentreOfMass, push));
        }
        return linear + Vector3.Cross(angular, point - body.CentreOfMass);
    }

    private static float NormalMass(in BodyMotion body, Vector3 point, Vector3 normal)
    {
        var arm = Vector3.Cross(point - body.CentreOfMass, normal);
        float k = body.InverseMass + Vector3.Dot(arm, body.ApplyInverseInertia(arm));
        return k > 0f ? 1f / k : 0f;
    }

    private static BodyMotion MotionOf(RigidBody rb)
    {
        var b = rb.Body!;
        bool moves = rb.IsDynamic;
        var gravity = rb.UseGravity ? rb.Runtime.Physics.Gravity : Vector3.Zero;
        return new BodyMotion(
            b.Position.ToV(),
            b.Velocity.ToV(),
            b.AngularVelocity.ToV(),
            moves ? 1f / rb.Mass : 0f,
            moves ? ToMatrix(b.Data.InverseInertiaWorld) : default,
            moves ? gravity : Vector3.Zero);
    }

    private static Matrix4x4 ToMatrix(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0f,
        m.M12, m.M22, m.M23, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);

    private void EnsureCapacity(int count)
    {
        if (_contacts.Length >= count)
            return;
        int size = Math.Max(count, _contacts.Length * 2);
        Array.Resize(ref _contacts, size);
        Array.Resize(ref _grounded, size);
        Array.Resize(ref _stopImpulse, size);
        Array.Resize(ref _rays, size);
    }
}
