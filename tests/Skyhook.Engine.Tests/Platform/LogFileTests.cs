/*
 * Checks the log file that each run writes: its name, its content, how many old files are kept and
 * which names count as run logs. LogFile.Open creates the file with its header and removes surplus
 * older logs, and Follow then connects it to a Log until Dispose. The start time is passed in,
 * which lets the tests fix the names and make runs collide. Each test works in a temporary folder
 * of its own.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Tests.Storage;

namespace Skyhook.Engine.Tests.Platform;

public class LogFileTests
{
    /// <summary>
    /// Appears in file names as 20260304T050607Z, so the expected names below depend on this value.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    [Fact]
    public void ARunsLogHoldsTheHeaderWhatCameBeforeAndEverythingAfterAsItHappens()
    {
        using var folder = new TempFolder();
        // The delegate supplies the frame number, which shows up as "frame 42" in the written
        // lines.
        var log = new Log(() => 42);
        // Logged before the file exists. It still has to appear right after the header, so Follow
        // must write the entries the log already holds.
        log.Message("before the file");
        using var file = LogFile.Open(folder.Path, "Skyhook 9.9.9 (commit test)", Start, out var failure)!;
        Assert.Null(failure);
        file.Follow(log);
        log.Warning("No audio device: the game runs silently.");
        log.Error("something broke");
        // Raw text is written without a prefix, and its line break makes two lines of it, which
        // the exact comparison of lines[4..] relies on.
        file.WriteRaw("line one\nline two");

        Assert.Equal("skyhook-20260304T050607Z.log", Path.GetFileName(file.FilePath));
        // Written through at once: readable while the game still runs.
        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal("Skyhook 9.9.9 (commit test)", lines[0]);
        Assert.EndsWith("frame 42       before the file", lines[1]);
        Assert.EndsWith("warning: No audio device: the game runs silently.", lines[2]);
        Assert.EndsWith("error: something broke", lines[3]);
        Assert.Equal(["line one", "line two"], lines[4..]);

        file.Dispose();
        log.Message("after the end");
        // Still six lines: the header, the earlier message, the warning, the error and two raw
        // lines. The using declaration disposes the file a second time, so a repeated Dispose must
        // do no harm.
        Assert.Equal(6, File.ReadAllLines(file.FilePath).Length);
    }

    [Fact]
    public void OnlyTheNewestRunsAreKeptAndNothingElseInTheFolderIsTouched()
    {
        using var folder = new TempFolder();
        // Near misses: some carry a valid time stamp but end in .bak or have a suffix that is not
        // a number, so matching on the prefix alone would delete them.
        string[] strangers = ["skyhook-notes.log", "skyhook-20260101T000000Z.log.bak", "skyhook-20260101T000000Z-x.log", "other.log", "state.json"];
        foreach (string name in strangers)
            File.WriteAllText(folder.File(name), "keep me");

        var opened = new List<string>();
        // Three runs more than the limit, a minute apart, so the three oldest files must go.
        for (int run = 0; run < LogFile.KeptRuns + 3; run++)
        {
            using var file = LogFile.Open(folder.Path, "run " + run, Start.AddMinutes(run), out _)!;
            opened.Add(Path.GetFileName(file.FilePath));
        }

        var logs = folder.Names().Where(LogFile.IsRunLogName).ToArray();
        // The comparison is ordered. Sorting by name equals sorting by age here, because the
        // stamps have a fixed width.
        Assert.Equal(opened.TakeLast(LogFile.KeptRuns).Order(), logs);
        foreach (string name in strangers)
            Assert.Equal("keep me", File.ReadAllText(folder.File(name)));
    }

    [Fact]
    public void RunsStartedInTheSameSecondEachGetTheirOwnFileAndTheOldestGoesFirst()
    {
        using var folder = new TempFolder();
        // One file more than the limit, all with the same start time and all left open, so age can
        // only be told from the number in the name.
        var files = Enumerable.Range(0, LogFile.KeptRuns + 1)
            .Select(i => LogFile.Open(folder.Path, "run " + i, Start, out _)!)
            .ToList();
        try
        {
            Assert.Equal(files.Count, files.Select(f => f.FilePath).Distinct().Count());
            // The first file has no number, so the second one gets -2.
            Assert.Equal("skyhook-20260304T050607Z-2.log", Path.GetFileName(files[1].FilePath));
            // Unix lets a file that is still open be removed; the oldest run is the one gone.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(files.Skip(1).Select(f => Path.GetFileName(f.FilePath)).Order(), folder.Names().Where(LogFile.IsRunLogName));
        }
        finally
        {
            // Closes the files before the folder is removed, since Windows does not delete a file
            // that is open this way.
            files.ForEach(f => f.Dispose());
        }
    }

    /// <summary>
    /// The stamp must be a real date, the closing Z and the lower-case prefix are required, and a
    /// suffix needs digits, of which eight are too many.
    /// </summary>
    [Theory]
    [InlineData("skyhook-20260304T050607Z.log", true)]
    [InlineData("skyhook-20260304T050607Z-12.log", true)]
    [InlineData("skyhook-20261304T050607Z.log", false)]   // month 13
    [InlineData("skyhook-20260304T050607Z-.log", false)]
    [InlineData("skyhook-20260304T050607Z-99999999.log", false)]
    [InlineData("skyhook-20260304T050607.log", false)]
    [InlineData("Skyhook-20260304T050607Z.log", false)]
    [InlineData("skyhook-20260304T050607Z.txt", false)]
    public void OnlyItsOwnNamesCountAsRunLogs(string name, bool ours) => Assert.Equal(ours, LogFile.IsRunLogName(name));

    [Fact]
    public void AFolderThatCannotTakeAFileGivesTheReasonInsteadOfAFile()
    {
        using var folder = new TempFolder();
        string missing = folder.File("not-there");
        Assert.Null(LogFile.Open(missing, "header", Start, out var failure));
        Assert.False(string.IsNullOrEmpty(failure));
        // Open reports the missing folder through failure and does not create it.
        Assert.False(Directory.Exists(missing));
    }
}
