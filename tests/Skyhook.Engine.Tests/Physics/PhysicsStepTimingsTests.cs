/*
 * Checks that the timings of the last physics step are split into stages and that time spent in
 * step hooks is counted in the hook stage. A hook of known duration is added to a resting box, and
 * one step is measured from outside for comparison.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class PhysicsStepTimingsTests
{
    /// <summary>A step hook that holds the step for a known wall time.</summary>
    private sealed class SlowHook : IPhysicsStepHook
    {
        /// <summary>
        /// Spins until 3 ms have passed, giving the hook stage a lower bound to be tested against.
        /// </summary>
        public void BeforePhysicsStep(RigidBody body, float dt)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalMilliseconds < 3.0)
            {
            }
        }
    }

    [Fact]
    public void TheLastStepsTimeIsSplitByStageWithTheHooksTimeInItsOwnStage()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var rb = w.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        w.Steps(2);
        rb.AddStepHook(new SlowHook());
        var watch = Stopwatch.StartNew();
        w.Steps(1);
        double wall = watch.Elapsed.TotalMilliseconds;

        var t = w.Physics.LastStepTimings;
        double[] stages = [t.Sync, t.StepHooks, t.NarrowPhase, t.Solve, t.BroadPhase, t.LibraryOther, t.WriteBack, t.Reports];
        Assert.All(stages, s => Assert.True(s >= 0.0 && double.IsFinite(s), $"stage {s} ms"));
        Assert.True(t.StepHooks >= 3.0, $"hooks {t.StepHooks} ms");
        // The outer watch encloses the whole step, so a total above it would mean that some time
        // was counted twice.
        Assert.True(t.Total <= wall, $"stages {t.Total} ms within a frame of {wall} ms");
    }
}
