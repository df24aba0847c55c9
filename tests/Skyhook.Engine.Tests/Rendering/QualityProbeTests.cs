using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

/// <summary>The first run's quality chosen from the length of its first frames.</summary>
public class QualityProbeTests
{
    // Runs frames whose length (s) depends on the level being drawn, for up to a minute of real time.
    private static (Runtime Runtime, QualityProbe Probe) Play(Func<QualityLevel, double, float> frameSeconds, QualityLevel start = QualityLevel.High)
    {
        var runtime = new Runtime();
        runtime.Rendering.Settings.Quality = start;
        var probe = runtime.AddSystem(new QualityProbe(runtime, settleSeconds: 1.0, measuredFrames: 60));
        while (!probe.Done && runtime.Time.RealTime < 60.0)
            runtime.RunFrame(frameSeconds(runtime.Rendering.Settings.Quality, runtime.Time.RealTime));
        return (runtime, probe);
    }

    public static TheoryData<string, QualityLevel> Machines() => new()
    {
        { "fast: every level at 60 fps", QualityLevel.High },
        { "High runs long, Medium holds 60", QualityLevel.Medium },
        { "only Low holds 60", QualityLevel.Low },
        { "too slow even at Low", QualityLevel.Low },
        { "a slow start, then 60 fps at High", QualityLevel.High },
        { "one long frame in ten at High", QualityLevel.High },
    };

    private static float FrameOn(string machine, QualityLevel level, double time) => machine switch
    {
        "fast: every level at 60 fps" => 1f / 60f,
        "High runs long, Medium holds 60" => level == QualityLevel.High ? 0.031f : 0.0168f,
        "only Low holds 60" => level == QualityLevel.Low ? 0.0167f : 0.024f,
        "too slow even at Low" => 0.05f,
        // Shaders compiling and textures painting: the frames of the first second are not counted.
        "a slow start, then 60 fps at High" => time < 0.9 ? 0.3f : 1f / 60f,
        // A hitch now and then does not make a level run long; its typical frame does.
        _ => (int)(time * 60) % 10 == 0 ? 0.05f : 1f / 60f,
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void SettlesOnTheHighestLevelWhoseTypicalFrameFitsTheFrameRateAndStoresIt(string machine, QualityLevel expected)
    {
        var (runtime, probe) = Play((level, time) => FrameOn(machine, level, time));
        Assert.True(probe.Done, "no level was chosen within a minute");
        Assert.Equal(expected, runtime.Rendering.Settings.Quality);
        Assert.Equal((int)expected, runtime.Store.GetInt(QualityProbe.StoreKey, -1));
    }

    [Fact]
    public void FramesOfASceneLoadAreLeftOutOfTheMeasure()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("Empty", _ => { });
        var probe = runtime.AddSystem(new QualityProbe(runtime, settleSeconds: 1.0, measuredFrames: 60));
        bool loaded = false;
        while (!probe.Done && runtime.Time.RealTime < 60.0)
        {
            double t = runtime.Time.RealTime;
            if (!loaded && t > 1.5)
            {
                runtime.LoadScene("Empty");
                loaded = true;
            }
            // The load's own frames (here the second after it) are long; the rest fit.
            runtime.RunFrame(loaded && t < 2.4 ? 0.2f : 1f / 60f);
        }
        Assert.Equal(QualityLevel.High, runtime.Rendering.Settings.Quality);
    }
}
