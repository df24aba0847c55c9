using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhook.Content;
using Skyhook.Content.Levels;
using Skyhook.Content.Look;
using Skyhook.Game.GameFlow;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Rendering.RaylibBackend;
using Skyhook.Engine.Storage;
using Skyhook.Engine.UI;
using Skyhook.Icon;

namespace Skyhook;

/// <summary>The executable's whole life: options, runtime, content, the loop, shutdown.</summary>
public static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>An error the game did not expect ended the run; the log file has its stack.</summary>
    public const int ExitCrash = 4;

    /// <summary>Game time a headless run lasts when neither --seconds nor --frames is given, s.</summary>
    public const double DefaultHeadlessSeconds = 5.0;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, prepare: null);

    /// <summary>
    /// As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>; <paramref name="prepare"/>
    /// gets the runtime once the content is installed and the log is open, before the first scene
    /// loads (tests add their own systems there).
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<Runtime>? prepare)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"skyhook: {error}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine(GameVersion.Line);
            return ExitOk;
        }
        if (options.ExportIconsFolder is not null)
            return ExportIcons(options, stdout, stderr);

        LogFile? logFile = null;
        using var watch = CrashReport.WatchOtherThreads(() => logFile, stderr);
        try
        {
            return RunGame(options, stdout, stderr, prepare, opened => logFile = opened);
        }
        catch (Exception e)
        {
            // The runtime has shut down on the way out (the state is saved, the window closed).
            stderr.WriteLine(CrashReport.Write(e, logFile));
            stderr.Flush();
            if (CrashWindow.IsFor(options))
                ShowCrashWindow(e, logFile);
            return ExitCrash;
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    // Everything is on disk and in the terminal already; the window is only for a player who sees neither.
    private static void ShowCrashWindow(Exception error, LogFile? logFile)
    {
        try
        {
            CrashWindow.Show(CrashReport.WindowLines(error, logFile));
        }
        catch (Exception windowError)
        {
            logFile?.WriteRaw($"The crash window could not be shown: {windowError}");
        }
    }

    private static int RunGame(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<Runtime>? prepare, Action<LogFile> logOpened)
    {
        var runtime = new Runtime();
        // The terminal gets warnings and errors, everything with --verbose; the log file gets everything.
        var consoleLevel = options.Verbose ? LogLevel.Message : LogLevel.Warning;
        runtime.Log.Written += entry =>
        {
            if (entry.Level >= consoleLevel)
                stderr.WriteLine(entry.Level == LogLevel.Error ? $"error: {entry.Text}" : entry.Text);
        };
        runtime.Application.IsMobilePlatform = options.Touch;
        if (options.Quality is { } quality)
        {
            runtime.Application.SetQualityLevel(Array.IndexOf(LaunchOptions.QualityNames, quality));
            runtime.Application.QualityFixedByLaunch = true;
        }
        ContentCatalog.Install(runtime);
        if (options.Sky is { } skyName)
        {
            var preset = GameLook.Presets[Array.IndexOf(LaunchOptions.SkyNames, skyName)];
            runtime.SceneLoaded += _ => GameLook.Apply(runtime, preset, runtime.Rendering.Sun);
        }

        string scene = options.ReplayPath is not null ? GameManager.GameplayScene : options.Scene ?? runtime.Scenes.NameAt(0);
        if (!runtime.Scenes.Contains(scene))
        {
            stderr.WriteLine($"skyhook: there is no scene named \"{scene}\". Scenes: {string.Join(", ", runtime.Scenes.Names)}.");
            return ExitUsage;
        }
        if (options.Level is { } level && level > LevelCatalog.Count)
        {
            stderr.WriteLine($"skyhook: there is no level {level}; the levels are 1 to {LevelCatalog.Count}.");
            return ExitUsage;
        }
        if (options.MissingFolder() is { } missing)
        {
            stderr.WriteLine($"skyhook: {missing}");
            return ExitUsage;
        }

        RunRecording? recording = null;
        if (options.ReplayPath is { } replayPath && (recording = ReplayRun.Load(replayPath, out string? unusable)) is null)
        {
            stderr.WriteLine($"skyhook: cannot replay \"{replayPath}\": {unusable}.");
            return ExitUsage;
        }

        // Opened only once the options and scene are known good, so a mistyped command never touches
        // the saved state; every way of running the game (window or headless) goes through here.
        // The game's own config folder is made on first use; a folder given with --state must exist.
        // A replay keeps the player's state untouched unless --state names a file for it.
        var store = recording is not null
            ? ReplayRun.StoreFor(options, runtime.Log)
            : KeyValueStore.Open(options.StatePath ?? StatePaths.DefaultStateFile(), runtime.Log, createFolder: options.StatePath is null);
        runtime.UseStore(store);
        // The log goes beside the saved state; a replay kept in memory logs beside the player's own
        // state when the game has made its folder, and makes no folder for it.
        string? logFolder = store.FilePath is { } statePath ? Path.GetDirectoryName(statePath) : ReplayRun.ExistingStateFolder();
        if (logFolder is not null)
            OpenLogFile(runtime, options, logFolder, logOpened);
        runtime.Log.Message(store.FilePath is { } kept ? $"Saved state: {kept}" : "Saved state: kept in memory for this replay");
        if (options.Quality is null && runtime.Store.HasKey(QualityProbe.StoreKey))
            runtime.Application.SetQualityLevel(runtime.Store.GetInt(QualityProbe.StoreKey));
        if (options.Level is { } startLevel)
            runtime.Store.SetInt(StoredKeys.CurrentLevel, startLevel - 1);
        RunRecording? lastSaved = null;
        if (options.RecordPath is { } path)
            RecordEveryRun(runtime, path, saved => lastSaved = saved);
        prepare?.Invoke(runtime);

        int exit = options.Headless
            ? RunHeadless(runtime, scene, recording, options, stdout, stderr)
            : RunWindowed(runtime, scene, recording, options, stdout, stderr);
        // The recording is complete only once the runtime has shut down and the file is closed.
        if (exit == ExitOk && options.RecordPath is { } recordedTo)
            ReportRunRecording(lastSaved, recordedTo, stdout);
        return exit == ExitOk ? ReportRecording(runtime, options, stdout, stderr) : exit;
    }

    /// <summary>Says which run --record kept, or that no run of a level ended to be kept.</summary>
    private static void ReportRunRecording(RunRecording? saved, string path, TextWriter stdout)
    {
        stdout.WriteLine(saved is null
            ? $"No run of a level ended: nothing was recorded to {Path.GetFullPath(path)}."
            : string.Format(CultureInfo.InvariantCulture, "Recorded the run of level {0} ({1}, {2:0.00} s) to {3}.",
                saved.Level + 1, saved.Outcome, saved.Seconds, Path.GetFullPath(path)));
    }

    /// <summary>This run's log file beside the saved state; without one the game runs on and says why.</summary>
    private static void OpenLogFile(Runtime runtime, LaunchOptions options, string folder, Action<LogFile> opened)
    {
        string header = string.Format(CultureInfo.InvariantCulture, "{0} on {1} ({2}), .NET {3}, started {4:yyyy-MM-dd HH:mm:ss}Z with: {5}",
            GameVersion.Line, RuntimeInformation.OSDescription, RuntimeInformation.OSArchitecture, Environment.Version, DateTime.UtcNow,
            options.CommandLine.Count == 0 ? "no options" : string.Join(' ', options.CommandLine));
        if (LogFile.Open(folder, header, DateTime.UtcNow, out string? failure) is not { } file)
        {
            runtime.Log.Warning($"No log file this run: {failure}");
            return;
        }
        opened(file);
        file.Follow(runtime.Log);
    }

    /// <summary>--export-icons: the icon files the release packages carry, drawn by <see cref="GameIcon"/>.</summary>
    private static int ExportIcons(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.MissingFolder() is { } missing)
        {
            stderr.WriteLine($"skyhook: {missing}");
            return ExitUsage;
        }
        foreach (string path in IconFiles.Export(options.ExportIconsFolder!))
            stdout.WriteLine($"Wrote {Path.GetFullPath(path)}.");
        return ExitOk;
    }

    private static int RunHeadless(Runtime runtime, string scene, RunRecording? recording, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!SetUpAudio(runtime, options, withDevice: false, stderr))
        {
            runtime.Shutdown();
            return ExitFailure;
        }

        try
        {
            // Drawing is skipped, but visibility, camera rigs and effects behave as in the window.
            runtime.AddSystem(new RenderSystem(runtime, new HeadlessRenderBackend()));
            if (recording is not null)
            {
                if (ReplayRun.Start(runtime, recording, out string? problem) is not { } replay)
                {
                    stderr.WriteLine($"skyhook: cannot replay \"{options.ReplayPath}\": {problem}.");
                    return ExitUsage;
                }
                return replay.RunHeadless(stdout, stderr);
            }
            runtime.LoadScene(scene);
            if (options.DriveSeconds is { } driveSeconds)
            {
                if (DriveRun.Start(runtime, driveSeconds, stderr, options.DriveScript) is not { } drive)
                    return ExitFailure;
                drive.RunHeadless(stdout);
                return ExitOk;
            }
            var host = new HeadlessHost(runtime);
            if (options.Frames is { } frames)
                host.RunFrames(frames);
            else
                host.RunSeconds(options.Seconds ?? DefaultHeadlessSeconds);
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Ran {0} frames ({1:0.00} s of game time) in scene \"{2}\".",
                runtime.Time.FrameNumber - 1, runtime.Time.FrameTime, runtime.ActiveScene.Name));
            return ExitOk;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>Says how much sound --record-audio wrote, or, when the file is incomplete, why, and fails.</summary>
    private static int ReportRecording(Runtime runtime, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.RecordAudioPath is not { } wav)
            return ExitOk;
        if (runtime.Audio.RecordingFailure is { } failure)
        {
            stderr.WriteLine($"skyhook: the sound recording \"{wav}\" is incomplete: {failure}.");
            return ExitFailure;
        }
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Recorded {0:0.00} s of sound to {1}.", runtime.Audio.Mixer.FramesMixed / (double)AudioMixer.SampleRate, wav));
        return ExitOk;
    }

    private static int RunWindowed(Runtime runtime, string scene, RunRecording? recording, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            stderr.WriteLine($"skyhook: cannot open the game window: {reason}.");
            stderr.WriteLine("skyhook: to run without a window, add --headless (for example: --headless --seconds 10).");
            return ExitNoDisplay;
        }

        if (!SetUpAudio(runtime, options, withDevice: true, stderr))
        {
            runtime.Shutdown();
            return ExitFailure;
        }

        var host = new WindowHost(runtime);
        int exit = ExitOk;
        try
        {
            // Without a level of its own the first run of play measures its first seconds and stores
            // what it settles on; multisampling waits for the next start, so it does not weigh on that.
            // Watching a replay is not play: it measures nothing.
            bool probe = options.Quality is null && options.DriveSeconds is null && options.ScreenshotPath is null
                && recording is null && !runtime.Store.HasKey(QualityProbe.StoreKey);
            host.Open(antialiasing: !probe);
            if (probe)
                runtime.AddSystem(new QualityProbe(runtime));
            ConnectInputAndUi(host);
            ReplayRun? replay = null;
            if (recording is not null)
            {
                replay = ReplayRun.Start(runtime, recording, out string? problem);
                if (replay is null)
                {
                    stderr.WriteLine($"skyhook: cannot replay \"{options.ReplayPath}\": {problem}.");
                    return ExitUsage;
                }
                replay.WatchInWindow(host, stdout, stderr);
            }
            else
                runtime.LoadScene(scene);
            if (options.DriveSeconds is { } driveSeconds)
                return DriveRun.Start(runtime, driveSeconds, stderr, options.DriveScript) is { } drive
                    ? drive.RunWindowed(host, options.ShotsFolder, stdout, stderr)
                    : ExitFailure;
            if (options.ScreenshotPath is { } path)
            {
                double after = options.ScreenshotAfter ?? LaunchOptions.DefaultScreenshotAfter;
                bool taken = false;
                string error = "the window was closed first";
                host.Run(stopAfter: after, lastFrame: () => taken = ScreenCapture.SavePng(path, out error));
                if (taken)
                {
                    stdout.WriteLine($"Saved a screenshot to {Path.GetFullPath(path)}.");
                }
                else
                {
                    stderr.WriteLine($"skyhook: no screenshot: {error}.");
                    exit = ExitFailure;
                }
            }
            else
            {
                host.Run();
            }
            if (replay is not null && exit == ExitOk)
                exit = replay.Report(stdout, stderr);
            return exit;
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>Every gameplay scene that loads writes its run to <paramref name="path"/> as the run ends.</summary>
    private static void RecordEveryRun(Runtime runtime, string path, Action<RunRecording> saved)
    {
        runtime.SceneLoaded += _ =>
        {
            if (GameManager.instance is not { } game || game.Runtime != runtime || game.GetComponent<RunRecorder>() is not { } recorder)
                return;
            recorder.SavePath = path;
            recorder.Written += saved;
        };
    }

    /// <summary>
    /// The window's devices feed the input before each frame, the UI is drawn over the 3D view, and
    /// world canvases are placed through the main camera. The painter's fonts go before the window.
    /// </summary>
    internal static void ConnectInputAndUi(WindowHost host)
    {
        var runtime = host.Runtime;
        runtime.Input.Backend = new RaylibInputBackend();
        var painter = new RaylibUiPainter();
        host.BeforeFrame.Add(() => runtime.Input.BeginFrame(Raylib.GetFrameTime()));
        host.DrawOverlay.Add(() => runtime.Ui.Draw(painter));
        host.Closing.Add(painter.Dispose);
        runtime.Ui.WorldToScreen = world =>
        {
            if (runtime.Rendering.MainCamera is not { } camera)
                return null;
            var size = runtime.Ui.ScreenSize;
            var p = camera.WorldToScreenPoint(world, size.X, size.Y);
            return p.Z > camera.NearClip && float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : null;
        };
    }

    /// <summary>
    /// Creates the audio system before any scene runs; with a device (the windowed game) the mix
    /// plays through raylib, and a run without a sound card carries on silently. Starts the
    /// --record-audio file; false (after saying why) when it cannot be created.
    /// </summary>
    internal static bool SetUpAudio(Runtime runtime, LaunchOptions options, bool withDevice, TextWriter stderr)
    {
        var audio = runtime.Audio;
        if (options.RecordAudioPath is { } path)
        {
            try
            {
                audio.StartRecording(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"skyhook: cannot record audio to \"{path}\": {e.Message}");
                return false;
            }
        }
        if (withDevice)
            audio.UseOutput(new RaylibAudioOutput());
        return true;
    }
}
