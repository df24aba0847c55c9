using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Tests.Platform;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(600.0, 30_000)]
    [InlineData(604_800.0, 30_240_000)] // a week, the longest run the command line allows
    [InlineData(1.0, 50)]
    [InlineData(0.02, 1)]
    [InlineData(0.03, 2)]              // a part of a step is a whole step
    [InlineData(600.01, 30_001)]
    [InlineData(0.0, 0)]
    [InlineData(-1.0, 0)]
    [InlineData(double.NaN, 0)]
    public void SecondsBecomeTheWholeStepsThatCoverThem(double seconds, long frames) =>
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds, 0.02f));

    [Fact]
    public void TenMinutesRunExactlyThirtyThousandFrames()
    {
        var runtime = new Runtime();
        new HeadlessHost(runtime).RunSeconds(600);
        Assert.Equal(30_000, runtime.Time.FrameNumber - 1);
        Assert.Equal(600.0, runtime.Time.FrameTime, 2);
        runtime.Shutdown();
    }
}
