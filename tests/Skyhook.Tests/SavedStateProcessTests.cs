using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Tests;

/// <summary>Runs the built game as its own process against a state file given with --state.</summary>
public sealed class SavedStateProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-app-" + Guid.NewGuid().ToString("N"));
    private readonly string _statePath;

    public SavedStateProcessTests()
    {
        Directory.CreateDirectory(_folder);
        _statePath = Path.Combine(_folder, "state.json");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void StateWrittenByOneProcessIsReadIntactAfterTheGameRanInAnother()
    {
        var log = new Log();
        var writer = KeyValueStore.Open(_statePath, log);
        writer.SetInt("Coins", 5000);
        writer.SetFloat("Sound", 0.25f);
        writer.Save();
        writer.Dispose(); // this run ends before the game's starts
        byte[] before = File.ReadAllBytes(_statePath);

        var run = RunGame("--headless", "--frames", "3", "--scene", "TestTrack", "--state", _statePath);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("error:", run.Output);
        Assert.Equal(before, File.ReadAllBytes(_statePath));
        var reader = KeyValueStore.Open(_statePath, log);
        Assert.Equal(5000, reader.GetInt("Coins"));
        Assert.Equal(0.25f, reader.GetFloat("Sound", 1f));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("this is not json {{{")]
    [InlineData("{\"format\":\"1\"}")] // once an unhandled exception at every start
    public void AGarbageStateFileIsMovedAsideWithOneErrorAndTheGameStillRuns(string garbage)
    {
        File.WriteAllText(_statePath, garbage);

        var run = RunGame("--headless", "--frames", "3", "--scene", "TestTrack", "--state", _statePath);

        Assert.True(run.ExitCode == 0, run.Output);
        var errors = run.Output.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.Single(errors);
        Assert.Contains("starts from defaults", errors[0]);
        var backup = Assert.Single(Directory.GetFiles(_folder, "state.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(backup));
        Assert.False(File.Exists(_statePath));
    }

    // The test track writes nothing to the state by itself (the menus store the volumes and the starting coins).
    private static (int ExitCode, string Output) RunGame(params string[] args) => GameProcess.Run(args);
}
