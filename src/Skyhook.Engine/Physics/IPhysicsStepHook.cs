namespace Skyhook.Engine.Physics;

/// <summary>
/// Work done for one body each fixed step before the solver runs: transforms are synced, so
/// queries see the current poses, and forces added here act on this step.
/// </summary>
public interface IPhysicsStepHook
{
    void BeforePhysicsStep(RigidBody body, float dt);
}
