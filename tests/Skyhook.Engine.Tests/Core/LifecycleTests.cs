/*
 * Pins the order in which component hooks fire as objects are activated, disabled and destroyed.
 * Each test gets a runtime and a journal from TestRuntime.Create, attaches recorders that append
 * "name:hook" entries, then drives the runtime through SetActive, Enabled, Destroy and RunFrame.
 * Comparing the journal with an exact array makes the order part of the contract, not just the set
 * of calls. Clearing the journal between steps limits the next check to what the latest step
 * caused.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ActivatingANeverActiveTreeWakesItBeforeReturningAndStartsItNextFrame()
    {
        var (rt, journal) = TestRuntime.Create();
        var root = rt.CreateObject("Root");
        root.SetActive(false);
        // The child is created under an inactive parent, so neither recorder wakes when it is
        // added and the journal is still empty.
        var child = rt.CreateObject("Child", root.Node);
        root.AddRecorder(journal);
        child.AddRecorder(journal);
        Assert.Empty(journal);

        // Activation runs the hooks inside the call and finishes one object before the next: the
        // root gets Awake and OnEnable, then the child gets both.
        root.SetActive(true);
        Assert.Equal(new[] { "Root:Awake", "Root:OnEnable", "Child:Awake", "Child:OnEnable" }, journal);

        journal.Clear();
        // Within a frame the order is by phase rather than by object: both Starts come before the
        // first FixedUpdate. FixedUpdate shows once per object because 0.02 s is exactly one
        // physics step.
        rt.RunFrame(0.02f);
        Assert.Equal(new[]
        {
            "Root:Start", "Child:Start",
            "Root:FixedUpdate", "Child:FixedUpdate",
            "Root:Update", "Child:Update",
            "Root:LateUpdate", "Child:LateUpdate",
        }, journal);
    }

    [Fact]
    public void DeactivatingAParentStopsAChildsSequenceAndDisablesIt()
    {
        var (rt, journal) = TestRuntime.Create();
        var root = rt.CreateObject("Root");
        var child = rt.CreateObject("Child", root.Node);
        var rec = child.AddRecorder(journal);
        // This frame uses up the child's Start, so the later reactivation can be expected to log
        // OnEnable alone.
        rt.RunFrame(0.02f);
        var seq = rec.StartSequence(rec.Forever());
        Assert.True(seq.IsRunning);

        journal.Clear();
        // The root has no recorder, so the journal shows just the child's reaction. The child's
        // own flag stays true and only its state in the hierarchy turns false, which is why
        // activating the root again is enough to bring it back.
        root.SetActive(false);
        Assert.False(seq.IsRunning);
        Assert.Equal(new[] { "Child:OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        journal.Clear();
        rt.RunFrame(0.02f);
        Assert.Empty(journal);

        root.SetActive(true);
        Assert.Equal(new[] { "Child:OnEnable" }, journal); // Awake and Start only once
    }

    [Fact]
    public void DestroyInAwakeSkipsEnableAndStartButStillCallsOnDestroy()
    {
        var (rt, journal) = TestRuntime.Create();
        var holder = rt.CreateObject("Holder");
        holder.SetActive(false);
        var doomed = holder.AddRecorder(journal, "D");
        // The callback has to be set while the holder is inactive, because Awake fires inside
        // SetActive(true) below.
        doomed.OnAwake = r => r.Runtime.Destroy(r);

        holder.SetActive(true);
        Assert.Equal(new[] { "D:Awake" }, journal);
        Assert.True(doomed.IsAlive); // usable until the end of the frame

        // Destruction is carried out during this frame. OnDestroy is still due because Awake ran,
        // even though OnEnable and Start never did.
        rt.RunFrame(0.02f);
        Assert.DoesNotContain("D:Start", journal);
        Assert.Contains("D:OnDestroy", journal);
        Assert.False(doomed.Exists());
        Assert.NotNull(doomed); // the C# reference stays; only Exists() tells
        Assert.Null(holder.GetComponent<HookRecorder>());
    }

    [Fact]
    public void DeactivatedInItsOwnStartDoesNotStartAgainWhenReactivated()
    {
        var (rt, journal) = TestRuntime.Create();
        var o = rt.CreateObject("Self");
        o.SetActive(false);
        var rec = o.AddRecorder(journal);
        // Deactivating itself in Start ends the component's frame there: OnDisable follows and no
        // update hook runs. That Start still counts as done, so the second activation logs
        // OnEnable and goes straight to the updates.
        rec.OnStart = r => r.Object.SetActive(false);
        o.SetActive(true);
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "Self:Awake", "Self:OnEnable", "Self:Start", "Self:OnDisable" }, journal);

        journal.Clear();
        o.SetActive(true);
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "Self:OnEnable", "Self:FixedUpdate", "Self:Update", "Self:LateUpdate" }, journal);
    }

    [Fact]
    public void DeactivatedBeforeStartGetsStartOnItsNextActivation()
    {
        var (rt, journal) = TestRuntime.Create();
        var o = rt.CreateObject("Late");
        o.AddRecorder(journal);
        // Awake and OnEnable ran when the recorder was added to the active object, but Start was
        // still waiting for a frame. Start is postponed, not lost, and must then come exactly
        // once.
        o.SetActive(false);
        rt.RunFrame(0.02f);
        Assert.DoesNotContain("Late:Start", journal);
        o.SetActive(true);
        rt.RunFrame(0.02f);
        Assert.Single(journal, "Late:Start");
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButKeepsItsObjectActive()
    {
        var (rt, journal) = TestRuntime.Create();
        var o = rt.CreateObject("Obj");
        var rec = o.AddRecorder(journal);
        rt.RunFrame(0.02f);
        rec.Enabled = false;
        // Cleared after the switch, so entries made by disabling do not count against the silent
        // frame.
        journal.Clear();
        rt.RunFrame(0.02f);
        Assert.Empty(journal);
        // The setter calls OnEnable itself; no frame is needed.
        rec.Enabled = true;
        Assert.Equal(new[] { "Obj:OnEnable" }, journal);
    }

    [Fact]
    public void OnEnableRunsOnEveryReactivation()
    {
        var (rt, journal) = TestRuntime.Create();
        var o = rt.CreateObject("Screen");
        o.AddRecorder(journal);
        for (int i = 0; i < 3; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
        }
        // Four enables are one from adding the recorder to an active object plus three
        // reactivations; the three disables come from the loop.
        Assert.Equal(4, journal.Count(j => j == "Screen:OnEnable"));
        Assert.Equal(3, journal.Count(j => j == "Screen:OnDisable"));
        Assert.Single(journal, "Screen:Awake");
    }

    [Fact]
    public void DestroyedObjectTreeIsGoneAfterTheFrameAndDisabledBeforeDestroyed()
    {
        var (rt, journal) = TestRuntime.Create();
        var root = rt.CreateObject("Root");
        var child = rt.CreateObject("Child", root.Node);
        root.AddRecorder(journal);
        child.AddRecorder(journal);
        rt.RunFrame(0.02f);
        journal.Clear();

        // Destroy only marks the tree, so the root still exists on the next line. The exact list
        // below has no update hooks: a marked tree is not updated again, and both OnDisable calls
        // come before the first OnDestroy.
        rt.Destroy(root);
        Assert.True(root.Exists());
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "Root:OnDisable", "Child:OnDisable", "Root:OnDestroy", "Child:OnDestroy" }, journal);
        Assert.False(root.Exists());
        Assert.False(child.Exists());
        Assert.DoesNotContain(root, rt.ActiveScene.RootObjects);
    }

    [Fact]
    public void OnDestroyIsNotCalledForComponentsThatNeverWoke()
    {
        var (rt, journal) = TestRuntime.Create();
        var o = rt.CreateObject("Sleeper");
        o.SetActive(false);
        o.AddRecorder(journal);
        rt.Destroy(o);
        // Carries out pending destroys without running a frame, so no other hook could have filled
        // the journal.
        rt.FlushDestroys();
        Assert.Empty(journal);
        Assert.False(o.Exists());
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndDoesNotStopOthers()
    {
        var (rt, journal) = TestRuntime.Create();
        var bad = rt.CreateObject("Bad");
        // Added before Good's recorder, so the exception is thrown ahead of Good's turn in the
        // same phase.
        bad.AddComponent<Throwing>();
        var good = rt.CreateObject("Good");
        good.AddRecorder(journal);
        rt.RunFrame(0.02f);
        Assert.Contains("Good:Update", journal);
        // The log entry must carry both the object's name in brackets and the exception's message.
        Assert.Contains(rt.Log.Errors, e => e.Text.Contains("[Bad]") && e.Text.Contains("boom"));
    }

    private sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
