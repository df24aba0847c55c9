/*
 * Tests sequences, which are iterators a component runs across frames, and delayed calls. Setup
 * builds a runtime with a PhaseProbe and runs one frame, so sequences started afterwards begin
 * between frames 1 and 2. The probe's hooks note the current phase, and Waits writes a mark with
 * frame and phase at its start and after each wait. Tests then run frames and read the marks or
 * IsRunning.
 */
using System.Collections;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>Records the phase and frame in which each step of a sequence runs.</summary>
    private sealed class PhaseProbe : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Holds the last hook that ran, so it still reads "late" between frames.
        /// </summary>
        public string Phase = "";

        protected override void FixedUpdate() => Phase = "fixed";
        protected override void Update() => Phase = "update";
        protected override void LateUpdate() => Phase = "late";

        /// <summary>
        /// The runtime's own flag takes precedence over Phase, so a step inside the physics phase
        /// is marked "fixed" whichever hook ran last. A typical mark is "resume@2:update".
        /// </summary>
        public void Mark(string what) =>
            Marks.Add($"{what}@{Time.FrameNumber}:{(Time.InFixedPhase ? "fixed" : Phase)}");

        /// <summary>
        /// Run to the end it leaves times + 1 marks: one "begin" and one "resume" per wait.
        /// </summary>
        public IEnumerator Waits(object? instruction, int times = 1)
        {
            Mark("begin");
            for (int i = 0; i < times; i++)
            {
                yield return instruction;
                Mark("resume");
            }
        }
    }

    private static (Runtime, PhaseProbe) Setup()
    {
        var rt = new Runtime();
        var p = rt.CreateObject("Probe").AddComponent<PhaseProbe>();
        rt.RunFrame(0.02f); // frame 1: Start and first updates
        return (rt, p);
    }

    [Fact]
    public void BodyRunsSynchronouslyUpToTheFirstWait()
    {
        var (_, p) = Setup();
        // No frame runs after this call, so the single "begin" mark must have been written by
        // StartSequence itself.
        var s = p.StartSequence(p.Waits(null));
        Assert.Single(p.Marks);
        Assert.True(s.IsRunning);
    }

    /// <summary>
    /// The 0.05 s case resumes in frame 4 because frames 2, 3 and 4 add 0.02 s each, and 0.06 is
    /// the first sum to reach it.
    /// </summary>
    public static TheoryData<string, object?, string> WaitKinds => new()
    {
        // Started between frames 1 and 2 (phase "late" of frame 1 is the last phase seen).
        { "next frame (null)", null, "resume@2:update" },
        { "next frame", Wait.NextFrame, "resume@2:update" },
        { "end of frame", Wait.EndOfFrame, "resume@2:late" },
        { "next physics step", Wait.NextFixedStep, "resume@2:fixed" },
        { "seconds", Wait.Seconds(0.05f), "resume@4:update" },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void EachWaitResumesInItsPhase(string kind, object? instruction, string expected)
    {
        var (rt, p) = Setup();
        p.StartSequence(p.Waits(instruction));
        // The limit of five frames makes a wait that never resumes fail the count check instead of
        // looping forever.
        for (int i = 0; i < 5 && p.Marks.Count < 2; i++)
            rt.RunFrame(0.02f);
        Assert.True(p.Marks.Count == 2, $"{kind}: {string.Join(", ", p.Marks)}");
        Assert.Equal(expected, p.Marks[1]);
    }

    [Fact]
    public void NextFrameWaitResumesOncePerFrame()
    {
        var (rt, p) = Setup();
        p.StartSequence(p.Waits(null, times: 3));
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);
        // One "begin" plus one "resume" for each of the two frames; the third wait is still
        // pending.
        Assert.Equal(3, p.Marks.Count);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotNextFrameWaits()
    {
        var (rt, p) = Setup();
        var secs = p.StartSequence(p.Waits(Wait.Seconds(0.01f)));
        var frames = p.StartSequence(p.Waits(null, times: 3));
        // With game time stopped even 0.01 s never passes, while the three frame waits finish
        // within the five frames. Once the scale is back at 1, a single 0.02 s frame covers the
        // delay.
        rt.Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++)
            rt.RunFrame(0.02f);
        Assert.True(secs.IsRunning);
        Assert.False(frames.IsRunning);
        rt.Time.TimeScale = 1f;
        rt.RunFrame(0.02f);
        Assert.False(secs.IsRunning);
    }

    [Fact]
    public void StoppedSequenceReportsNotRunningAndNeverResumes()
    {
        var (rt, p) = Setup();
        var s = p.StartSequence(p.Waits(null));
        p.StopSequence(s);
        Assert.False(s.IsRunning);
        rt.RunFrame(0.02f);
        // The only mark is the "begin" written before the stop.
        Assert.Single(p.Marks);
    }

    [Fact]
    public void WaitingOnAnotherSequenceResumesWhenItFinishesOrIsStopped()
    {
        var (rt, p) = Setup();
        // 0.1 s is about five frames of 0.02 s: still waiting after three, finished well before
        // the eighth.
        var inner = p.StartSequence(p.Waits(Wait.Seconds(0.1f)));
        var outerLog = new List<string>();
        IEnumerator Outer()
        {
            // Yielding the handle of a running sequence waits for that sequence.
            yield return inner;
            outerLog.Add($"after inner, inner running: {inner.IsRunning}");
        }
        var outer = p.StartSequence(Outer());
        rt.RunFrames(3);
        Assert.Empty(outerLog);
        rt.RunFrames(5);
        Assert.Equal(new[] { "after inner, inner running: False" }, outerLog);
        Assert.False(outer.IsRunning);

        // Stop-all stops the waiting sequence and the one it waits on.
        var inner2 = p.StartSequence(p.Waits(Wait.Seconds(10f)));
        // The line after the yield must not run: stopping the inner sequence would normally
        // release the outer one, but it is stopped as well.
        IEnumerator Outer2() { yield return inner2; outerLog.Add("never"); }
        var outer2 = p.StartSequence(Outer2());
        p.StopAllSequences();
        Assert.False(inner2.IsRunning);
        Assert.False(outer2.IsRunning);
        rt.RunFrames(3);
        Assert.DoesNotContain("never", outerLog);
    }

    [Fact]
    public void DisablingTheComponentStopsItsSequences()
    {
        var (_, p) = Setup();
        var s = p.StartSequence(p.Waits(null));
        p.Enabled = false;
        Assert.False(s.IsRunning);
        Assert.Equal(0, p.RunningSequenceCount);
    }

    [Fact]
    public void FailingSequenceIsLoggedAndStops()
    {
        var (rt, p) = Setup();
        // The first wait puts the exception inside the next frame, where the runtime has to catch
        // it, rather than inside StartSequence.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var s = p.StartSequence(Bad());
        rt.RunFrame(0.02f);
        Assert.False(s.IsRunning);
        Assert.Contains(rt.Log.Errors, e => e.Text.Contains("bad step"));
    }

    [Fact]
    public void DelayedCallsRunInScaledTimeEachOnceAndDieWithTheirOwner()
    {
        var (rt, p) = Setup();
        int calls = 0;
        for (int i = 0; i < 3; i++)
            p.Invoke(() => calls++, 0.1f); // no merging of repeated calls
        // Four frames make 0.08 s, short of the delay; two more make 0.12 s, and the three calls
        // each run once.
        rt.RunFrames(4);
        Assert.Equal(0, calls);
        rt.RunFrames(2);
        Assert.Equal(3, calls);

        p.Invoke(() => calls++, 0.05f);
        // The owner is destroyed before the 0.05 s are up, so its pending call is dropped and the
        // count stays at 3.
        rt.Destroy(p);
        rt.RunFrames(5);
        Assert.Equal(3, calls);
    }
}
