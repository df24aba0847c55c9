using System.Globalization;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Storage;
using Skyhook.Game.GameFlow;

namespace Skyhook;

/// <summary>
/// "--replay FILE": the recorded run is played back in the gameplay scene, headless or in the
/// window, and the game says whether it ended exactly as recorded (the same outcome at the same
/// step, the car's pose the same to the last bit). A file that cannot be replayed is refused
/// before anything runs, with one line saying why.
/// </summary>
internal sealed class ReplayRun
{
    /// <summary>Game time a headless replay is given beyond its recorded length before it counts as lost, s.</summary>
    public const double GraceSeconds = 25.0;

    private readonly Runtime _runtime;
    private readonly RunRecording _recording;
    private readonly RunReplay _replay;
    private readonly GameManager _game;
    private bool _reported;

    private ReplayRun(Runtime runtime, RunRecording recording, RunReplay replay, GameManager game)
    {
        _runtime = runtime;
        _recording = recording;
        _replay = replay;
        _game = game;
    }

    /// <summary>Reads the recording; null, with the reason, when it is not one this build can use.</summary>
    public static RunRecording? Load(string path, out string? problem)
    {
        try
        {
            problem = null;
            return RunRecording.Load(path);
        }
        catch (RecordingFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The store a replay plays against: the file given with --state, or else one in memory, so
    /// watching a run never changes the player's own progress.
    /// </summary>
    public static KeyValueStore StoreFor(LaunchOptions options, Log log)
    {
        if (options.StatePath is { } path)
            return KeyValueStore.Open(path, log);
        log.Message("Replaying with a saved state kept in memory: the player's own progress is not touched (give --state PATH to keep the outcome).");
        return KeyValueStore.InMemory();
    }

    /// <summary>The folder of the player's own saved state when the game has made it, else null.</summary>
    public static string? ExistingStateFolder()
    {
        string? folder = Path.GetDirectoryName(StatePaths.DefaultStateFile());
        return folder is not null && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>Loads the gameplay scene on the recording's level and car with the replay in charge; null and why when it cannot run.</summary>
    public static ReplayRun? Start(Runtime runtime, RunRecording recording, out string? problem)
    {
        // The scene is built (nothing of it runs before the first frame) and the recording checked
        // against it before the level and car are stored, so a refused replay changes nothing.
        runtime.LoadScene(GameManager.GameplayScene);
        if (GameManager.instance is not { } game || game.Runtime != runtime)
        {
            problem = "the gameplay scene has no game manager";
            return null;
        }
        var replay = RunReplay.Attach(game, recording, out problem);
        if (replay is null)
            return null;
        runtime.Store.SetInt(StoredKeys.CurrentLevel, recording.Level);
        runtime.Store.SetInt(StoredKeys.SelectedCar, recording.Car);
        return new ReplayRun(runtime, recording, replay, game);
    }

    /// <summary>True once the run has ended and its end screen is up (or the replay was found to differ).</summary>
    public bool IsOver => _replay.IsFinished && (!_replay.Reproduced || EndScreenShown);

    private bool EndScreenShown => _game._completeUI is { ActiveSelf: true } || _game._failUI is { ActiveSelf: true };

    /// <summary>The recorded frames, each with its recorded length, then fixed steps for the finish and the end screen.</summary>
    public int RunHeadless(TextWriter stdout, TextWriter stderr)
    {
        float step = _runtime.Time.FixedDeltaTime;
        double after = PlayerCheck.RideSeconds + PlayerCheck.HatchDelaySeconds + PlayerCheck.HatchCloseSeconds + PlayerCheck.FlightSeconds + GraceSeconds;
        long frames = _recording.FrameSeconds.Count + (long)Math.Ceiling(after / step);
        for (long i = 0; i < frames && !IsOver; i++)
        {
            float dt = _replay.NextFrameSeconds() ?? step;
            _runtime.Input.BeginFrame(dt);
            _runtime.RunFrame(dt);
            _replay.CheckOverrun();
        }
        return Report(stdout, stderr);
    }

    /// <summary>In the window: the recorded frame lengths drive the run; the verdict is printed as soon as it is known and the window stays open on the end screen.</summary>
    public void WatchInWindow(WindowHost host, TextWriter stdout, TextWriter stderr)
    {
        host.FrameTime = measured => _replay.NextFrameSeconds() ?? measured;
        host.AfterFrame.Add(() =>
        {
            _replay.CheckOverrun();
            if (IsOver && !_reported)
                Report(stdout, stderr);
        });
    }

    /// <summary>Prints the verdict once; 0 when the run ended as recorded, 1 when it did not.</summary>
    public int Report(TextWriter stdout, TextWriter stderr)
    {
        if (_reported)
            return _replay.Reproduced ? GameApp.ExitOk : GameApp.ExitFailure;
        _reported = true;
        string level = string.Format(CultureInfo.InvariantCulture, "level {0} \"{1}\"", _recording.Level + 1, _recording.LevelName);
        if (!_replay.IsFinished)
        {
            stderr.WriteLine($"skyhook: the replay of {level} did not end: the run never reached a win or fail trigger.");
            return GameApp.ExitFailure;
        }
        if (!_replay.Reproduced)
        {
            stderr.WriteLine($"skyhook: the replay of {level} did not end as recorded: {_replay.Difference}.");
            return GameApp.ExitFailure;
        }
        var store = _runtime.Store;
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Replayed {0}: {1} at step {2} ({3:0.00} s), exactly as recorded: the car's final pose matches bit for bit. Coins {4}, unlocked levels {5}.",
            level, _recording.Outcome == RunOutcome.Won ? "won" : "failed", _recording.EndStep, (_recording.EndStep + 1) * _recording.StepSeconds,
            store.GetInt(StoredKeys.Coins), store.GetInt(StoredKeys.UnlockedLevels)));
        return GameApp.ExitOk;
    }
}
