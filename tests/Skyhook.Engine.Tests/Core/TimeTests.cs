/*
 * Checks the clock: how frame time turns into fixed steps, and what the time properties read in
 * each phase. Probe components copy the values from inside their hooks, because DeltaTime and
 * GameTime read differently there than after the frame. The physics step is 0.02 s by default, and
 * RunFrames also advances 0.02 s per frame. Time left over from a frame carries into the next.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class TimeTests
{
    private sealed class TimeProbe : Component
    {
        /// <summary>
        /// The fields start at -1 so that a hook that never ran cannot pass for a real reading.
        /// </summary>
        public float FixedDelta = -1;
        public double FixedGameTime = -1;
        public long StartFrame = -1;
        public int FixedCount;

        protected override void Start() => StartFrame = Time.FrameNumber;

        protected override void FixedUpdate()
        {
            FixedCount++;
            FixedDelta = Time.DeltaTime;
            FixedGameTime = Time.GameTime;
        }
    }

    [Fact]
    public void FrameTimeReadsTheFixedStepInsideTheFixedPhase()
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P").AddComponent<TimeProbe>();
        rt.RunFrame(0.05f); // two steps, 0.01 s left over
        Assert.Equal(2, p.FixedCount);
        Assert.Equal(0.02f, p.FixedDelta);
        // Inside the second step the clock reads 2 x 0.02 = 0.04, although the frame covers 0.05
        // s; afterwards it reads the full frame time.
        Assert.Equal(0.04, p.FixedGameTime, 5);
        Assert.Equal(0.05f, rt.Time.DeltaTime, 5);
        Assert.Equal(0.05, rt.Time.GameTime, 5);
    }

    [Fact]
    public void FixedStepCountNumbersEachStepInsideItAndStandsStillWhilePaused()
    {
        var rt = new Runtime();
        var seen = new List<long>();
        // Setting the list after adding the component is early enough, since FixedUpdate first
        // runs in a frame.
        rt.CreateObject("P").AddComponent<StepProbe>().Seen = seen;
        rt.RunFrame(0.05f);   // steps 1 and 2
        rt.RunFrame(0.015f);  // step 3 (0.01 s was left over)
        rt.Time.TimeScale = 0f;
        // A paused frame adds no game time, so however long it is, no step runs and the count
        // stays at 3.
        rt.RunFrame(0.1f);
        Assert.Equal(new long[] { 1, 2, 3 }, seen);
        Assert.Equal(3, rt.Time.FixedStepCount);
    }

    private sealed class StepProbe : Component
    {
        public List<long> Seen = new();

        protected override void FixedUpdate() => Seen.Add(Time.FixedStepCount);
    }

    [Fact]
    public void FrameNumbersStartAtOneIncludingTheFirstStart()
    {
        var rt = new Runtime();
        // The number belongs to the frame about to run or now running: Start sees 1, and it moves
        // to 2 once that frame is over.
        Assert.Equal(1, rt.Time.FrameNumber);
        var p = rt.CreateObject("P").AddComponent<TimeProbe>();
        rt.RunFrame(0.02f);
        Assert.Equal(1, p.StartFrame);
        Assert.Equal(2, rt.Time.FrameNumber);
    }

    /// <summary>
    /// In the slow-motion case 0.2 x 0.1 = 0.02 s, one step. The capped 0.25 s holds 12 whole steps
    /// and leaves 0.01 s over.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 1)]
    [InlineData(0f, 0.02f, 0)]      // paused: no physics
    [InlineData(0.1f, 0.2f, 1)]     // slow motion still steps 0.02 s of game time
    [InlineData(1f, 5f, 12)]        // a long hitch is capped at 0.25 s of game time
    public void FixedStepsFollowScaledTime(float scale, float frame, int expectedSteps)
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P").AddComponent<TimeProbe>();
        rt.Time.TimeScale = scale;
        rt.RunFrame(frame);
        Assert.Equal(expectedSteps, p.FixedCount);
    }

    [Fact]
    public void SlowMotionStepsAboutEveryTenthFrame()
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P").AddComponent<TimeProbe>();
        rt.Time.TimeScale = 0.1f;
        // 100 x 0.02 x 0.1 = 0.2 s of game time, or ten steps; the range allows for rounding in
        // the running sum.
        rt.RunFrames(100);
        Assert.InRange(p.FixedCount, 9, 11);
    }

    [Fact]
    public void SceneTimeRestartsAtEachSceneLoadAndRealTimeIgnoresTheScale()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", _ => { });
        rt.LoadScene("A");
        rt.Time.TimeScale = 0.5f;
        // Ten frames are 0.2 s of real time and, at half speed, 0.1 s of scene time.
        rt.RunFrames(10);
        Assert.Equal(0.1, rt.Time.SceneTime, 4);
        Assert.Equal(0.2, rt.Time.RealTime, 4);
        rt.LoadScene("A");
        Assert.Equal(0.0, rt.Time.SceneTime, 6);
    }

    [Fact]
    public void NegativeOrNonFiniteSettingsAreRefused()
    {
        var t = new Runtime().Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1f);
        // Zero is refused for the step length, though it is a valid time scale and means paused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = float.NaN);
    }
}
