namespace Skyhook.Engine.Core;

/// <summary>
/// The clocks of one runtime. All in seconds. Inside the fixed phase (fixed updates, contact
/// reports, sequences resumed by a physics step) <see cref="DeltaTime"/> reads the fixed step and
/// <see cref="GameTime"/> the time of the step being run.
/// </summary>
public sealed class Time
{
    /// <summary>Fixed physics step in seconds (default 0.02 s = 50 Hz).</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Largest stretch of game time one frame may advance (spiral-of-death guard), s.</summary>
    public const float DefaultMaximumDeltaTime = 0.25f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled frame time; the fixed step inside the fixed phase.</summary>
    public float DeltaTime => InFixedPhase ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Frame time ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Largest stretch of game time one frame may advance, s.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled time since start; in the fixed phase the time of the current step.</summary>
    public double GameTime => InFixedPhase ? FixedTime : FrameTime;

    /// <summary>Scaled time since start at the current frame.</summary>
    public double FrameTime { get; private set; }

    /// <summary>Scaled time of the last fixed step run.</summary>
    public double FixedTime { get; private set; }

    /// <summary>
    /// Fixed steps begun since start; inside the fixed phase the number of the step being run
    /// (the first step is 1). Recordings count steps with it, since frame times differ between runs.
    /// </summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Scaled time since the active scene was loaded.</summary>
    public double SceneTime => GameTime - SceneStartTime;

    internal double SceneStartTime { get; set; }

    /// <summary>Unscaled time since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>0 pauses the game (no fixed steps, scaled waits freeze).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Rendered frames, starting at 1 for the first frame (also during the first scene load).</summary>
    public long FrameNumber { get; private set; } = 1;

    public bool InFixedPhase { get; private set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        RealTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        FrameDeltaTime = scaled;
        FrameTime += scaled;
        FixedAccumulator += scaled;
    }

    internal bool TryBeginFixedStep()
    {
        // Compare with a little slack so 0.02 s frames give exactly one step each despite rounding.
        if (FixedAccumulator + 1e-7 < _fixedDeltaTime)
            return false;
        FixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        FixedStepCount++;
        InFixedPhase = true;
        return true;
    }

    internal void EndFixedStep() => InFixedPhase = false;

    internal void EndFrame() => FrameNumber++;
}
