using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

// Which bodies the library sweeps in a step (continuous collision). A body whose fastest point
// moves further in one step than a quarter of its own thinnest dimension, or than 0.25 m (half the
// thinnest walls and barriers built), can end a step past the middle of a thin wall and be pushed
// out on the far side. Such a body is swept in the steps in which its straight-line motion meets
// something. Most fast steps meet nothing (a car running along the ground, flying, leaving a
// ramp), and the library's sweep is not cheap: with every fast car swept, the vehicle workload's
// narrow phase took three times as long (11 to 35 us a step for 10 cars); this check costs about
// 0.1 us a car. Measured: comparing the travel along the body's own axes with its length and
// width instead let a car through a 0.6 m barrier at 30 m/s; what a body can cross depends on
// how thin the wall is.
public sealed partial class PhysicsWorld
{
    private const float SweepShare = 0.25f;
    private const float SweepFreeTravel = 0.25f; // m per step

    private readonly List<IDynamicTreeProxy> _sweepCandidates = new();

    private static void SetSweepLimits(RigidBody rb, in JBoundingBox bounds)
    {
        var size = (bounds.Max - bounds.Min).ToV();
        if (!(size.X >= 0f))
        {
            rb.SweepTravel = SweepFreeTravel; // no solid collider measured: as for anything else
            rb.SweepRadius = 0.5f;
            return;
        }
        float thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        rb.SweepTravel = MathF.Min(SweepShare * MathF.Max(thinnest, 0.01f), SweepFreeTravel);
        var far = Vector3.Max(Vector3.Abs(bounds.Min.ToV()), Vector3.Abs(bounds.Max.ToV()));
        rb.SweepRadius = far.Length();
    }

    /// <summary>Turns the library's sweep on for the fast bodies that meet something this step and off for the others.</summary>
    private void UpdateSweeps(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.CollisionDetection != CollisionDetectionMode.ContinuousWhenFast || rb.IsKinematic)
                continue;
            var body = rb.Body!;
            if (!body.IsActive)
            {
                body.EnableCcd = false;
                continue;
            }
            float speed = body.Velocity.Length() + body.AngularVelocity.Length() * rb.SweepRadius;
            body.EnableCcd = speed * dt > rb.SweepTravel && MeetsSomethingThisStep(body, dt);
        }
    }

    // The body's solid shapes moved in a straight line over the step, against everything solid
    // their path's box touches (other bodies moving too).
    private bool MeetsSomethingThisStep(JBody body, float dt)
    {
        var motion = body.Velocity * dt;
        foreach (var shape in body.Shapes)
        {
            if (shape is IColliderShape { Owner.IsTrigger: true })
                continue;
            var box = shape.WorldBoundingBox;
            var path = new JBoundingBox(JVector.Min(box.Min, box.Min + motion), JVector.Max(box.Max, box.Max + motion));
            _sweepCandidates.Clear();
            World.DynamicTree.Query(_sweepCandidates, path);
            foreach (var proxy in _sweepCandidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == body)
                    continue;
                if (other is IColliderShape { Owner.IsTrigger: true } || !_filters.Filter(shape, other))
                    continue;
                var otherBody = other.RigidBody;
                var otherMotion = otherBody.Velocity * dt;
                if (NarrowPhase.Sweep(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position,
                        motion, otherMotion, out _, out _, out _, out float lambda) && lambda <= 1f)
                    return true;
            }
        }
        return false;
    }
}
