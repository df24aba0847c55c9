using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Levels;

/// <summary>
/// A strip that pushes the player's car along it: each physics step the car is on it, it gains
/// speed up to a limit. It acts in the physics step only, so a recorded run replays the same.
/// </summary>
public sealed class BoostPad : Component
{
    public float Acceleration = 9f;   // m/s² added along the pad's forward
    public float TopSpeed = 42f;      // m/s beyond which the pad adds nothing

    [NonSerialized] private long _lastStep = -1;

    protected override void OnTriggerStay(Collider other)
    {
        if (LevelTrigger.PlayerOf(other) is not { } car || _lastStep == Time.FixedStepCount)
            return;
        if (car.GetComponent<RigidBody>() is not { IsKinematic: false } body)
            return;
        _lastStep = Time.FixedStepCount;
        var forward = Node.Forward;
        if (Vector3.Dot(body.Velocity, forward) < TopSpeed)
            body.AddForce(forward * (body.Mass * Acceleration));
    }
}
