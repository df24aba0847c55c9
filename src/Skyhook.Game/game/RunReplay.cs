using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Drives the car from a recording: it takes the player input's place, serves the recorded
/// commands of each fixed step and applies the recorded actions after the steps they followed.
/// When the run ends it compares the end with the recorded one, bit for bit.
/// </summary>
public class RunReplay : InitializePlayer, ICarControl
{
    public RunRecording? Recording;
    public GameManager? Game;

    /// <summary>The run ended; true when it ended as recorded (outcome, step and pose, bit for bit).</summary>
    public event Action<bool>? Finished;

    public bool IsFinished { get; private set; }

    public bool Reproduced { get; private set; }

    /// <summary>What differed, when the run did not end as recorded.</summary>
    public string? Difference { get; private set; }

    [NonSerialized] private Action<RunOutcome, SceneObject>? _onEnd;
    [NonSerialized] private int _nextAction;
    [NonSerialized] private int _nextFrame;

    /// <summary>
    /// The scaled length of the next frame as it was recorded, or null once the recorded frames
    /// are used up: a host that plays the run gives each frame this length (the run's own time).
    /// </summary>
    public float? NextFrameSeconds() =>
        Recording is { } r && _nextFrame < r.FrameSeconds.Count ? r.FrameSeconds[_nextFrame++] : null;

    public float Acceleration => Value(0);
    public float BrakeReverse => Value(1);
    public float Horizontal => Value(2);
    public float Pitch => Value(3);
    public bool HandBrake => (Flags() & RunRecording.HandBrakeFlag) != 0;
    public bool Boost => (Flags() & RunRecording.BoostFlag) != 0;

    /// <summary>
    /// Puts a replay of <paramref name="recording"/> in charge of the gameplay scene that has just
    /// been loaded (before its first frame). Returns the replay, or null and why it cannot run.
    /// </summary>
    public static RunReplay? Attach(GameManager game, RunRecording recording, out string? problem)
    {
        problem = Check(game, recording);
        if (problem is not null)
            return null;
        var player = game._playerController!;
        var replay = game.Runtime.CreateObject("Replay", player.Node).AddComponent<RunReplay>();
        replay.Recording = recording;
        replay.Game = game;
        game.UseDriver(replay);
        game.RunSeed = recording.RandomSeed;
        game.PauseAllowed = false;
        return replay;
    }

    /// <summary>Why the recording cannot be replayed in this scene, or null.</summary>
    public static string? Check(GameManager game, RunRecording recording)
    {
        if ((uint)recording.Level >= (uint)game._levels.Length)
            return $"it is a run of level {recording.Level + 1}, and this build has levels 1 to {game._levels.Length}";
        if ((uint)recording.Car >= (uint)game._cars.Length)
            return $"it is a run with car {recording.Car + 1}, and this build has cars 1 to {game._cars.Length}";
        if (!game._playerController.Exists())
            return "the gameplay scene has no player controller";
        var level = game._levels[recording.Level];
        var car = game._cars[recording.Car];
        return recording.BuildMismatch(RunFingerprint.Of(level, car.Object, game.Time.FixedDeltaTime));
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (Car is { } car)
            car.CarControl = this;
        return IsInitialized;
    }

    public override void Uninitialize()
    {
        if (Car is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
        base.Uninitialize();
    }

    protected override void Start()
    {
        base.Start();
        Game ??= GameManager.instance;
        if (Game is null || Recording is null)
            return;
        _onEnd = OnRunEnded;
        Game.RunEnded += _onEnd;
        ApplyActionsUpTo(-1);
        StartSequence(ApplyActionsAfterEachStep());
    }

    protected override void OnDestroy()
    {
        if (Game is not null && _onEnd is not null)
            Game.RunEnded -= _onEnd;
        if (Car is { } car && ReferenceEquals(car.CarControl, this))
            car.CarControl = null;
    }

    /// <summary>Call each frame from a host that waits for the run: reports a run that went on past its recorded end.</summary>
    public void CheckOverrun()
    {
        if (IsFinished || Game is null || Recording is null || Game.Outcome != RunOutcome.Unfinished)
            return;
        if (Game.RunStep > Math.Max(Recording.EndStep, Recording.StepCount) + 1)
            Finish(false, Text.Format("the recording {0} at step {1}, and the replay is still driving at step {2}",
                Describe(Recording.Outcome), Recording.EndStep, Game.RunStep));
    }

    private IEnumerator ApplyActionsAfterEachStep()
    {
        while (true)
        {
            yield return Wait.NextFixedStep;
            if (Game is not null)
                ApplyActionsUpTo(Game.RunStep);
        }
    }

    private void ApplyActionsUpTo(int step)
    {
        var actions = Recording!.Actions;
        while (_nextAction < actions.Count && actions[_nextAction].Step <= step)
            Apply(actions[_nextAction++].Action);
    }

    private void Apply(DriverAction action)
    {
        switch (action)
        {
            case DriverAction.NextGear when Car.Exists(): Car.NextGear(); break;
            case DriverAction.PrevGear when Car.Exists(): Car.PrevGear(); break;
            case DriverAction.ResetCar when Vehicle.Exists(): Vehicle.ResetVehicle(); break;
            case DriverAction.RestoreCar when Vehicle.Exists(): Vehicle.RestoreVehicle(); break;
            case DriverAction.ConnectTrailer when Car.Exists(): Car.TryConnectDisconnectTrailer(); break;
            case DriverAction.ChangeView: GetComponentInParent<PlayerController>()?.GetComponentInChildren<Cameras.CameraController>()?.SetNextCamera(); break;
        }
    }

    private void OnRunEnded(RunOutcome outcome, SceneObject car)
    {
        var game = Game!;
        var r = Recording!;
        if (r.SameEnd(outcome, game.EndStep, game.EndPosition, game.EndRotation))
        {
            Finish(true, null);
            return;
        }
        Finish(false, Text.Format("the recording {0} at step {1} at {2} {3}, the replay {4} at step {5} at {6} {7}",
            Describe(r.Outcome), r.EndStep, r.EndPosition, r.EndRotation,
            Describe(outcome), game.EndStep, game.EndPosition, game.EndRotation));
    }

    private void Finish(bool reproduced, string? difference)
    {
        if (IsFinished)
            return;
        IsFinished = true;
        Reproduced = reproduced;
        Difference = difference;
        Finished?.Invoke(reproduced);
    }

    private static string Describe(RunOutcome outcome) => outcome switch
    {
        RunOutcome.Won => "won",
        RunOutcome.Failed => "failed",
        _ => "did not end",
    };

    private int StepIndex => Game?.RunStep ?? -1;

    private float Value(int channel)
    {
        int step = StepIndex;
        return Recording is { } r && (uint)step < (uint)r.StepCount ? r.Commands.Value(step, channel) : 0f;
    }

    private byte Flags()
    {
        int step = StepIndex;
        return Recording is { } r && (uint)step < (uint)r.StepCount ? r.Commands.Flags(step) : (byte)0;
    }
}
