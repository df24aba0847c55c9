using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A camera position a <see cref="CameraBrain"/> can take over the real camera with. It is live
/// while its object is active and it is enabled. With a follow target it sits at a fixed offset
/// from it; with a look-at target it turns to face it; with neither it holds its own pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    [NonSerialized] internal long ActivationSerial;

    public SceneNode? Follow;

    public SceneNode? LookAt;

    /// <summary>Where the camera sits relative to the follow target, m.</summary>
    public Vector3 FollowOffset = new(0f, 2.5f, -6f);

    /// <summary>True: the offset turns with the follow target; false: it is in world axes.</summary>
    public bool OffsetInTargetFrame = true;

    /// <summary>Vertical field of view of this view, degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Among live cameras the highest priority wins; on a tie the one activated last.</summary>
    public int Priority = 10;

    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Moves this object to its follow offset and turns it to its look-at target.</summary>
    internal void UpdatePose()
    {
        if (Follow is { } f && f.Object.IsAlive)
        {
            var offset = OffsetInTargetFrame ? Vector3.Transform(FollowOffset, f.Rotation) : FollowOffset;
            Node.Position = f.Position + offset;
        }
        if (LookAt is { } l && l.Object.IsAlive)
        {
            var dir = l.Position - Node.Position;
            if (dir.LengthSquared() > 1e-8f)
                Node.Rotation = MathUtil.LookRotation(dir);
        }
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
