namespace Skyhook.Engine.Physics;

/// <summary>A hinge spring: Spring in N m per radian, Damper in N m s per radian, TargetPosition in degrees.</summary>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);
