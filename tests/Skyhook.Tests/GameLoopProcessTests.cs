/*
 * Starts the game as a separate process and checks its exit code, its printed text and the files
 * it leaves behind. Together the tests cover the way from loading screen to menu, recording a run,
 * replaying it exactly, and refusing bad input with exit code 2. Each test has a folder of its own
 * for state and recordings, and opens the saved state only after the process has ended.
 */
using Skyhook.Content.Levels;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Storage;
using Skyhook.Game.GameFlow;

namespace Skyhook.Tests;

/// <summary>The game loop from the command line: the default start, replays good and bad, as a player or a script runs them.</summary>
public sealed class GameLoopProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-loop-" + Guid.NewGuid().ToString("N"));

    public GameLoopProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The trailing underscore keeps the name from hiding the Path class used in its body.
    /// </summary>
    private string Path_(string name) => Path.Combine(_folder, name);

    [Fact]
    public void TheGameStartsOnTheLoadingScreenAndReachesTheMenuWhichGrantsTheStartingCoins()
    {
        string state = Path_("state.json");
        // Both runs start from the beginning on the same state file: 4 seconds end on the loading
        // screen, 6.5 are enough to reach the menu.
        var early = GameProcess.Run("--headless", "--seconds", "4", "--state", state);
        Assert.Contains("in scene \"Loading\"", early.Output);

        var run = GameProcess.Run("--headless", "--seconds", "6.5", "--state", state);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("in scene \"MainMenu\"", run.Output);
        Assert.DoesNotContain("error:", run.Output);
        var store = KeyValueStore.Open(state, new Log());
        Assert.Equal(5000, store.GetInt("Coins"));
        Assert.True(store.HasKey("FirstEntry"));
    }

    [Fact]
    public void AWinningRunReplaysHeadlessExactlyAsRecorded()
    {
        string file = Path_("first.run");
        File.WriteAllBytes(file, LevelCatalog.WinningRun(0)!.ToBytes());
        string state = Path_("state.json");

        var run = GameProcess.Run("--headless", "--replay", file, "--state", state);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("exactly as recorded: the car's final pose matches bit for bit", run.Output);
        // The replay is played as a real run, so its win is saved as progress too.
        Assert.Equal(1, KeyValueStore.Open(state, new Log()).GetInt("UnlockedLevels"));
    }

    [Fact]
    public void ARunDrivenWithRecordIsWrittenToItsFileAndReplaysFromIt()
    {
        string file = Path_("driven.run");
        var drive = GameProcess.Run("--headless", "--scene", "Gameplay", "--level", "1", "--drive", "30",
            "--record", file, "--state", Path_("state.json"));

        Assert.True(drive.ExitCode == 0, drive.Output);
        Assert.Contains($"Recorded the run of level 1 (Won, ", drive.Output);
        Assert.Contains(Path.GetFullPath(file), drive.Output);
        // The replay gets its own state file, so it cannot lean on progress saved by the drive.
        var replay = GameProcess.Run("--headless", "--replay", file, "--state", Path_("replay.json"));
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Contains("exactly as recorded", replay.Output);

        // A run that never reaches a trigger leaves nothing behind, and says so.
        string none = Path_("none.run");
        // Without --drive nobody steers the car, so no run ends within the 2 seconds. That is
        // still a success with exit code 0, not an error.
        var idle = GameProcess.Run("--headless", "--scene", "Gameplay", "--seconds", "2", "--record", none, "--state", Path_("idle.json"));
        Assert.True(idle.ExitCode == 0, idle.Output);
        Assert.Contains("No run of a level ended: nothing was recorded", idle.Output);
        Assert.False(File.Exists(none));
    }

    /// <summary>
    /// Each row has a label for failure messages, a function that turns a good recording's bytes
    /// into the bad file, and the reason expected in the output. A null result means that no file
    /// is written.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]?>, string> BadReplays => new()
    {
        { "truncated", good => good[..(good.Length / 2)], "it is truncated" },
        { "not a recording", _ => "{\"format\":1,\"ints\":{},\"floats\":{}}"u8.ToArray(), "it is not a recording" },
        { "another build", good => OfAnotherBuild(good), "it was made by another build of level 1" },
        { "missing", _ => null, "the file does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void AReplayFileThatCannotBeReplayedGivesOneClearErrorAndExitCode2(string what, Func<byte[], byte[]?> make, string reason)
    {
        string file = Path_("bad.run");
        if (make(LevelCatalog.WinningRun(0)!.ToBytes()) is { } bytes)
            File.WriteAllBytes(file, bytes);

        var run = GameProcess.Run("--headless", "--replay", file, "--state", Path_("state.json"));

        Assert.True(run.ExitCode == 2, $"{what}: exit {run.ExitCode}: {run.Output}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may match either pattern, so a second error line after the complaint
        // fails the test as well.
        var complaint = Assert.Single(lines, l => l.Contains("cannot replay", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(reason, complaint);
        // A refused replay must stop before any state is saved.
        Assert.False(File.Exists(Path_("state.json")), $"{what}: the state was touched");
    }

    [Fact]
    public void ALevelThatDoesNotExistIsAUsageError()
    {
        var run = GameProcess.Run("--headless", "--scene", "Gameplay", "--level", "99", "--state", Path_("state.json"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("there is no level 99", run.Output);
    }

    private static byte[] OfAnotherBuild(byte[] good)
    {
        // Decoded, changed and encoded again, so the file still reads as a recording and is
        // refused for its fingerprint, not for its format.
        var recording = RunRecording.FromBytes(good);
        recording.Fingerprint = "0000000000000000";
        return recording.ToBytes();
    }
}
