using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Chooses the graphics quality on the first run by measuring the first seconds of play: it
/// starts at the level the game is at, waits for the first frames to settle (shaders, uploads,
/// texture painting), then measures; while the frames run long it steps down a level and measures
/// again. The level it settles on is stored under <see cref="StoreKey"/>, so later runs start there
/// and measure nothing. Frames of a scene load or of a level change are not counted.
/// </summary>
public sealed class QualityProbe : IRuntimeSystem
{
    /// <summary>The stored key (also written by the game's quality switch).</summary>
    public const string StoreKey = "Quality";

    private readonly Runtime _runtime;
    private readonly double[] _frames;
    private int _count;
    private double _settleUntil;
    private bool _done;

    /// <param name="settleSeconds">Real seconds left out after the start and after each change.</param>
    /// <param name="measuredFrames">Frames measured per level.</param>
    public QualityProbe(Runtime runtime, double settleSeconds = 1.5, int measuredFrames = 120)
    {
        _runtime = runtime;
        SettleSeconds = settleSeconds;
        _frames = new double[Math.Max(10, measuredFrames)];
        _settleUntil = runtime.Time.RealTime + settleSeconds;
        runtime.SceneLoaded += _ => Settle();
    }

    public double SettleSeconds { get; }

    /// <summary>How much longer than the frame-rate cap's frame the typical frame may be before stepping down (1.15 = 15 %).</summary>
    public double Slack { get; init; } = 1.15;

    /// <summary>True once a level has been chosen and stored.</summary>
    public bool Done => _done;

    /// <summary>The middle frame time of the last level measured, s (0 before any).</summary>
    public double LastMedian { get; private set; }

    /// <summary>Runs late in the frame so the frame time just read is the last whole frame's.</summary>
    public int Order => 900;

    void IRuntimeSystem.EndOfFrame()
    {
        if (_done)
            return;
        var time = _runtime.Time;
        if (time.RealTime < _settleUntil || time.UnscaledDeltaTime <= 0f)
            return;
        _frames[_count++] = time.UnscaledDeltaTime;
        if (_count < _frames.Length)
            return;
        Array.Sort(_frames);
        LastMedian = _frames[_frames.Length / 2];
        _count = 0;
        var settings = _runtime.Rendering.Settings;
        if (RunsLong(LastMedian) && settings.Quality > QualityLevel.Low)
        {
            _runtime.Log.Message(Text.Format("Frames take {0:0.0} ms at {1} quality: trying {2}.",
                LastMedian * 1000.0, settings.Quality, settings.Quality - 1));
            settings.Quality -= 1;
            Settle();
            return;
        }
        _done = true;
        _runtime.Store.SetInt(StoreKey, (int)settings.Quality);
        _runtime.Log.Message(Text.Format("Graphics quality {0} chosen (frames take {1:0.0} ms); stored as \"{2}\".",
            settings.Quality, LastMedian * 1000.0, StoreKey));
    }

    private bool RunsLong(double median)
    {
        int fps = _runtime.Application.TargetFrameRate;
        double budget = fps > 0 ? 1.0 / fps : 1.0 / 60.0;
        return median > budget * Slack;
    }

    private void Settle()
    {
        _count = 0;
        _settleUntil = _runtime.Time.RealTime + SettleSeconds;
    }
}
