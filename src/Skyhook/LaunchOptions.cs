/*
 * Turns the command line into one immutable record of settings, or refuses it with a message when
 * an option is unknown, has a bad value or clashes with another. Parse walks the arguments once,
 * replacing the record with a changed copy at each option, and compares options with one another
 * only after the walk, so their order does not matter. A null property means the option was not
 * given, and those later checks rely on that. MissingFolder is a separate step on a finished
 * record: it looks at the disk, which Parse does not, so a caller wanting both has to call it
 * after Parse.
 */
using System.Globalization;

namespace Skyhook;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null differs from 0 here: "--seconds 0" counts as given and so still needs --headless.
    /// </summary>
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public string? StatePath { get; init; }
    public bool Touch { get; init; }
    public string? RecordAudioPath { get; init; }
    public double? DriveSeconds { get; init; }
    public string? DriveScript { get; init; }
    public string? ShotsFolder { get; init; }
    /// <summary>
    /// Parse stores this in lower case however it was typed, so it can be looked up in QualityNames
    /// as it is. Null means no choice was made; Parse fills in no default.
    /// </summary>
    public string? Quality { get; init; }
    public string? Sky { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Verbose { get; init; }
    public string? ExportIconsFolder { get; init; }

    /// <summary>The arguments as given, for the log file's first line.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = [];
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Stays null when --after is missing. Parse does not put DefaultScreenshotAfter here, so
    /// whoever reads the value has to supply it.
    /// </summary>
    public double? ScreenshotAfter { get; init; }
    public string? ReplayPath { get; init; }
    public string? RecordPath { get; init; }
    public int? Level { get; init; }

    /// <summary>Seconds the window runs before a requested screenshot is taken.</summary>
    public const double DefaultScreenshotAfter = 2.0;

    /// <summary>The longest run any option may ask for: a week of game time, s. More is a typo, not a plan.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;

    /// <summary>The most frames --frames may ask for: a week of fixed steps of 0.02 s.</summary>
    public const long MaxFrames = 30_240_000;

    /// <summary>
    /// Option names, allowed words and the default of 2 seconds are repeated here as plain text, so
    /// a change to Parse, the name arrays or DefaultScreenshotAfter needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: Skyhook [options]

        Options:
          --scene NAME         start in the scene NAME instead of the first one
          --headless           run without a window (deterministic fixed steps)
          --seconds N          with --headless: run N seconds of game time, then exit
          --frames N           with --headless: run N frames, then exit
          --state PATH         keep the saved state in the file PATH
          --touch              use the on-screen touch controls (the mouse acts as a finger)
          --screenshot PATH    save a PNG of the window to PATH, then exit
          --after N            with --screenshot: take it after N seconds (default 2)
          --record-audio PATH  write the final sound mix to the WAV file PATH
          --drive N            a scripted driver laps the test track (an AI driver the scene's
                               racing line, or in the gameplay scene a pilot the level) for N
                               seconds, then the game exits (in the window it prints the frame times)
          --drive-script NAME  with --drive: what the driver does: lap (the default) or
                               sounds (through the gears, a slide, gravel, into a barrier)
          --level N            start the gameplay scene on level N (1 is the first)
          --record PATH        write each run of a level to the recording PATH as it ends
          --replay PATH        play the recorded run PATH back in the gameplay scene and say
                               whether it ended exactly as recorded
          --shots DIR          with --drive in the window: save a screenshot every second to DIR
          --quality NAME       graphics quality: low, medium or high (default high)
          --sky NAME           the time of day every scene is shown at: midday, golden-hour or dusk
          --verbose            show every log line in the terminal, not only warnings and errors
          --version            show the version and the build's commit
          --export-icons DIR   write the game's icon as PNG, ICO and ICNS files into DIR
          --help               show this text
        """;

    /// <summary>The scripted drives, the default first.</summary>
    public static readonly string[] DriveScripts = ["lap", "sounds"];

    /// <summary>The graphics quality names, lowest first (their index is the quality level).</summary>
    public static readonly string[] QualityNames = ["low", "medium", "high"];

    /// <summary>The sky presets --sky names.</summary>
    public static readonly string[] SkyNames = ["midday", "golden-hour", "dusk"];

    /// <summary>Parses the arguments; on a bad option returns null and a message saying why.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // The arguments are copied, so a later change to the caller's list does not reach the
        // record.
        var o = new LaunchOptions { CommandLine = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            int eq = a.IndexOf('=');
            // Only the first '=' splits, so "--state=a=b" gives the value "a=b". "--state=" gives
            // an empty value, not a missing one, and the cases that need a value reject both.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            // Fetches the current option's value and moves i past it when it is a separate
            // argument, so the loop does not read it as an option. Call it at most once per
            // option: a second call could swallow another argument.
            string? Value()
            {
                if (inlineValue is not null)
                    return inlineValue;
                // An argument starting with "--" is taken for the next option, so "--scene
                // --headless" yields null and the --scene error. A single dash passes: "--seconds
                // -5" takes "-5", which TrySeconds then turns down. A value that really begins
                // with "--" has to be given inline, as in "--state=--x".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h":
                    // Sets a flag and lets the walk go on, so "--help" beside an unknown option
                    // still ends in that option's error.
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--export-icons":
                    if (Value() is not { Length: > 0 } icons) { error = "--export-icons needs a folder."; return null; }
                    o = o with { ExportIconsFolder = icons };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--touch":
                    o = o with { Touch = true };
                    break;
                case "--scene":
                    // Any name that is not empty passes; whether such a scene exists is not
                    // checked here.
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name."; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--state":
                    if (Value() is not { Length: > 0 } path) { error = "--state needs a file path."; return null; }
                    o = o with { StatePath = path };
                    break;
                case "--record-audio":
                    if (Value() is not { Length: > 0 } wav) { error = "--record-audio needs a file path."; return null; }
                    o = o with { RecordAudioPath = wav };
                    break;
                case "--drive":
                    // TrySeconds lets 0 through, so the stricter bound is added here: "--drive 0"
                    // fails where "--seconds 0" parses.
                    if (!TrySeconds(Value(), out double drive) || !(drive > 0))
                    { error = "--drive needs a number of seconds above 0, at most 604800 (a week)."; return null; }
                    o = o with { DriveSeconds = drive };
                    break;
                case "--drive-script":
                    // Lowering the input makes the match ignore case, which works only while the
                    // array's entries are lower case. The message spells the choices out by hand,
                    // so a new entry must be added there too; the same holds for --quality and
                    // --sky.
                    if (Value() is not { } script || Array.IndexOf(DriveScripts, script.ToLowerInvariant()) < 0)
                    { error = "--drive-script needs one of: lap, sounds."; return null; }
                    o = o with { DriveScript = script.ToLowerInvariant() };
                    break;
                case "--shots":
                    if (Value() is not { Length: > 0 } shots) { error = "--shots needs a folder."; return null; }
                    o = o with { ShotsFolder = shots };
                    break;
                case "--quality":
                    if (Value() is not { } quality || Array.IndexOf(QualityNames, quality.ToLowerInvariant()) < 0)
                    { error = "--quality needs one of: low, medium, high."; return null; }
                    o = o with { Quality = quality.ToLowerInvariant() };
                    break;
                case "--sky":
                    if (Value() is not { } sky || Array.IndexOf(SkyNames, sky.ToLowerInvariant()) < 0)
                    { error = "--sky needs one of: midday, golden-hour, dusk."; return null; }
                    o = o with { Sky = sky.ToLowerInvariant() };
                    break;
                case "--seconds":
                    if (!TrySeconds(Value(), out double s))
                    { error = "--seconds needs a number of seconds from 0 to 604800 (a week)."; return null; }
                    o = o with { Seconds = s };
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "-1", "+5" and "1.5" fail to parse
                    // and no lower bound needs testing. A number too large for a long fails to
                    // parse as well.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f > MaxFrames)
                    { error = "--frames needs a whole number of frames from 0 to 30240000 (a week)."; return null; }
                    o = o with { Frames = f };
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay) { error = "--replay needs the path of a recording."; return null; }
                    o = o with { ReplayPath = replay };
                    break;
                case "--record":
                    if (Value() is not { Length: > 0 } record) { error = "--record needs a file path."; return null; }
                    o = o with { RecordPath = record };
                    break;
                case "--level":
                    // Signs are already refused by the digits-only parse, so the extra test shuts
                    // out just 0. The number is not compared with how many levels there are.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    { error = "--level needs a level number, 1 or more."; return null; }
                    o = o with { Level = level };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) { error = "--screenshot needs a file path ending in .png."; return null; }
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot writes a PNG; give a path ending in .png."; return null; }
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--after":
                    if (!TrySeconds(Value(), out double after))
                    { error = "--after needs a number of seconds from 0 to 604800 (a week)."; return null; }
                    o = o with { ScreenshotAfter = after };
                    break;
                default:
                    // Quotes args[i] and not a, so the message shows any "=value" part too. A
                    // stray word also ends up here, such as B in "--scene A B".
                    error = $"Unknown option '{args[i]}'.";
                    return null;
            }
        }
        // From here on options are checked against one another. The first clash found is the one
        // reported, so several mistakes come to light one at a time.
        if ((o.Seconds is not null || o.Frames is not null) && !o.Headless)
        {
            error = "--seconds and --frames go with --headless.";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs the window; it does not go with --headless.";
            return null;
        }
        if (o.ScreenshotAfter is not null && o.ScreenshotPath is null)
        {
            error = "--after goes with --screenshot.";
            return null;
        }
        // Each of these would set its own end to the run. --headless is not in the list, so
        // "--drive 10 --headless" passes.
        if (o.DriveSeconds is not null && (o.Seconds is not null || o.Frames is not null || o.ScreenshotPath is not null))
        {
            error = "--drive sets how long the game runs; it does not go with --seconds, --frames or --screenshot.";
            return null;
        }
        if (o.DriveScript is not null && o.DriveSeconds is null)
        {
            error = "--drive-script goes with --drive.";
            return null;
        }
        if (o.ShotsFolder is not null && (o.DriveSeconds is null || o.Headless))
        {
            error = "--shots goes with --drive in the window (not with --headless).";
            return null;
        }
        if (o.ReplayPath is not null && (o.DriveSeconds is not null || o.RecordPath is not null || o.Level is not null))
        {
            error = "--replay plays a recorded run as it was; it does not go with --drive, --record or --level.";
            return null;
        }
        // --headless alone may go with --replay; it is the limits that are refused, as they could
        // stop the run before its end.
        if (o.ReplayPath is not null && (o.Seconds is not null || o.Frames is not null))
        {
            error = "--replay runs until the recorded run has ended; it does not go with --seconds or --frames.";
            return null;
        }
        // The comparison is exact, so "--scene Gameplay" is accepted beside --replay and
        // "gameplay" is not.
        if (o.ReplayPath is not null && o.Scene is not null && o.Scene != "Gameplay")
        {
            error = "--replay plays in the gameplay scene; leave out --scene.";
            return null;
        }
        if (o.Seconds is not null && o.Frames is not null)
        {
            error = "Give --seconds or --frames, not both.";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Null text, from a missing value, gives false. The invariant culture reads numbers alike on
    /// every machine: "1.5" and "1e3" pass, "1,5" does not. The range test also drops NaN, which
    /// fails both comparisons, and infinity, which exceeds MaxSeconds.
    /// </summary>
    private static bool TrySeconds(string? text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && seconds <= MaxSeconds;

    /// <summary>
    /// Folders the options name that must already exist; the game makes none on a guess (a mistyped
    /// path should be noticed, not created). Null when all are there, otherwise what is missing.
    /// </summary>
    public string? MissingFolder()
    {
        // Reports the first missing folder in this order and stops. ShotsFolder, RecordAudioPath
        // and ReplayPath are not looked at here.
        foreach (var (option, path) in new[] { ("--state", StatePath), ("--screenshot", ScreenshotPath), ("--record", RecordPath) })
        {
            if (path is null)
                continue;
            // GetFullPath comes first because a bare name such as "run.rec" has no folder part
            // until it is resolved against the current directory. A root path has no parent, so
            // the result is null and the check is skipped.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null && !Directory.Exists(folder))
                return $"{option} {path}: the folder \"{folder}\" does not exist.";
        }
        // This option names the folder itself, so it is tested directly and not through its
        // parent. The message adds the full path to show where a relative one was looked for.
        if (ExportIconsFolder is { } icons && !Directory.Exists(icons))
            return $"--export-icons {icons}: the folder \"{Path.GetFullPath(icons)}\" does not exist.";
        return null;
    }
}
