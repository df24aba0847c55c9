/*
 * Runs the game on a state file in a temporary folder and compares what it prints with the log
 * file it leaves beside that state. Run starts it inside the test process and hands over a
 * callback that can reach the Runtime, which the tests use to log lines or plant a fault. The test
 * track is started through GameProcess instead. One test calls CrashReport by itself, for the case
 * where there is no log file.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Storage;

namespace Skyhook.Tests;

/// <summary>The game run in this process: what reaches the terminal, what reaches the log file, and what a crash leaves.</summary>
public sealed class LogAndCrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The log files are looked for in the same folder, so this path decides where both end up.
    /// </summary>
    private string StatePath => Path.Combine(_folder, StatePaths.FileName);

    // In this process only the sandbox runs: the test track's player is class-wide, and a window test may be driving one.
    private (int Code, string Out, string Err) Run(Action<Runtime>? prepare, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The callback is given the Runtime before the frames run, so a system it adds is there
        // from the first one. Scene and state are added here, so callers leave them out.
        int code = GameApp.Run([.. args, "--scene", "Sandbox", "--state", StatePath], stdout, stderr, prepare);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The saved state is in this folder too, so files are picked by the name a run's log has.
    /// </summary>
    private string[] LogFiles() => Directory.GetFiles(_folder).Where(f => LogFile.IsRunLogName(Path.GetFileName(f))).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTerminalShowsWarningsAndErrorsAndTheLogFileEverything(bool verbose)
    {
        Action<Runtime> prepare = rt =>
        {
            rt.Log.Message("a developer's note");
            rt.Log.Warning("something the player should know");
            rt.Log.Error("something that went wrong");
        };
        string[] args = verbose ? ["--headless", "--frames", "3", "--verbose"] : ["--headless", "--frames", "3"];

        var (code, _, err) = Run(prepare, args);

        Assert.Equal(0, code);
        // Trimming takes off a '\r', so the checks below compare whole lines. On the terminal a
        // warning therefore has no prefix, while an error starts with "error: ".
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("something the player should know", lines);
        Assert.Contains("error: something that went wrong", lines);
        // Works both ways: the note must be on the terminal with --verbose and must be absent
        // without it.
        Assert.Equal(verbose, lines.Contains("a developer's note"));

        // Assert.Single also makes sure that one run leaves exactly one log file.
        string text = File.ReadAllText(Assert.Single(LogFiles()));
        Assert.StartsWith(GameVersion.Line + " on ", text);
        Assert.Contains("--headless --frames 3", text);
        Assert.Contains($"Saved state: {StatePath}", text);
        Assert.Contains(" a developer's note", text);
        Assert.Contains("warning: something the player should know", text);
        Assert.Contains("error: something that went wrong", text);
    }

    [Fact]
    public void TheTestTracksDeveloperLinesStayInTheLogFile()
    {
        // Here err holds standard output as well as standard error, so the line may appear on
        // neither.
        var (code, err) = GameProcess.Run("--headless", "--frames", "3", "--scene", "TestTrack", "--state", StatePath);

        Assert.Equal(0, code);
        Assert.DoesNotContain("Dominant textures cached", err);
        Assert.Contains("Dominant textures cached", File.ReadAllText(Assert.Single(LogFiles())));
    }

    [Fact]
    public void AnErrorNothingCaughtWritesItsStackToTheLogFileAndTellsThePlayerWhere()
    {
        Action<Runtime> prepare = rt =>
        {
            // Nothing in the test saves this value; it reaches the disk only if the shutdown after
            // the crash writes the store.
            rt.Store.SetInt("Coins", 1234);
            rt.AddSystem(new FaultAtFrame(rt, 3));
        };

        var (code, output, err) = Run(prepare, "--headless", "--frames", "10");

        Assert.Equal(GameApp.ExitCrash, code);
        // The closing "Ran ... frames" line belongs to a run that got to its end.
        Assert.DoesNotContain("Ran ", output);
        string log = Assert.Single(LogFiles());
        Assert.Contains("stopped on an error it did not expect (InvalidOperationException: injected fault at frame 3)", err);
        Assert.Contains($"the details are in {log}", err);
        Assert.DoesNotContain("   at ", err); // the stack is for the file, not the player

        string text = File.ReadAllText(log);
        Assert.Contains("crash: the game stopped on an error it did not expect.", text);
        Assert.Contains("System.InvalidOperationException: injected fault at frame 3", text);
        // Reflection writes a nested type as Outer+Inner but a stack trace writes Outer.Inner,
        // hence the Replace. The check fails if only the message, without the stack, is logged.
        Assert.Contains($"at {typeof(FaultAtFrame).FullName!.Replace('+', '.')}.{nameof(FaultAtFrame.EndOfFrame)}()", text);

        // The runtime still shut down on the way out: what the player had is saved.
        using var store = KeyValueStore.Open(StatePath, new Log());
        Assert.Equal(1234, store.GetInt("Coins"));
    }

    [Fact]
    public void WithoutALogFileTheWholeReportGoesToTheTerminal()
    {
        // The exception is never thrown, so it has no stack; its type and message must still be in
        // the returned text.
        var error = new InvalidOperationException("injected");
        string text = CrashReport.Write(error, log: null);
        Assert.Contains("stopped on an error it did not expect", text);
        Assert.Contains("System.InvalidOperationException: injected", text);
    }

    /// <summary>
    /// Throws from inside the frame loop, where nothing in the test catches it. The frame has to be
    /// below the number asked for, as 3 of 10 is, or the run ends normally.
    /// </summary>
    private sealed class FaultAtFrame(Runtime runtime, long frame) : IRuntimeSystem
    {
        public void EndOfFrame()
        {
            if (runtime.Time.FrameNumber == frame)
                throw new InvalidOperationException($"injected fault at frame {frame}");
        }
    }
}
