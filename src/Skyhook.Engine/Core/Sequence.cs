using System.Collections;

namespace Skyhook.Engine.Core;

/// <summary>
/// Handle of a running timed sequence. Ask <see cref="IsRunning"/> to know whether it still runs:
/// a sequence stopped by deactivation or stop-all leaves its handle behind.
/// </summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; }

    internal IEnumerator Routine { get; }

    internal SequenceWaitKind WaitKind;
    internal double ResumeAt;
    internal long WaitFrame;
    internal Sequence? WaitingOn;
    internal List<Sequence>? Waiters;
}

internal enum SequenceWaitKind
{
    None,
    NextFrame,
    Seconds,
    EndOfFrame,
    FixedStep,
    Sequence,
}
