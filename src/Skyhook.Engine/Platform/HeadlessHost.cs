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

    public void RunSeconds(double seconds) => RunFrames(FramesFor(seconds, Runtime.Time.FixedDeltaTime));

    /// <summary>
    /// Whole steps that cover <paramref name="seconds"/>: 600 s at 0.02 s is 30 000 frames. The step
    /// is taken as the decimal number it was written as; the float that holds it (0.0199999996)
    /// would make 600 s a hair over 30 000 steps and add one.
    /// </summary>
    public static long FramesFor(double seconds, float step)
    {
        if (!(seconds > 0) || !(step > 0f))
            return 0;
        double exact = seconds / (double)(decimal)step;
        return (long)Math.Ceiling(exact - 1e-9 * Math.Max(1.0, exact));
    }
}
