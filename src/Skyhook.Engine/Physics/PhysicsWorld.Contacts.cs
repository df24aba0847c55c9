using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Skyhook.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

// Collision reports. The library keeps one arbiter per touching shape pair; each becomes one
// collider-pair record here. Enter is reported in the step the arbiter appears, stay in every
// later step while it lives (also while both bodies sleep: the arbiter survives sleep).
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Arbiter, ContactRecord> _contactIndex = new();
    private readonly List<ContactRecord> _contacts = new();
    private readonly Stack<ContactRecord> _contactPool = new();
    private readonly Collision _collision = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    // A swept body is stopped by a predicted contact before it touches: the library drops that
    // contact's points once the step is solved, so it ends without having been reported. Such a
    // contact waits here, with the approach, the impulse and the points of its step. When the
    // touch follows as a new contact of the same pair, that one takes them over and the impact is
    // reported once, as hard as it was; when the body stopped short and nothing follows, the
    // waiting contact is reported itself.
    private readonly Dictionary<(ulong, ulong), ContactRecord> _unreported = new();
    private readonly List<ContactRecord> _unreportedDue = new();

    private const int UnreportedSteps = 2; // steps a predicted contact waits for the touch

    private sealed class ContactRecord
    {
        public Arbiter Arbiter = null!;
        public Collider A = null!; // owner of the arbiter's first body's shape
        public Collider B = null!;
        public Vector3 ImpulseOnB;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public bool Fresh;
        public bool Ended;
        public bool Waiting; // a predicted contact that ended unreported, kept in _unreported
        public bool Listed;  // still in _contacts: the next compaction, not Recycle, returns it to the pool
        public long EndedStep;
        public ulong Key1; // the two shape ids, for a report order that does not depend on threads
        public ulong Key2;
        // The contact points of the last sub-step that had any, with normals from body 1 toward
        // body 2: a hard bounce can end its contact within the step it began, before the report.
        public readonly ContactPoint[] Held = new ContactPoint[4];
        public int HeldCount;
    }

    // A delegate made once: sorting a span with it allocates nothing.
    private static readonly Comparison<ContactRecord> ContactOrder = static (a, b) =>
    {
        int c = a.Key1.CompareTo(b.Key1);
        return c != 0 ? c : a.Key2.CompareTo(b.Key2);
    };
    private int _orderedContacts;

    /// <summary>Collider pairs in contact right now (each reported to both sides).</summary>
    public int ContactPairCount => _contactIndex.Count;

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (_contactIndex.TryGetValue(arbiter, out var known))
        {
            if (StillTouching(known))
                return;
            EndRecord(known); // a pooled arbiter taken again for another pair
        }
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var first) || !_shapeOwners.TryGetValue(data.Key.Key2, out var second))
            return;
        // Keep A on the arbiter's first body whatever the id order.
        if (HostBody(first) != arbiter.Body1)
            (first, second) = (second, first);
        data.Friction = 0.5f * (first.Friction + second.Friction);
        data.Restitution = MathF.Max(first.Bounciness, second.Bounciness);
        var r = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactRecord();
        r.Arbiter = arbiter;
        r.A = first;
        r.B = second;
        // The approach: how the bodies came into the step in which they met.
        r.VelocityA = StepStartVelocity(arbiter.Body1);
        r.VelocityB = StepStartVelocity(arbiter.Body2);
        r.ImpulseOnB = Vector3.Zero;
        r.HeldCount = 0;
        r.Waiting = false;
        r.Key1 = data.Key.Key1;
        r.Key2 = data.Key.Key2;
        if (_unreported.Remove((r.Key1, r.Key2), out var earlier))
        {
            r.VelocityA = earlier.VelocityA;
            r.VelocityB = earlier.VelocityB;
            r.ImpulseOnB = earlier.ImpulseOnB;
            Recycle(earlier);
        }
        r.Fresh = true;
        r.Ended = false;
        _contactIndex[arbiter] = r;
        r.Listed = true;
        _contacts.Add(r);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_contactIndex.Remove(arbiter, out var r))
            return;
        r.Ended = true;
        if (!r.Fresh || r.HeldCount == 0 || r.ImpulseOnB == Vector3.Zero)
            return; // reported already, or it never pushed
        r.Waiting = true;
        r.EndedStep = StepCount;
        r.Arbiter = null!; // the library reuses it
        if (_unreported.Remove((r.Key1, r.Key2), out var older))
            Recycle(older);
        _unreported[(r.Key1, r.Key2)] = r;
    }

    // A record that ended in this step is still in _contacts: pooled now it could be handed out
    // again before the compaction, which would pool it a second time and give two pairs one record.
    private void Recycle(ContactRecord r)
    {
        r.Waiting = false;
        if (r.Listed)
            return;
        r.Arbiter = null!;
        r.A = r.B = null!;
        _contactPool.Push(r);
    }

    // A contact that held the bodies apart without touching: every point it had kept a gap.
    private static bool OnlyPredicted(ContactRecord r)
    {
        for (int i = 0; i < r.HeldCount; i++)
            if (r.Held[i].Separation <= 0f)
                return false;
        return r.HeldCount > 0;
    }

    private static JBody? HostBody(Collider c) => c.Host?.Body ?? c.StaticBody;

    // The library drops arbiters without an end report when it clears a body's contacts (a
    // teleport, a change to kinematic, a removed shape) and may hand the same object to another
    // pair later: a record is live only while its arbiter still joins its own two shapes.
    private static bool StillTouching(ContactRecord r)
    {
        var handle = r.Arbiter.Handle;
        if (handle.IsZero)
            return false;
        ref var data = ref handle.Data;
        return data.Key.Key1 == r.Key1 && data.Key.Key2 == r.Key2;
    }

    private void BeginContactStep()
    {
        foreach (var r in _contacts)
            if (!r.Ended && !StillTouching(r))
                EndRecord(r);
        CompactContacts();
        foreach (var r in _contacts)
        {
            if (!r.Fresh)
            {
                // A contact not yet reported keeps gathering its impact until it is.
                r.ImpulseOnB = Vector3.Zero;
                r.HeldCount = 0;
            }
            // Friction and bounciness written during a contact apply from the next step.
            ref var data = ref r.Arbiter.Handle.Data;
            data.Friction = 0.5f * (r.A.Friction + r.B.Friction);
            data.Restitution = MathF.Max(r.A.Bounciness, r.B.Bounciness);
        }
    }

    private void CompactContacts()
    {
        int w = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            if (r.Ended)
            {
                r.Listed = false;
                if (!r.Waiting)
                    Recycle(r);
                continue;
            }
            _contacts[w++] = r;
        }
        _contacts.RemoveRange(w, _contacts.Count - w);
        _orderedContacts = _contacts.Count;
    }

    // The velocities with which the bodies came into the step: the sweep of fast bodies already
    // resolves their impacts inside the library's collision pass, before the first sub-step.
    private void RememberStepStartVelocities()
    {
        foreach (var rb in _bodies)
            rb.StepStartVelocity = rb.Body!.Velocity.ToV();
    }

    private static Vector3 StepStartVelocity(JBody body) =>
        body.Tag is RigidBody rb ? rb.StepStartVelocity : body.Velocity.ToV();

    // Continuing contacts report the velocities of their latest step; a new one keeps its approach
    // until it is reported (a swept contact may be reported a step after the bodies met).
    private void CaptureApproachVelocities()
    {
        foreach (var r in _contacts)
        {
            if (r.Ended || r.Fresh)
                continue;
            r.VelocityA = StepStartVelocity(r.Arbiter.Body1);
            r.VelocityB = StepStartVelocity(r.Arbiter.Body2);
        }
    }

    private void AccumulateContactImpulses()
    {
        foreach (var r in _contacts)
        {
            if (r.Ended)
                continue;
            ref var data = ref r.Arbiter.Handle.Data;
            for (int i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0)
                    continue;
                ref var c = ref Unsafe.Add(ref data.Contact0, i);
                r.ImpulseOnB += (c.Normal * c.Impulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2).ToV();
            }
            if ((data.UsageMask & 0xF) != 0)
                r.HeldCount = ReadContacts(r, r.Held, sign: 1f);
        }
    }

    // The arbiter's live contact points, normals turned by sign (1: from body 1 toward body 2).
    private static int ReadContacts(ContactRecord r, ContactPoint[] into, float sign)
    {
        ref var data = ref r.Arbiter.Handle.Data;
        var p1 = r.Arbiter.Body1.Position.ToV();
        var p2 = r.Arbiter.Body2.Position.ToV();
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
                continue;
            ref var k = ref Unsafe.Add(ref data.Contact0, i);
            var a = p1 + k.RelativePosition1.ToV();
            var b = p2 + k.RelativePosition2.ToV();
            var normal = k.Normal.ToV();
            float separation = -Vector3.Dot(a - b, normal);
            into[n++] = new ContactPoint((a + b) * 0.5f, normal * sign, separation);
        }
        return n;
    }

    private void ForgetContactsOf(Collider c)
    {
        foreach (var r in _contacts)
            if (!r.Ended && (r.A == c || r.B == c))
                EndRecord(r);
        ForgetUnreported(r => r.A == c || r.B == c);
    }

    private void ForgetContactsOf(RigidBody rb)
    {
        foreach (var r in _contacts)
            if (!r.Ended && (r.A.Host == rb || r.B.Host == rb))
                EndRecord(r);
        ForgetUnreported(r => r.A.Host == rb || r.B.Host == rb);
    }

    // Structural changes only (a collider or body leaves the world); not a per-step path.
    private void ForgetUnreported(Func<ContactRecord, bool> involves)
    {
        if (_unreported.Count == 0)
            return;
        foreach (var r in _unreported.Values.Where(involves).ToArray())
        {
            _unreported.Remove((r.Key1, r.Key2));
            Recycle(r);
        }
    }

    private void EndRecord(ContactRecord r)
    {
        r.Ended = true;
        if (_contactIndex.TryGetValue(r.Arbiter, out var indexed) && indexed == r)
            _contactIndex.Remove(r.Arbiter);
    }

    private void ReportContacts()
    {
        // New contacts arrive in the order the narrow phase made them, which differs when it runs
        // on several threads: sort them by shape ids so reports come in the same order every run.
        if (_orderedContacts < _contacts.Count)
            CollectionsMarshal.AsSpan(_contacts)[_orderedContacts..].Sort(ContactOrder);
        int count = _contacts.Count; // reports may add records (a body enabled in a callback); those wait a step
        for (int i = 0; i < count; i++)
        {
            var r = _contacts[i];
            if (r.Ended)
                continue;
            if (!StillTouching(r))
            {
                EndRecord(r); // cleared by a callback of an earlier report (a teleport, say)
                continue;
            }
            if ((r.Arbiter.Handle.Data.UsageMask & 0xF) == 0 && (r.HeldCount == 0 || r.Fresh && OnlyPredicted(r)))
                continue; // no contact point at all this step, or only a predicted one; report when it touches
            bool enter = r.Fresh;
            r.Fresh = false;
            Deliver(r, ownIsB: true, enter);
            if (!r.Ended && StillTouching(r))
                Deliver(r, ownIsB: false, enter);
        }
        ReportStoppedShort();
        CompactContacts();
    }

    // Predicted contacts that stopped a body short of touching, with no touch after them.
    private void ReportStoppedShort()
    {
        if (_unreported.Count == 0)
            return;
        _unreportedDue.Clear();
        foreach (var r in _unreported.Values)
            if (StepCount - r.EndedStep >= UnreportedSteps)
                _unreportedDue.Add(r);
        if (_unreportedDue.Count > 1)
            CollectionsMarshal.AsSpan(_unreportedDue).Sort(ContactOrder);
        // All are taken out before any is reported: a report's callback may remove a collider
        // (a part breaking off), which would recycle the ones still waiting under this loop.
        foreach (var r in _unreportedDue)
            _unreported.Remove((r.Key1, r.Key2));
        foreach (var r in _unreportedDue)
        {
            if (r.A.IsAlive && r.B.IsAlive)
                Deliver(r, ownIsB: true, enter: true);
            if (r.A.IsAlive && r.B.IsAlive)
                Deliver(r, ownIsB: false, enter: true);
            Recycle(r);
        }
    }

    private void Deliver(ContactRecord r, bool ownIsB, bool enter)
    {
        var own = ownIsB ? r.B : r.A;
        var other = ownIsB ? r.A : r.B;
        var target = ReportObject(own);
        if (!target.ActiveInHierarchy || target.IsDestroyPending)
            return;
        FillCollision(r, ownIsB, own, other);
        Action<Component, Collision> call = enter
            ? static (c, collision) => c.RunOnCollisionEnter(collision)
            : static (c, collision) => c.RunOnCollisionStay(collision);
        Notify(target, _collision, call, "a collision report");
    }

    private void FillCollision(ContactRecord r, bool ownIsB, Collider own, Collider other)
    {
        float sign = ownIsB ? 1f : -1f;
        var c = _collision;
        c.ThisCollider = own;
        c.Collider = other;
        c.Body = other.Host;
        c.RelativeVelocity = ownIsB ? r.VelocityA - r.VelocityB : r.VelocityB - r.VelocityA;
        c.Impulse = r.ImpulseOnB * sign;
        if (r.Arbiter is not null && (r.Arbiter.Handle.Data.UsageMask & 0xF) != 0)
        {
            c.ContactCount = ReadContacts(r, c.ContactBuffer, sign);
            return;
        }
        // Touched and parted within the step, or stopped short by a predicted contact: the points of its last contact.
        for (int i = 0; i < r.HeldCount; i++)
        {
            var held = r.Held[i];
            c.SetContact(i, held with { Normal = held.Normal * sign });
        }
        c.ContactCount = r.HeldCount;
    }
}
