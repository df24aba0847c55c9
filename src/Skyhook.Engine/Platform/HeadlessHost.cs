using Skyhook.Engine.Core;

namespace Skyhook.Engine.Platform;

/// <summary>
/// Runs a runtime without a window: every frame is exactly one fixed step long, so a run is the
/// same every time for the same inputs.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Called before each frame (scripted input goes here).</summary>
    public event Action<long>? BeforeFrame;

    public void RunFrames(long frames)
    {
        float dt = Runtime.Time.FixedDeltaTime;
        for (long i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            BeforeFrame?.Invoke(Runtime.Time.FrameNumber);
            Runtime.Input.BeginFrame(dt);
            Runtime.RunFrame(dt);
        }
    }

    public void RunSeconds(double seconds) =>
        RunFrames((long)Math.Ceiling(seconds / Runtime.Time.FixedDeltaTime - 1e-4));
}
