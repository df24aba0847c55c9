/*
 * Keeps a count per body pair of requests not to collide, and breaks joints whose load passes
 * their limits. Loads are measured per substep: substep 0 starts a new peak and later ones can
 * only raise it. The break check compares those peaks with the limits, so it relies on the
 * measuring having run first.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

// Joint collision exclusion, load measurement and breaking.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, int> _ignoredPairs = new();
    private readonly List<Joint> _breaking = new();

    internal void IgnoreCollision(RigidBody a, RigidBody b)
    {
        var key = PairOf(a, b);
        // Two calls for one pair count 2; one release leaves 1, and the pair stays ignored until
        // the second removes the key.
        _ignoredPairs[key] = _ignoredPairs.GetValueOrDefault(key) + 1;
        a.Body?.ClearContactCache();
        b.Body?.ClearContactCache();
        ForgetContactsBetween(a, b);
    }

    internal void StopIgnoringCollision(RigidBody a, RigidBody b)
    {
        var key = PairOf(a, b);
        if (!_ignoredPairs.TryGetValue(key, out int n))
            return;
        if (n <= 1)
            _ignoredPairs.Remove(key);
        else
            _ignoredPairs[key] = n - 1;
    }

    internal bool CollisionIgnored(RigidBody a, RigidBody b) =>
        _ignoredPairs.Count > 0 && _ignoredPairs.ContainsKey(PairOf(a, b));

    /// <summary>
    /// The smaller id takes the high 32 bits, so ids (7, 3) and (3, 7) give the same key.
    /// </summary>
    private static ulong PairOf(RigidBody a, RigidBody b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void ForgetContactsBetween(RigidBody a, RigidBody b)
    {
        foreach (var r in _contacts)
            if (!r.Ended && ((r.A.Host == a && r.B.Host == b) || (r.A.Host == b && r.B.Host == a)))
                EndRecord(r);
    }

    private void AccumulateJointImpulses()
    {
        if (_joints.Count == 0)
            return;
        float inv = 1f / _substepDt;
        foreach (var j in _joints)
        {
            if (!j.Built)
                continue;
            j.MeasureLoad(inv, out float force, out float torque);
            if (_substepIndex == 0)
            {
                j.PeakForce = force;
                j.PeakTorque = torque;
            }
            else
            {
                j.PeakForce = MathF.Max(j.PeakForce, force);
                j.PeakTorque = MathF.Max(j.PeakTorque, torque);
            }
        }
    }

    private void CheckJointBreaks(float substepDt)
    {
        // Breaking runs component callbacks and destroys joints, so they are gathered first, not
        // broken while _joints is being walked. A load equal to its limit holds, and an infinite
        // limit never breaks.
        _breaking.Clear();
        foreach (var j in _joints)
            if (j.Built && !j.Broken && (j.PeakForce > j.BreakForce || j.PeakTorque > j.BreakTorque))
                _breaking.Add(j);
        foreach (var j in _breaking)
            Break(j);
        _breaking.Clear();
    }

    private void Break(Joint j)
    {
        j.Broken = true;
        // Handlers receive this force limit, not the measured load, also when torque broke the
        // joint.
        float limit = j.BreakForce;
        j.ReleaseConstraints();
        Notify(j.Object, limit, static (c, force) => c.RunOnJointBreak(force), "OnJointBreak");
        _runtime.Destroy(j);
    }
}
