// Temporary stand-in for the engine's wheel collider while it is being written on another
// branch; it has the same surface but simulates nothing. This file goes away when it lands.
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A class and not a struct, so a change made through ForwardFriction.Stiffness reaches the wheel
/// directly, without assigning the whole curve back.
/// </summary>
[Serializable]
public sealed class WheelFrictionCurve
{
    public float ExtremumSlip { get; set; } = 0.4f;
    public float ExtremumValue { get; set; } = 1f;
    public float AsymptoteSlip { get; set; } = 0.8f;
    public float AsymptoteValue { get; set; } = 0.5f;
    public float Stiffness { get; set; } = 1f;
}

public struct WheelHit
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
}

public sealed class WheelCollider : Component
{
    public float Mass { get; set; } = 20f;
    public float Radius { get; set; } = 0.35f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public Vector3 Center { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = new();
    public WheelFrictionCurve SidewaysFriction { get; set; } = new();
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Rpm => 0f;
    public bool IsGrounded => false;
    /// <summary>
    /// Searches for the body on every read instead of keeping it, so a wheel moved under another
    /// body answers the new one. Code that needs it often should hold the result; it is null when
    /// no body is found.
    /// </summary>
    public RigidBody? AttachedBody => GetComponentInParent<RigidBody>();
    /// <summary>
    /// Callers must test the result first: with false the hit is all defaults, and Normal is a zero
    /// vector that cannot serve as a direction.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }
    /// <summary>
    /// Center is a local offset, so TransformPoint carries it into world space; with a zero Center
    /// the result is the node's position.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) { position = Node.TransformPoint(Center); rotation = Node.Rotation; }
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove) { }
}
