/*
 * Welds two bodies with a ball socket joining the anchors and a fixed angle locking relative
 * rotation, both listed in Parts so the base class can stiffen and remove them.
 */
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>Holds this body in its rest pose against the connected body (or the world) until it breaks.</summary>
public sealed class FixedJoint : Joint
{
    [NonSerialized] private BallSocket? _socket;
    [NonSerialized] private FixedAngle? _angle;

    internal override void CreateConstraints(PhysicsWorld world, JBody own, JBody other)
    {
        _socket = world.World.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(BuildPoint(Anchor).ToJ());
        // Replaces the second anchor set by Initialize, so differing anchors are pulled together.
        _socket.Anchor2 = WorldPoint(ConnectedBody, ConnectedAnchor).ToJ();
        _angle = world.World.CreateConstraint<FixedAngle>(own, other);
        _angle.Initialize();
        Parts.Add(_socket);
        Parts.Add(_angle);
    }

    internal override void MeasureLoad(float inverseSubstepDt, out float force, out float torque)
    {
        // Impulse over sub-step time gives force: 2 N s at 200 per second is 400 N; a missing or
        // removed constraint reads 0.
        force = _socket is { IsValid: true } s ? s.Impulse.Length() * inverseSubstepDt : 0f;
        torque = _angle is { IsValid: true } a ? a.Impulse.Length() * inverseSubstepDt : 0f;
    }
}
