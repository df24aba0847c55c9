using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Damage;

/// <summary>
/// A body part that hits can knock loose: a hood, a door, a bumper, a trunk lid. The vehicle's
/// damage controller hands it the force of each hit near one of its check points; once enough has
/// arrived it becomes a body of its own hanging on a hinge (one of its layouts, picked at random),
/// and the glass and lights mounted on it break. It falls off when the hinge breaks, when the
/// hinge is dragged away from its mount, or, for hinges that react to speed, when the car is
/// driven fast for long enough. A repair puts it back.
/// </summary>
public class DetachableObject : Component
{
    /// <summary>Hinge drift, squared m, beyond which the part counts as torn off (0.5 m).</summary>
    public const float MaxHingeDriftSquared = 0.25f;

    public float Mass = 0.1f; // kg of the part's own body once loose; also taken off the car's body
    public float Drag; // 1/s, linear drag of the loose body
    public float AngularDrag = 0.05f; // 1/s, angular drag of the loose body
    public float LooseForce = 1f; // force needed to loosen the part; 0: loose from the start; negative: never by damage
    public float BreakForce = 25f; // N at which the hinge breaks
    public PartJoint[] Joints = []; // possible hinge layouts; empty: no hinge, the part falls off at once
    public Vector3[] DamageCheckPoints = [Vector3.Zero]; // part's local space: where hits are measured from
    public bool UseLoseHealth = true; // forces add up; false: one force must reach LooseForce
    public bool DisableCollidersBeetwenLoseAndDetach; // switch the part's colliders off while it hangs loose

    [NonSerialized] private bool ChildsIsDestroyed;
    [NonSerialized] private DamageableObject[] DestroyableChilds = [];
    [NonSerialized] private Dictionary<Collider, bool> CollidersWithState = new();
    [NonSerialized] private SceneNode TR = null!;
    [NonSerialized] private RigidBody? RB;
    [NonSerialized] private RigidBody? ParentBody;
    [NonSerialized] private VehicleDamageController? VehicleDamageController;
    [NonSerialized] private VehicleController? Vehicle;
    [NonSerialized] private Vector3 OnStartJointPos;
    [NonSerialized] private float LooseHealth;
    [NonSerialized] private PartJoint chosenJoint;
    [NonSerialized] private float DetachTimer;
    [NonSerialized] private Quaternion InitialRot = Quaternion.Identity;
    [NonSerialized] private SceneNode? InitialParent;
    [NonSerialized] private bool IsSetUp;

    /// <summary>The part hangs loose (or has fallen off).</summary>
    [field: NonSerialized] public bool IsLoose { get; private set; }

    /// <summary>The part has fallen off.</summary>
    [field: NonSerialized] public bool IsDetached { get; private set; }

    /// <summary>The hinge made when the part came loose.</summary>
    [field: NonSerialized] public HingeJoint? Hinge { get; private set; }

    /// <summary>Local position before the first frame.</summary>
    [field: NonSerialized] public Vector3 InitialPos { get; private set; }

    /// <summary>Force still needed to loosen the part.</summary>
    public float RemainingLooseForce => LooseHealth;

    /// <summary>The hinge layout in use while loose.</summary>
    public PartJoint ChosenJoint => chosenJoint;

    /// <summary>Seconds spent above the hinge's detach speed.</summary>
    public float DetachTimerSeconds => DetachTimer;

    public event Action? OnLoseAction;
    public event Action? OnDetachAction;

    protected override void Start() => SetUp();

    /// <summary>Finds what the part needs; runs before its first frame, or earlier when the damage controller asks first.</summary>
    internal void SetUp()
    {
        if (IsSetUp)
            return;
        IsSetUp = true;
        TR = Node;
        DestroyableChilds = GetComponentsInChildren<DamageableObject>().ToArray();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
            CollidersWithState[c] = c.Enabled;
        ParentBody = TR.GetTopmostParentComponent<RigidBody>();
        VehicleDamageController = TR.Parent?.Object.GetComponentInParent<VehicleDamageController>();
        if (VehicleDamageController.Exists())
            Vehicle = VehicleDamageController.GetComponent<VehicleController>();
        InitialPos = TR.LocalPosition;
        InitialRot = TR.LocalRotation;
        InitialParent = TR.Parent;
        LooseHealth = LooseForce;
        if (LooseForce == 0f)
            SetAsLoose();
    }

    /// <summary>Takes the force of a hit that reached one of the check points.</summary>
    public void SetDamageForce(float force)
    {
        if (IsLoose || LooseForce <= 0f)
            return;
        if (UseLoseHealth)
        {
            LooseHealth -= force;
            if (LooseHealth <= 0f)
                SetAsLoose();
        }
        else if (force >= LooseForce)
        {
            SetAsLoose();
        }
    }

    /// <summary>The part comes loose: a body of its own, on a hinge to the car when it has a layout.</summary>
    public void SetAsLoose()
    {
        if (IsLoose)
            return;
        IsLoose = true;
        RB = LiveBodyOnPart() ?? Object.AddComponent<RigidBody>();
        RB.Mass = Mass;
        RB.Drag = Drag;
        RB.AngularDrag = AngularDrag;
        // The body turns about the part itself, not about the node's origin (the car's, for a
        // panel modelled in the car's frame).
        RB.CenterOfMass = PartCentre();
        if (DisableCollidersBeetwenLoseAndDetach)
            foreach (var c in CollidersWithState.Keys)
                if (c.Exists())
                    c.Enabled = false;

        if (ParentBody.Exists())
        {
            ParentBody.Mass -= Mass;
            var centre = TR.TransformPoint(RB.CenterOfMass);
            RB.Velocity = ParentBody.GetPointVelocity(centre);
            RB.AngularVelocity = ParentBody.AngularVelocity;
            if (Joints.Length > 0)
                MountHinge(Joints[Runtime.Random.Range(0, Joints.Length)]);
        }
        else
        {
            TR.SetParent(null, keepWorldPose: true);
        }
        OnLoseAction.SafeInvoke();
    }

    private void MountHinge(PartJoint layout)
    {
        chosenJoint = layout;
        var hinge = Object.AddComponent<HingeJoint>();
        Hinge = hinge;
        var anchorWorld = TR.TransformPoint(layout.hingeAnchor);
        hinge.Anchor = layout.hingeAnchor;
        hinge.Axis = layout.hingeAxis;
        // Where the anchor sits on the car now, so the part hangs from the spot it was mounted at.
        hinge.ConnectedAnchor = ParentBody!.Node.InverseTransformPoint(anchorWorld);
        hinge.EnableCollision = false;
        hinge.UseLimits = layout.useLimits;
        hinge.Limits = new JointLimits(layout.minLimit, layout.maxLimit, layout.bounciness);
        hinge.UseSpring = layout.useSpring;
        hinge.Spring = new JointSpring(layout.springForce, layout.springDamper, layout.springTargetPosition);
        hinge.BreakForce = BreakForce;
        hinge.BreakTorque = float.PositiveInfinity;
        hinge.ConnectedBody = ParentBody;
        if (TR.Parent is { } parent)
            OnStartJointPos = parent.InverseTransformPoint(anchorWorld);
    }

    protected override void Update()
    {
        if (!IsLoose)
            return;
        KillMounted();

        bool hinged = HingeIsLive;
        bool drifted = !hinged || HingeDrifted();
        if (hinged && chosenJoint.UseDetachSpeed && Vehicle.Exists())
        {
            float speed = Vehicle.CurrentSpeed;
            float a = chosenJoint.maxDetachSpeed > 0f ? Math.Clamp(speed / chosenJoint.maxDetachSpeed, 0f, 1f) : 0f;
            int pushed = chosenJoint.carDirection * Vehicle.VehicleDirection;
            float force = chosenJoint.springForce + (chosenJoint.springForceMaxSpeed - chosenJoint.springForce) * a;
            float target = pushed >= 0 ? chosenJoint.springTargetPositionMaxSpeed : chosenJoint.springTargetPosition;
            Hinge!.Spring = new JointSpring(force, chosenJoint.springDamper, target);
            Hinge.UseSpring = true;
            if (speed > chosenJoint.maxDetachSpeed && pushed >= 0)
            {
                DetachTimer += Time.DeltaTime;
                if (DetachTimer >= chosenJoint.DetachTime || drifted)
                    OnJointBreak();
                return;
            }
            DetachTimer = 0f;
        }
        if (drifted)
            OnJointBreak();
    }

    // The hinge has been dragged more than half a metre from where it was mounted.
    private bool HingeDrifted()
    {
        if (TR.Parent is not { } parent)
            return false;
        var mount = parent.TransformPoint(OnStartJointPos);
        var anchor = TR.TransformPoint(chosenJoint.hingeAnchor);
        return Vector3.DistanceSquared(mount, anchor) > MaxHingeDriftSquared;
    }

    // Once after coming loose. A hinge can break in the very step after, before the first
    // per-frame check: the glass and lamps on the part go with it then.
    private void KillMounted()
    {
        if (ChildsIsDestroyed)
            return;
        ChildsIsDestroyed = true;
        foreach (var child in DestroyableChilds)
            if (child.Exists())
                child.Kill();
    }

    /// <summary>The part falls off: the hinge goes, every collider switches on, and it leaves the car.</summary>
    public void OnJointBreak()
    {
        KillMounted();
        Enabled = false;
        IsDetached = true;
        if (Hinge is not null)
        {
            RemoveHinge();
            if (RB.Exists())
                RB.Velocity *= 0.5f;
        }
        foreach (var c in CollidersWithState.Keys)
            if (c.Exists())
                c.Enabled = true;
        TR.SetParent(null, keepWorldPose: true);
        OnDetachAction.SafeInvoke();
    }

    // The engine reports a hinge that broke under load; it removes the joint itself.
    protected override void OnJointBreak(float breakForce)
    {
        if (IsLoose && !IsDetached)
            OnJointBreak();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsLoose || IsDetached)
            return;
        // A hanging part still dents the car and makes it sound when it hits something.
        if (VehicleDamageController.Exists())
            VehicleDamageController.OnCollision(collision, false);
        if (Vehicle.Exists())
            Vehicle.CollisionStarted(collision);
    }

    /// <summary>Puts the part back where it was made, with its colliders as they were.</summary>
    public void RestoreObject()
    {
        if (!IsSetUp)
            return;
        if (Hinge is not null)
            RemoveHinge();
        if (RB.Exists() && LooseForce > 0f)
        {
            // Out of the simulation now, not only at the end of the frame.
            RB.Enabled = false;
            Destroy(RB);
            RB = null;
        }
        Enabled = true;
        IsLoose = false;
        ChildsIsDestroyed = false;
        DetachTimer = 0f;
        TR.SetParent(InitialParent, keepWorldPose: false);
        IsDetached = false;
        foreach (var (c, enabled) in CollidersWithState)
            if (c.Exists())
                c.Enabled = enabled;
        TR.SetLocalPose(InitialPos, InitialRot);
        LooseHealth = LooseForce;
        if (LooseForce == 0f)
            SetAsLoose();
    }

    private bool HingeIsLive => Hinge.Exists() && !Hinge.IsDestroyPending;

    private void RemoveHinge()
    {
        var hinge = Hinge!;
        Hinge = null;
        if (!hinge.Exists() || hinge.IsDestroyPending)
            return;
        hinge.Enabled = false; // releases the constraints now
        Destroy(hinge);
    }

    private RigidBody? LiveBodyOnPart()
    {
        var body = GetComponent<RigidBody>();
        if (!body.Exists() || body.IsDestroyPending)
            return null;
        body.Enabled = true;
        return body;
    }

    // The middle of the part's mesh in its own space (its node's origin when it has none).
    private Vector3 PartCentre()
    {
        var mesh = GetComponent<MeshFilter>()?.CurrentMesh;
        return mesh.Exists() && mesh.VertexCount > 0 ? mesh.Bounds.Center : Vector3.Zero;
    }
}
