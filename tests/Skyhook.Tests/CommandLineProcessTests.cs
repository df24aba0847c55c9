using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Tests;

/// <summary>Failure paths of the command line, run as the player's shell would run the game.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ARecordingOntoAFullDiskFailsAndDoesNotClaimSuccess()
    {
        if (!File.Exists("/dev/full"))
            return; // a Linux device that reports every write as "no space left"
        var run = GameProcess.Run("--headless", "--seconds", "2", "--scene", "SoundCheck", "--record-audio", "/dev/full",
            "--state", Path.Combine(_folder, "state.json"));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("the sound recording \"/dev/full\" is incomplete", run.Output);
        Assert.DoesNotContain("Recorded", run.Output);
    }

    [Fact]
    public void ASecondCopyOfTheGameSaysAnotherHoldsTheStateAndLeavesTheFileAlone()
    {
        string state = Path.Combine(_folder, "state.json");
        using var first = KeyValueStore.Open(state, new Log());
        first.SetInt("Coins", 5000);
        first.Save();
        byte[] before = File.ReadAllBytes(state);

        // The file must come out byte for byte as it went in: this copy neither saves nor moves it aside.
        var run = GameProcess.Run("--headless", "--frames", "5", "--state", state);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Another copy of the game is using the saved state", run.Output);
        Assert.Equal(before, File.ReadAllBytes(state));
    }
}
