/*
 * Provides the scene that the physics tests share: a fresh Runtime with its physics world, helpers
 * that create static and dynamic shapes, and Steps to advance it. Static helpers add only a
 * collider, while dynamic ones add the collider first and then finish through AddBody.
 * ReportRecorder is added to an object under test, and its overridden hooks gather counts and
 * details that the test reads after stepping.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>A runtime with a physics world and helpers to build bodies and ground.</summary>
internal sealed class PhysicsTestWorld
{
    /// <summary>
    /// Null settings are handed on to AddPhysics as they are; a test passes its own to change how
    /// the world is set up.
    /// </summary>
    public PhysicsTestWorld(PhysicsSettings? settings = null)
    {
        Runtime = new Runtime();
        Physics = Runtime.AddPhysics(settings);
    }

    public Runtime Runtime { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// The box is 1 m thick and centred half a metre below topY, so its upper face is exactly at
    /// topY: the default 0 puts the centre at -0.5.
    /// </summary>
    public BoxCollider Ground(float friction = 0.6f, float topY = 0f, float size = 400f)
    {
        var o = Runtime.CreateObject("Ground");
        o.Node.Position = new Vector3(0f, topY - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Friction = friction;
        return box;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var o = Runtime.CreateObject(name);
        o.Node.Position = position;
        o.Node.Rotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public RigidBody DynamicBox(string name, Vector3 position, Vector3 size, float mass, float friction = 0.6f, SceneNode? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Node.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
        return AddBody(o, mass);
    }

    public RigidBody DynamicSphere(string name, Vector3 position, float radius, float mass, float friction = 0.6f)
    {
        var o = Runtime.CreateObject(name);
        o.Node.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.Friction = friction;
        return AddBody(o, mass);
    }

    // Test bodies keep their spin: no angular drag unless a test sets one.
    public static RigidBody AddBody(SceneObject o, float mass)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Runs whole runtime frames; tests that count steps, such as the hinge break, rely on one
    /// frame making one physics step.
    /// </summary>
    public void Steps(int n) => Runtime.RunFrames(n);
}

/// <summary>Counts and keeps the reports its object receives.</summary>
internal sealed class ReportRecorder : Component
{
    public int CollisionEnters;
    public int CollisionStays;
    public int TriggerEnters;
    public int TriggerStays;
    public int TriggerExits;
    public int JointBreaks;
    public float LastBreakForce;
    /// <summary>
    /// Enter and stay reports share this list in order of arrival, and the Enter flag tells them
    /// apart.
    /// </summary>
    public readonly List<(Vector3 RelativeVelocity, Vector3 Normal, Vector3 Impulse, Collider Other, bool Enter)> Collisions = new();
    public readonly List<string> TriggerLog = new();
    /// <summary>
    /// Holds the frame number of each stay report, so gaps or repeats between frames can be seen.
    /// </summary>
    public readonly List<long> StayFrames = new();

    protected override void OnCollisionEnter(Collision c)
    {
        CollisionEnters++;
        // The normal comes from the first contact; a report without contacts stores a zero vector
        // instead of asking for one that is not there.
        Collisions.Add((c.RelativeVelocity, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.Impulse, c.Collider, true));
    }

    protected override void OnCollisionStay(Collision c)
    {
        CollisionStays++;
        StayFrames.Add(Time.FrameNumber);
        Collisions.Add((c.RelativeVelocity, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.Impulse, c.Collider, false));
    }

    /// <summary>
    /// Enters and exits go to the same log, which keeps their order across several triggers,
    /// something the counters cannot show.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { TriggerEnters++; TriggerLog.Add("enter " + other.Name); }

    protected override void OnTriggerStay(Collider other) => TriggerStays++;

    protected override void OnTriggerExit(Collider other) { TriggerExits++; TriggerLog.Add("exit " + other.Name); }

    protected override void OnJointBreak(float breakForce) { JointBreaks++; LastBreakForce = breakForce; }
}
