using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// One grounded wheel as the tyre solver sees it for one physics step: where and how it touches,
/// what drives and brakes it, and the state it carries from step to step (spin and the static
/// patch deflection). The solver writes the impulses, slips and new state back into it.
/// </summary>
internal struct TyreContact
{
    // ---- geometry of the step (world) ----
    public Vector3 Point;               // m, where the tyre and suspension forces act
    public Vector3 Normal;              // unit, ground normal
    public Vector3 Forward;             // unit, rolling direction in the ground plane
    public Vector3 Side;                // unit, Normal x Forward: the wheel's right in the ground plane
    public Vector3 GroundVelocity;      // m/s of the ground under the patch (moving platforms)
    public float Load;                  // N pressing the tyre onto the ground this step

    // ---- the wheel ----
    public float Radius;                // m
    public float InverseSpinInertia;    // 1/(kg m^2)
    public float MotorTorque;           // N m, positive drives forward
    public float BrakeTorque;           // N m, 0 or more
    public float SpinDamping;           // N m per rad/s
    public FrictionCurveShape ForwardCurve;
    public FrictionCurveShape SideCurve;
    public float ForwardStiffness;      // surface grip multiplier, 0 or more
    public float SideStiffness;

    // ---- state carried across steps ----
    public float Spin;                  // rad/s, positive rolls forward
    public float PatchForward;          // m, deflection of a patch held by static grip along Forward
    public float PatchSide;             // m, along Side

    // ---- results of the step ----
    public float ForwardImpulse;        // N s along Forward, on the body
    public float SideImpulse;           // N s along Side, on the body
    public float ForwardSlip;           // slip ratio at the end of the step
    public float SideSlip;              // lateral slip at the end of the step
}
