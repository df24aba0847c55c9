using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// What the pose interpolation keeps per body: the object's world pose after the last two steps,
/// and, while a frame shows the body between them, the simulated local pose to put back.
/// </summary>
internal struct BodyPoseHistory
{
    public Vector3 PositionBefore;   // world, after the step before the last
    public Quaternion RotationBefore;
    public Vector3 Position;         // world, after the last step
    public Quaternion Rotation;
    public bool HasPose;             // Position and Rotation hold a step's pose
    public bool Jumped;              // moved by hand since the last step: nothing to blend across

    public bool Shown;               // the node holds a blended pose this frame
    public uint ShownPoseVersion;    // the node's pose version right after the blend was written
    public Vector3 SimulatedLocalPosition;
    public Quaternion SimulatedLocalRotation;

    public bool InSync;              // scratch: the node matched the physics before the writes
}
