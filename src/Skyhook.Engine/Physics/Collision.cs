using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A contact report as seen by one side. Relative velocity is the other body's velocity minus the
/// receiver's (it points into the receiver on impact); normals point from the other collider toward
/// the receiver; the impulse (N s) is the total the contact gave the receiver during the step.
/// The engine reuses this object between reports: copy what you keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The receiver's collider that touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for static geometry.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject Object => Body?.Object ?? Collider.Object;

    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact point(s).");
        return _contacts[index];
    }

    internal void SetContact(int index, in ContactPoint p) => _contacts[index] = p;

    internal ContactPoint[] ContactBuffer => _contacts;

    /// <summary>
    /// Fills a report by hand, for code that replays or forwards a contact (tools, tests); the
    /// engine fills its own. At most four contact points are kept.
    /// </summary>
    public void Set(Collider thisCollider, Collider other, RigidBody? otherBody, Vector3 relativeVelocity, Vector3 impulse, ReadOnlySpan<ContactPoint> contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Body = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        int n = Math.Min(contacts.Length, _contacts.Length);
        contacts[..n].CopyTo(_contacts);
        ContactCount = n;
    }
}
