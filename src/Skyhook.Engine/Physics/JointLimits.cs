namespace Skyhook.Engine.Physics;

/// <summary>Hinge angle limits: Min and Max in degrees; Bounciness 0..1 is the share of speed kept when the hinge hits a limit.</summary>
public readonly record struct JointLimits(float Min, float Max, float Bounciness = 0f);
