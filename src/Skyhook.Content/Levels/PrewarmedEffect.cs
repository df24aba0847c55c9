using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>
/// An effect that a trigger switches on later: built switched on, so its particle buffers are
/// made while the level wakes, it switches itself off again as the last thing of that wake-up.
/// Showing it during the run then costs no allocation.
/// </summary>
[ExecutionOrder(1000)]
public sealed class PrewarmedEffect : Component
{
    protected override void Awake() => Object.SetActive(false);
}
