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
        r.ImpulseOnB = Vector3.Zero;
        r.Fresh = true;
        r.Ended = false;
        r.Key1 = data.Key.Key1;
        r.Key2 = data.Key.Key2;
        _contactIndex[arbiter] = r;
        _contacts.Add(r);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (_contactIndex.Remove(arbiter, out var r))
            r.Ended = true;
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
            r.ImpulseOnB = Vector3.Zero;
            r.HeldCount = 0;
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
                r.Arbiter = null!;
                r.A = r.B = null!;
                _contactPool.Push(r);
                continue;
            }
            _contacts[w++] = r;
        }
        _contacts.RemoveRange(w, _contacts.Count - w);
        _orderedContacts = _contacts.Count;
    }

    private void CaptureApproachVelocities()
    {
        foreach (var r in _contacts)
        {
            if (r.Ended)
                continue;
            r.VelocityA = r.Arbiter.Body1.Velocity.ToV();
            r.VelocityB = r.Arbiter.Body2.Velocity.ToV();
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
    }

    private void ForgetContactsOf(RigidBody rb)
    {
        foreach (var r in _contacts)
            if (!r.Ended && (r.A.Host == rb || r.B.Host == rb))
                EndRecord(r);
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
            if ((r.Arbiter.Handle.Data.UsageMask & 0xF) == 0 && r.HeldCount == 0)
                continue; // no contact point at all this step; report when it has one
            bool enter = r.Fresh;
            r.Fresh = false;
            Deliver(r, ownIsB: true, enter);
            if (!r.Ended && StillTouching(r))
                Deliver(r, ownIsB: false, enter);
        }
        CompactContacts();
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
        if ((r.Arbiter.Handle.Data.UsageMask & 0xF) != 0)
        {
            c.ContactCount = ReadContacts(r, c.ContactBuffer, sign);
            return;
        }
        // Touched and parted within the step: the points of its last contact.
        for (int i = 0; i < r.HeldCount; i++)
        {
            var held = r.Held[i];
            c.SetContact(i, held with { Normal = held.Normal * sign });
        }
        c.ContactCount = r.HeldCount;
    }
}
