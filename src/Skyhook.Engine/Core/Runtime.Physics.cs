using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private PhysicsWorld? _physics;

    // Counts writes to any node's pose, so the physics world can skip its transform scan when nothing moved.
    internal uint TransformWrites;

    /// <summary>
    /// The physics world of this runtime, created with default settings on first use (the first
    /// body or collider to be enabled asks for it). Call <see cref="AddPhysics"/> first to choose settings.
    /// </summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this, new PhysicsSettings()));

    /// <summary>Creates the physics world with <paramref name="settings"/>; only before anything has used it.</summary>
    public PhysicsWorld AddPhysics(PhysicsSettings? settings = null)
    {
        if (_physics is not null)
            throw new InvalidOperationException("This runtime already has its physics world.");
        return _physics = AddSystem(new PhysicsWorld(this, settings ?? new PhysicsSettings()));
    }

    /// <summary>True once the physics world exists.</summary>
    public bool HasPhysics => _physics is not null;
}
