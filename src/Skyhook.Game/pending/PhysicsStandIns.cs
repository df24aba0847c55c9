// Temporary stand-ins for the engine's physics types while they are being written on other
// branches; this file goes away when they land. They only let the game code compile.
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public Vector3 CenterOfMass { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }
}

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
}

public sealed class Collision
{
}

[Serializable]
public sealed class WheelFrictionCurve
{
    public float ExtremumSlip { get; set; } = 0.4f;
    public float AsymptoteSlip { get; set; } = 0.8f;
    public float Stiffness { get; set; } = 1f;
}

/// <summary>
/// A default value has a null Collider and zero slips, which is what GetGroundHit hands out
/// together with false.
/// </summary>
public struct WheelHit
{
    public Collider? Collider;
    public Vector3 Point;
    public float ForwardSlip;
    public float SidewaysSlip;
}

public sealed class WheelCollider : Component
{
    public float Mass { get; set; } = 20;
    public float Radius { get; set; } = 0.35f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public Vector3 Center { get; set; }
    /// <summary>
    /// Each wheel creates its own two curves. The curve is a class, so assigning one curve to
    /// several wheels would make a Stiffness change on one show on them all.
    /// </summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new();
    public WheelFrictionCurve SidewaysFriction { get; set; } = new();
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Rpm => 0;
    public bool IsGrounded => false;
    /// <summary>
    /// Null here, so a caller has to test the body before it reads Mass or Velocity.
    /// </summary>
    public RigidBody? AttachedBody => null;
    /// <summary>
    /// The bool decides whether the hit may be used: with false, Collider is null and Point is the
    /// world origin, not a contact.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }
    /// <summary>
    /// Answers the node's own position and rotation; Center, SteerAngle and SuspensionDistance do
    /// not enter into the pose.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) { position = Node.Position; rotation = Node.Rotation; }
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove) { }
}
