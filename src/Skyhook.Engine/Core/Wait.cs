namespace Skyhook.Engine.Core;

/// <summary>What a timed sequence yields to wait. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public static class Wait
{
    /// <summary>Resume in the next frame, after its updates (also while paused).</summary>
    public static readonly WaitInstruction NextFrame = new WaitNextFrame();

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();

    /// <summary>Resume after the next physics step (in the fixed phase).</summary>
    public static readonly WaitInstruction NextFixedStep = new WaitNextFixedStep();

    /// <summary>Resume once this many seconds of scaled time have passed.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds);
}

internal sealed class WaitNextFrame : WaitInstruction;

internal sealed class WaitEndOfFrame : WaitInstruction;

internal sealed class WaitNextFixedStep : WaitInstruction;

internal sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}
