using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A dynamic body's motion and mass properties at the start of a physics step, world frame, as the
/// wheel solver needs them to predict how its own forces change the body's velocity within the step.
/// </summary>
internal readonly record struct BodyMotion(
    Vector3 CentreOfMass,       // m, world
    Vector3 Velocity,           // m/s
    Vector3 AngularVelocity,    // rad/s, world
    float InverseMass,          // 1/kg; 0 for a body that forces do not move
    Matrix4x4 InverseInertia,   // 1/(kg m^2), world; the upper-left 3x3 is used
    Vector3 Gravity)            // m/s^2
{
    public Vector3 VelocityAt(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - CentreOfMass);

    /// <summary>Angular velocity change per unit of angular impulse about the centre of mass.</summary>
    public Vector3 ApplyInverseInertia(Vector3 angularImpulse) => Vector3.TransformNormal(angularImpulse, InverseInertia);
}
