namespace Skyhook.Engine.Physics;

/// <summary>A hinge motor: TargetVelocity in degrees per second, Force the most torque it may use, N m.</summary>
public readonly record struct JointMotor(float TargetVelocity, float Force);
