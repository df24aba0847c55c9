using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Records the run of the gameplay scene: each fixed step, the six commands the car reads, and
/// the player's one-shot actions with the step they followed; at the end, how and where the run
/// ended. The recording is kept in <see cref="Recording"/> and, when <see cref="SavePath"/> is
/// set, written there as the run ends (or as the scene goes, when it never ended).
/// </summary>
public class RunRecorder : Component
{
    public GameManager? Game;

    /// <summary>File the run is written to; null keeps it in memory only.</summary>
    public string? SavePath;

    public RunRecording Recording { get; private set; } = new();

    public bool IsRecording { get; private set; }

    /// <summary>The recording was written to <see cref="SavePath"/>.</summary>
    public bool Saved { get; private set; }

    /// <summary>The run ended and the recording is complete.</summary>
    public event Action<RunRecording>? Completed;

    /// <summary>The finished recording was written to <see cref="SavePath"/>.</summary>
    public event Action<RunRecording>? Written;

    [NonSerialized] private CarControllerInput? _input;
    [NonSerialized] private Action<DriverAction>? _onAction;
    [NonSerialized] private Action<RunOutcome, SceneObject>? _onEnd;

    protected override void Start()
    {
        Game ??= GameManager.instance;
        if (Game is null || Game.controler is not { } car || Game.RunStartStep < 0)
        {
            Log.Error($"[{Name}] RunRecorder has no run to record: the gameplay scene did not start a level.");
            return;
        }
        var level = Game._levels[Game.LevelIndex];
        Recording = new RunRecording
        {
            Fingerprint = RunFingerprint.Of(level, car.Object, Time.FixedDeltaTime),
            StepSeconds = Time.FixedDeltaTime,
            Level = Game.LevelIndex,
            LevelName = level.Name,
            Car = Game.CarIndex,
            CarName = car.Name,
            RandomSeed = Game.RunSeed,
        };
        _onEnd = OnRunEnded;
        Game.RunEnded += _onEnd;
        _input = Game._playerController?.GetComponentInChildren<CarControllerInput>(includeInactive: true);
        if (_input is not null)
        {
            _onAction = OnDriverAction;
            _input.OnDriverAction += _onAction;
        }
        IsRecording = true;
    }

    protected override void FixedUpdate()
    {
        if (!IsRecording || Game is null || Game.controler is not { } car)
            return;
        int step = Game.RunStep;
        // A step missed (this component woke late) is recorded as nothing held.
        while (Recording.StepCount < step)
            Recording.AddStep(0f, 0f, 0f, 0f, false, false);
        if (Recording.StepCount != step)
            return;
        var control = car.CarControl;
        if (control is null)
            Recording.AddStep(0f, 0f, 0f, 0f, false, false);
        else
            Recording.AddStep(control.Acceleration, control.BrakeReverse, control.Horizontal, control.Pitch, control.HandBrake, control.Boost);
    }

    protected override void Update()
    {
        if (IsRecording)
            Recording.FrameSeconds.Add(Time.FrameDeltaTime);
    }

    private void OnDriverAction(DriverAction action)
    {
        if (IsRecording && Game is not null)
            Recording.Actions.Add((Game.RunStep, action));
    }

    private void OnRunEnded(RunOutcome outcome, SceneObject car)
    {
        if (!IsRecording || Game is null)
            return;
        IsRecording = false;
        Recording.FrameSeconds.Add(Time.FrameDeltaTime); // the frame the run ended in
        Recording.Outcome = outcome;
        Recording.EndStep = Game.EndStep;
        Recording.EndPosition = Game.EndPosition;
        Recording.EndRotation = Game.EndRotation;
        // The step of the trigger was read by the car before the trigger fired; keep exactly the steps driven.
        Completed?.Invoke(Recording);
        Save();
    }

    /// <summary>Writes the recording to <see cref="SavePath"/> (once); false, after logging why, when that failed.</summary>
    public bool Save()
    {
        if (SavePath is null || Saved)
            return Saved;
        try
        {
            Recording.Save(SavePath);
            Saved = true;
            Log.Message(Text.Format("Saved the run of level {0} ({1}, {2:0.00} s) to {3}.",
                Recording.Level + 1, Recording.Outcome, Recording.Seconds, Path.GetFullPath(SavePath)));
            Written?.Invoke(Recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the run to \"{SavePath}\": {e.Message}");
        }
        return Saved;
    }

    protected override void OnDestroy()
    {
        if (Game is not null && _onEnd is not null)
            Game.RunEnded -= _onEnd;
        if (_input is not null && _onAction is not null)
            _input.OnDriverAction -= _onAction;
        if (IsRecording)
            Save(); // a run left before its end is kept as unfinished
    }
}
