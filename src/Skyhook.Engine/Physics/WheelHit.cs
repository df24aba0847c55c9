using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Where a wheel touches the ground and how its tyre is doing there. Slips are in the units of the
/// friction curves' slip axis: the forward slip is a slip ratio (0 rolling freely, -1 locked while
/// moving, positive spinning faster than the ground), the sideways slip the patch's sideways speed
/// over its rolling speed (positive sliding toward <see cref="SidewaysDir"/>).
/// </summary>
public struct WheelHit
{
    public Collider? Collider;        // what the wheel stands on
    public Vector3 Point;             // m, world contact point
    public Vector3 Normal;            // unit, ground normal at the point
    public Vector3 ForwardDir;        // unit, the wheel's rolling direction along the ground
    public Vector3 SidewaysDir;       // unit, the wheel's right along the ground
    public float Force;               // N, suspension load pressing the tyre onto the ground
    public float ForwardSlip;         // slip ratio
    public float SidewaysSlip;        // lateral slip
}
