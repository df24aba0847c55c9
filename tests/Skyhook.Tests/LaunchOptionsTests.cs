/*
 * Covers the command line from two sides. LaunchOptionsTests calls the parser alone: a refused
 * line gives null and a reason, an accepted one gives the options and a null error. GameAppTests
 * runs the whole game inside the test process through GameApp.Run and reads its exit code and the
 * two text writers. There, 0 is a finished run, 2 a command line the game refuses and 1 a run that
 * failed for another reason.
 */
namespace Skyhook.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Each reason is only a part of the message, so the rest of the wording may change. The limits
    /// are a week: 7 * 24 * 3600 = 604800 seconds, and at 50 frames a second 30240000 frames. The
    /// rows step just over a limit (604800.1, 30240001) and also try values far beyond it, NaN and
    /// Infinity, which must be refused as well.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--headless --seconds abc", "--seconds needs a number")]
    [InlineData("--headless --seconds -1", "--seconds needs a number")]
    [InlineData("--headless --frames 1.5", "--frames needs a whole number")]
    [InlineData("--frames 10", "go with --headless")]
    [InlineData("--headless --frames 1 --seconds 1", "not both")]
    [InlineData("--state", "--state needs a file path")]
    [InlineData("--record-audio", "--record-audio needs a file path")]
    [InlineData("--drive", "--drive needs a number of seconds above 0")]
    [InlineData("--drive 0", "--drive needs a number of seconds above 0")]
    [InlineData("--headless --drive 5 --seconds 2", "--drive sets how long")]
    [InlineData("--shots out", "--shots goes with --drive in the window")]
    [InlineData("--headless --drive 5 --shots out", "--shots goes with --drive in the window")]
    [InlineData("--quality ultra", "--quality needs one of: low, medium, high")]
    [InlineData("--replay", "--replay needs the path of a recording")]
    [InlineData("--replay run.run --drive 5", "does not go with --drive, --record or --level")]
    [InlineData("--replay run.run --scene MainMenu", "--replay plays in the gameplay scene")]
    [InlineData("--headless --replay run.run --seconds 5", "runs until the recorded run has ended")]
    [InlineData("--record", "--record needs a file path")]
    [InlineData("--level 0", "--level needs a level number, 1 or more")]
    [InlineData("--level two", "--level needs a level number, 1 or more")]
    [InlineData("--headless --seconds 1e300", "--seconds needs a number of seconds from 0 to 604800 (a week)")]
    [InlineData("--headless --seconds 604800.1", "--seconds needs a number of seconds from 0 to 604800")]
    [InlineData("--headless --seconds NaN", "--seconds needs a number of seconds")]
    [InlineData("--headless --seconds Infinity", "--seconds needs a number of seconds")]
    [InlineData("--headless --frames 9223372036854775807", "--frames needs a whole number of frames from 0 to 30240000 (a week)")]
    [InlineData("--headless --frames 30240001", "--frames needs a whole number of frames from 0 to 30240000")]
    [InlineData("--screenshot a.png --after 1e300", "--after needs a number of seconds from 0 to 604800")]
    [InlineData("--drive 1e300", "--drive needs a number of seconds above 0, at most 604800")]
    [InlineData("--drive 5 --drive-script stunts", "--drive-script needs one of: lap, sounds")]
    [InlineData("--headless --drive-script sounds", "--drive-script goes with --drive")]
    [InlineData("--export-icons", "--export-icons needs a folder")]
    public void BadOptionsAreRefusedWithAReason(string line, string reason)
    {
        // The line is split at single spaces, so a row cannot hold a value with a space in it. An
        // option that ends its row, such as "--scene", is one whose value is missing.
        var parsed = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(parsed);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void GoodOptionsParseInEitherForm()
    {
        // Mixes "--name=value" with "--name value" in one command line, along with switches that
        // take no value.
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames=30", "--scene", "Sandbox", "--state", "/tmp/s.json", "--touch", "--record-audio", "out.wav" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal("/tmp/s.json", o.StatePath);
        Assert.True(o.Touch);
        Assert.Equal("out.wav", o.RecordAudioPath);
    }

    /// <summary>
    /// The limits themselves are allowed; the refused rows above start just past them.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 604800")]
    [InlineData("--headless --frames 30240000")]
    [InlineData("--drive 604800")]
    [InlineData("--screenshot a.png --after 604800")]
    public void AWeekIsTheLongestRunAnOptionMayAskFor(string line)
    {
        Assert.NotNull(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Null(error);
    }

    [Fact]
    public void ADriveWithScreenshotsAndAQualityLevelParses()
    {
        var o = LaunchOptions.Parse(new[] { "--drive", "20", "--shots", "shots", "--quality", "Medium" }, out var error);
        Assert.Null(error);
        Assert.Equal(20.0, o!.DriveSeconds);
        Assert.Equal("shots", o.ShotsFolder);
        // The level was given as "Medium": names match in any case and are kept in lower case.
        Assert.Equal("medium", o.Quality);
        // The script name is put in lower case too, and a scripted drive is accepted with
        // --headless.
        Assert.Equal("sounds", LaunchOptions.Parse(new[] { "--headless", "--drive", "48", "--drive-script", "Sounds" }, out _)!.DriveScript);
    }
}

public class GameAppTests
{
    // Every run keeps its saved state (and its log file) in a fresh temporary folder, never the player's own.
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        // The game writes to these instead of the console, so a test can read the two streams
        // apart.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string folder = Directory.CreateTempSubdirectory("skyhook-test-").FullName;
        try
        {
            // --state goes after the caller's arguments, so a test that uses this helper should
            // not pass its own.
            int code = GameApp.Run([.. args, "--state", Path.Combine(folder, "state.json")], stdout, stderr);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            // Runs after the result has been built, also when the game throws. The folder is gone
            // once Run returns, so a test cannot look at files in it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BadOptionPrintsUsageAndExitsWithTwo()
    {
        // The run's own --state is valid, so "--nope" is what gets refused.
        var (code, _, err) = Run("--nope");
        Assert.Equal(2, code);
        Assert.Contains("Usage: Skyhook", err);
    }

    [Fact]
    public void UnknownSceneNamesTheScenesThereAre()
    {
        // The name is a well-formed option value that no scene matches; the message has to list
        // the scenes that can be chosen.
        var (code, _, err) = Run("--headless", "--frames", "1", "--scene", "Atlantis");
        Assert.Equal(2, code);
        Assert.Contains("no scene named \"Atlantis\"", err);
        Assert.Contains("Sandbox", err);
    }

    [Fact]
    public void HeadlessRunStepsTheAskedFrames()
    {
        // Game time advances 0.02 s a frame, so 50 frames make exactly 1.00 s however long the run
        // really takes.
        var (code, output, _) = Run("--headless", "--frames", "50", "--scene", "Sandbox");
        Assert.Equal(0, code);
        Assert.Contains("Ran 50 frames (1.00 s of game time) in scene \"Sandbox\"", output);
    }

    [Fact]
    public void HeadlessRunRecordsTheMixForItsWholeLength()
    {
        // The WAV file needs a folder of its own, because the one Run makes is deleted before its
        // length can be read.
        var folder = Directory.CreateTempSubdirectory("skyhook-app-").FullName;
        try
        {
            string wav = Path.Combine(folder, "run.wav");
            var (code, output, _) = Run("--headless", "--frames", "50", "--scene", "Sandbox", "--record-audio", wav);
            Assert.Equal(0, code);
            Assert.Contains("Recorded 1.00 s of sound", output);
            // 44-byte header, then 48,000 stereo 16-bit frames.
            Assert.Equal(44 + 48_000 * 4, new FileInfo(wav).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--state")]
    [InlineData("--screenshot")]
    [InlineData("--record")]
    [InlineData("--export-icons")]
    public void APathIntoAFolderThatDoesNotExistIsAUsageErrorAndTheFolderIsNotMade(string option)
    {
        // A new GUID in the name means that the folder cannot be there already.
        string missing = Path.Combine(Path.GetTempPath(), $"skyhook-missing-{Guid.NewGuid():N}");
        // For --export-icons the value is the missing folder itself; the others name a file inside
        // it.
        string file = option switch
        {
            "--state" => Path.Combine(missing, "state.json"),
            "--screenshot" => Path.Combine(missing, "shot.png"),
            "--record" => Path.Combine(missing, "level.run"),
            _ => missing,
        };
        // The folder is checked before any window opens, so this needs no display.
        string[] args = option switch
        {
            "--state" or "--record" => ["--headless", "--frames", "1", option, file],
            "--screenshot" => ["--screenshot", file],
            _ => ["--export-icons", file],
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Called directly and not through Run, which would add a second --state with a folder that
        // does exist.
        int code = GameApp.Run(args, stdout, stderr);

        Assert.Equal(2, code);
        Assert.Contains($"{option} {file}: the folder \"{missing}\" does not exist.", stderr.ToString());
        // Refusing the path must not create the folder as a side effect.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void ARecordingThatCannotBeCreatedFailsWithTheReason()
    {
        // Unlike the options tested above, an audio path in a missing folder ends with code 1 and
        // its own message, not with the usage code 2.
        var (code, _, err) = Run("--headless", "--frames", "1", "--record-audio", "/nonexistent-folder/x.wav");
        Assert.Equal(1, code);
        Assert.Contains("cannot record audio to \"/nonexistent-folder/x.wav\"", err);
    }
}
