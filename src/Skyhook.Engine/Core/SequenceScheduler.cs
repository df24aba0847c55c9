/*
 * Runs iterator-based sequences step by step: each MoveNext runs a body to its next yield, and
 * Park files it in the list of the phase that must resume it, or among the waiters of another
 * sequence. The engine loop calls the three Resume methods, which advance the sequences that are
 * due and keep the rest. Finish ends a sequence and at once advances those waiting on it. Stopped
 * sequences stay in their wait list until its next pass drops them, so IsRunning decides whether
 * an entry still counts.
 */
using System.Collections;

namespace Skyhook.Engine.Core;

/// <summary>Resumes timed sequences in the phase their wait asks for.</summary>
internal sealed class SequenceScheduler
{
    private readonly Runtime _runtime;
    private List<Sequence> _frameWaits = new();
    private List<Sequence> _endOfFrameWaits = new();
    private List<Sequence> _fixedWaits = new();
    /// <summary>
    /// Shared by the three passes, so one pass must end before another begins.
    /// </summary>
    private List<Sequence> _scratch = new();

    public SequenceScheduler(Runtime runtime) => _runtime = runtime;

    public void Begin(Sequence s)
    {
        // Set before the body runs, because Advance takes a false flag after MoveNext to mean the
        // sequence was stopped. The body runs up to its first yield inside this call.
        s.IsRunning = true;
        Advance(s);
    }

    public void Stop(Sequence s)
    {
        if (!s.IsRunning)
            return;
        Finish(s);
    }

    /// <summary>Next-frame and seconds waits (frame phase, after updates).</summary>
    public void ResumeFrameWaits() => Resume(ref _frameWaits, static (s, rt) =>
        s.WaitKind switch
        {
            SequenceWaitKind.NextFrame => rt.Time.FrameNumber > s.WaitFrame,
            SequenceWaitKind.Seconds => rt.Time.FrameNumber > s.WaitFrame && rt.Time.FrameTime >= s.ResumeAt - 1e-9,
            _ => true,
        });

    public void ResumeEndOfFrameWaits() => Resume(ref _endOfFrameWaits, static (_, _) => true);

    public void ResumeFixedWaits() => Resume(ref _fixedWaits, static (s, rt) => rt.Time.FixedTime > s.ResumeAt);

    private void Resume(ref List<Sequence> list, Func<Sequence, Runtime, bool> due)
    {
        if (list.Count == 0)
            return;
        (list, _scratch) = (_scratch, list);
        // _scratch now holds the waiting sequences; "list" collects new waits made while resuming.
        var waiting = _scratch;
        for (int i = 0; i < waiting.Count; i++)
        {
            var s = waiting[i];
            // Stop does not search the wait lists; a stopped sequence is dropped here.
            if (!s.IsRunning)
                continue;
            if (due(s, _runtime))
                Advance(s);
            else
                list.Add(s);
        }
        waiting.Clear();
    }

    private void Advance(Sequence s)
    {
        s.WaitKind = SequenceWaitKind.None;
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing body is logged and then ends like a completed one, so sequences waiting
            // on it still resume.
            _runtime.Log.Error($"[{s.Owner.Name}] timed sequence of {s.Owner.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!s.IsRunning)
            return; // stopped from inside its own body
        if (!more)
        {
            Finish(s);
            return;
        }
        Park(s, s.Routine.Current);
    }

    private void Park(Sequence s, object? instruction)
    {
        // Yielding in frame 5 stores 5 and resumes in frame 6; yielding between frames, when the
        // counter already reads 6, also stores 5 and resumes in frame 6.
        var time = _runtime.Time;
        // Between frames the counter already names the coming frame, which must still resume it.
        s.WaitFrame = _runtime.InFrame ? time.FrameNumber : time.FrameNumber - 1;
        switch (instruction)
        {
            case null:
            case WaitNextFrame:
                s.WaitKind = SequenceWaitKind.NextFrame;
                _frameWaits.Add(s);
                break;
            case WaitSeconds w:
                s.WaitKind = SequenceWaitKind.Seconds;
                // At game time 2.0 a wait of 0.5 gives 2.5. A wait of 0 still lasts until a later
                // frame, because the frame number is tested too.
                s.ResumeAt = time.GameTime + w.Seconds;
                _frameWaits.Add(s);
                break;
            case WaitEndOfFrame:
                s.WaitKind = SequenceWaitKind.EndOfFrame;
                _endOfFrameWaits.Add(s);
                break;
            case WaitNextFixedStep:
                s.WaitKind = SequenceWaitKind.FixedStep;
                // The test is strictly greater, so a yield during the step at 0.04 s resumes in
                // the following step, not the same one.
                s.ResumeAt = time.FixedTime;
                _fixedWaits.Add(s);
                break;
            case Sequence other:
                WaitFor(s, other);
                break;
            case IEnumerator nested:
                WaitFor(s, s.Owner.StartSequence(nested));
                break;
            default:
                // Any other value waits one frame, like null.
                s.WaitKind = SequenceWaitKind.NextFrame;
                _frameWaits.Add(s);
                break;
        }
    }

    private void WaitFor(Sequence s, Sequence other)
    {
        if (!other.IsRunning)
        {
            // Already over: carry on in the next frame phase rather than recursing here.
            s.WaitKind = SequenceWaitKind.NextFrame;
            // Every frame number exceeds this, so the next pass over the frame waits resumes it,
            // even one later in the same frame.
            s.WaitFrame = long.MinValue;
            _frameWaits.Add(s);
            return;
        }
        s.WaitKind = SequenceWaitKind.Sequence;
        s.WaitingOn = other;
        (other.Waiters ??= new List<Sequence>()).Add(s);
    }

    private void Finish(Sequence s)
    {
        // Cleared first, so a Stop on this sequence from code run below returns at once.
        s.IsRunning = false;
        s.WaitKind = SequenceWaitKind.None;
        s.Owner.ForgetSequence(s);
        // Set only when the sequence is stopped while waiting; leaving the inner list keeps the
        // inner one from holding a dead waiter.
        if (s.WaitingOn is { } inner)
        {
            inner.Waiters?.Remove(s);
            s.WaitingOn = null;
        }
        if (s.Waiters is not { Count: > 0 } waiters)
            return;
        // Whoever waited on this one resumes right away, in the phase where it ended.
        var copy = waiters.ToArray();
        // Advancing a waiter can stop another one or add new waiters, so the loop walks a copy and
        // checks IsRunning again for each.
        waiters.Clear();
        foreach (var w in copy)
        {
            w.WaitingOn = null;
            if (w.IsRunning)
                Advance(w);
        }
    }
}
