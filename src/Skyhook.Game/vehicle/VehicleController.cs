using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Effects;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The body every vehicle shares: it sits on the root object next to the rigid body, places the
/// centre of mass, measures the vehicle once, builds the box by which AI drivers see it, and each
/// physics step derives the speed, the angle of travel and whether any wheel touches the ground.
/// </summary>
public class VehicleController : Component
{
    public const string AiDetectionObjectName = "Collider for AI detection";

    // ---- authored per vehicle ----
    public Wheel[] Wheels = []; // all wheels of the vehicle
    public SceneNode? COM; // marker of the centre of mass
    public MeshRenderer[] BaseViews = []; // meshes whose visibility decides VehicleIsVisible; the largest one when left empty
    public SceneNode? FirstPersonCameraPos; // where a first-person camera sits
    public SceneObject[]? nitroParticleEffect; // boost flames, switched together

    /// <summary>A collision of the vehicle started.</summary>
    public event Action<VehicleController, Collision>? CollisionAction;

    /// <summary>A collision of the vehicle continues; fired each physics step while touching.</summary>
    public event Action<VehicleController, Collision>? CollisionStayAction;

    public event Action? BeforeResetVehicleAction;
    public event Action? AfterResetVehicleAction;

    // ---- measured at creation ----
    public RigidBody RB { get; private set; } = null!;
    public VehicleRecovery Recovery { get; private set; } = null!; // safe poses, the world's edges, where a reset goes
    public Bounds Bounds; // centre in the vehicle's local space, extents along its own axes (metres)
    public float Size; // largest full dimension of Bounds, metres

    public bool IsPlayerVehicle; // a player is bound to this vehicle
    public bool IsLocalVehicle = true; // simulated here: the automatic gearbox and collision damage run only then

    [NonSerialized] private VehicleSFX? _VehicleSFX;
    [NonSerialized] private double LastCheckVisibleTime;
    [NonSerialized] private bool _VehicleIsVisible;

    // ---- rewritten each physics step ----
    public bool VehicleIsGrounded; // at least one wheel touches the ground
    public float CurrentSpeed; // m/s
    public float VelocityAngle; // degrees from forward to the horizontal direction of travel, positive to the right
    public float PrevVelocityAngle; // VelocityAngle of the previous step

    /// <summary>Seconds between two visibility checks.</summary>
    public const float VisibilityCheckInterval = 0.5f;

    /// <summary>The vehicle's sound component on it or its children, looked up once (may be none).</summary>
    public VehicleSFX? VehicleSFX
    {
        get
        {
            if (!_VehicleSFX.Exists())
                _VehicleSFX = GetComponentInChildren<VehicleSFX>();
            return _VehicleSFX;
        }
    }

    /// <summary>Whether any of <see cref="BaseViews"/> was seen by a camera; refreshed at most every half second.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            double now = Time.GameTime;
            if (now - LastCheckVisibleTime > VisibilityCheckInterval)
            {
                _VehicleIsVisible = false;
                foreach (var view in BaseViews)
                {
                    if (view.Exists() && view.IsVisible)
                    {
                        _VehicleIsVisible = true;
                        break;
                    }
                }
                LastCheckVisibleTime = now;
            }
            return _VehicleIsVisible;
        }
    }

    /// <summary>Speed in kilometres or miles per hour, as the game's settings show speeds.</summary>
    public float SpeedInHour =>
        CurrentSpeed * (B.GameSettings?.EnumMeasurementSystem == MeasurementSystem.Mile ? C.MPHMult : C.KPHMult);

    /// <summary>0 standing, 1 moving forward, -1 moving backward.</summary>
    public int VehicleDirection => VehicleBodyMath.VehicleDirection(CurrentSpeed, VelocityAngle);

    protected override void Awake()
    {
        RB = GetComponent<RigidBody>() ?? Object.AddComponent<RigidBody>();
        Recovery = GetComponent<VehicleRecovery>() ?? Object.AddComponent<VehicleRecovery>();
        PlaceCenterOfMass();
        MeasureBounds();
    }

    protected override void FixedUpdate()
    {
        var velocity = RB.Velocity;
        CurrentSpeed = velocity.Length();
        PrevVelocityAngle = VelocityAngle;
        VelocityAngle = VehicleBodyMath.VelocityAngle(Node.InverseTransformDirection(velocity));

        // Every wheel is asked, also after one has answered true.
        VehicleIsGrounded = false;
        foreach (var wheel in Wheels)
            if (wheel.Exists())
                VehicleIsGrounded |= wheel.IsGrounded;
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionAction.SafeInvoke(this, collision);

    /// <summary>A collision of a part hanging loose from the vehicle started: it is heard as the vehicle's own.</summary>
    internal void CollisionStarted(Collision collision) => OnCollisionEnter(collision);

    // Not open to derived vehicles: every subscriber hears each continuing contact.
    protected sealed override void OnCollisionStay(Collision collision) => CollisionStayAction.SafeInvoke(this, collision);

    /// <summary>
    /// Puts the vehicle back on its wheels 2 m higher, heading kept, standing still. Where that
    /// cannot help (outside the world, or still stuck where the last reset put it) it goes to its
    /// last safe pose instead (<see cref="VehicleRecovery"/>).
    /// </summary>
    public virtual void ResetVehicle()
    {
        BeforeResetVehicleAction.SafeInvoke();
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        float heading = VehicleBodyMath.Yaw(Node.Rotation);
        var upright = (Node.Position + new Vector3(0f, 2f, 0f), VehicleBodyMath.HeadingRotation(heading));
        var (position, rotation) = Recovery.Exists() ? Recovery.ChooseResetPose(upright) : upright;
        Node.SetPositionAndRotation(position, rotation);
        AfterResetVehicleAction.SafeInvoke();
    }

    /// <summary>Asks the vehicle's damage controller for a full repair.</summary>
    public virtual void RestoreVehicle()
    {
        var damage = GetComponent<VehicleDamageController>();
        if (damage is null)
        {
            Log.Error("VehicleDamageController component not found");
            return;
        }
        damage.RestoreCar();
    }

    private void PlaceCenterOfMass()
    {
        if (COM is null || !COM.Object.Exists())
        {
            Log.Error($"[{Name}] VehicleController has no COM marker: the rigid body keeps its own centre of mass.");
            return;
        }
        RB.CenterOfMass = COM.LocalPosition;
    }

    private void MeasureBounds()
    {
        // Measured unrotated, so the box lies along the vehicle's own axes.
        var rotation = Node.Rotation;
        Node.Rotation = Quaternion.Identity;

        bool baseViewsConfigured = BaseViews.Length > 0;
        var renderers = GetComponentsInChildren<MeshRenderer>();
        renderers.RemoveAll(r => !r.Enabled);
        MeshRenderer? largest = null;
        var box = default(Bounds);
        for (int i = 0; i < renderers.Count; i++)
        {
            var b = renderers[i].Bounds;
            if (i == 0)
            {
                box = b;
                largest = renderers[i];
                continue;
            }
            box.Encapsulate(b);
            if (!baseViewsConfigured && b.Size.LengthSquared() > largest!.Bounds.Size.LengthSquared())
                largest = renderers[i];
        }

        if (renderers.Count == 0)
        {
            Log.Error($"[{Name}] VehicleController found no mesh renderer: its bounds are zero and it has no AI detection box.");
            Bounds = default;
            Size = 0f;
        }
        else
        {
            Bounds = new Bounds { Center = Node.InverseTransformPoint(box.Center), Extents = box.Extents };
            Size = VehicleBodyMath.Size(box.Extents);
            CreateAiDetectionCollider();
            if (!baseViewsConfigured && largest is not null)
                BaseViews = [largest];
        }

        Node.Rotation = rotation;
    }

    private void CreateAiDetectionCollider()
    {
        var detection = Runtime.CreateObject(AiDetectionObjectName, Node);
        detection.Node.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        detection.Layer = B.GameSettings?.LayerForAiDetection ?? 0;
        var box = detection.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Bounds.Extents * 2f;
        box.Center = Bounds.Center;
    }
}
