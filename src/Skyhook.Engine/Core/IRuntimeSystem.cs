namespace Skyhook.Engine.Core;

/// <summary>
/// An engine facility driven by the frame loop (physics, animation, rendering, audio, storage).
/// Every hook is optional; systems run in ascending <see cref="Order"/> within a phase.
/// </summary>
public interface IRuntimeSystem
{
    int Order => 0;

    /// <summary>Once per fixed step, after the components' fixed updates: simulate, then report contacts.</summary>
    void FixedStep(float dt) { }

    /// <summary>Once per frame, after updates and due sequences, before late updates.</summary>
    void Animate(float dt) { }

    /// <summary>Once per frame, after late updates.</summary>
    void Render() { }

    /// <summary>At the very end of a frame, after end-of-frame sequences and destroys.</summary>
    void EndOfFrame() { }

    /// <summary>When the runtime shuts down (flush, release native resources).</summary>
    void Shutdown() { }
}
