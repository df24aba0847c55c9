/*
 * Checks the version line: GameVersion.Describe builds it from an informational version string,
 * and GameApp.Run prints one of the same form for --version.
 */
using System.Text.RegularExpressions;

namespace Skyhook.Tests;

public class GameVersionTests
{
    /// <summary>
    /// What follows the '+' counts as a commit only when it is hex: it is put in lower case and cut
    /// to 12 digits, and ".dirty" is dropped. "local" or nothing gives "unknown", and an empty
    /// string gives version 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+f8ae688f3c02f3fcfae10f06993dfc632ba5c96f", "Skyhook 0.1.0 (commit f8ae688f3c02)")]
    [InlineData("1.2.3-beta.4+F8AE688F3C02F3FC", "Skyhook 1.2.3-beta.4 (commit f8ae688f3c02)")]
    [InlineData("0.1.0+f8ae688.dirty", "Skyhook 0.1.0 (commit f8ae688)")]
    [InlineData("0.1.0", "Skyhook 0.1.0 (commit unknown)")]
    [InlineData("0.1.0+", "Skyhook 0.1.0 (commit unknown)")]
    [InlineData("0.1.0+local", "Skyhook 0.1.0 (commit unknown)")]
    [InlineData("", "Skyhook 0.0.0 (commit unknown)")]
    public void TheVersionLineNamesTheVersionAndTheCommit(string informational, string line) =>
        Assert.Equal(line, GameVersion.Describe(informational));

    [Fact]
    public void VersionPrintsOneLineAndTouchesNothing()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = GameApp.Run(["--version"], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        // A build made outside a git checkout does not know its commit; the release check insists on it.
        Assert.Matches(new Regex(@"^Skyhook \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)\r?\n$"), stdout.ToString());
        Assert.StartsWith($"Skyhook {GameVersion.Number} ", stdout.ToString());
    }
}
