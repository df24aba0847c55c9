using System.Diagnostics;
using System.Globalization;
using System.Text;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Platform;

/// <summary>
/// One run's log, written as it happens to "skyhook-YYYYMMDDTHHMMSSZ.log" (UTC start time) in a
/// folder; opening a new one removes all but the newest <see cref="KeptRuns"/> of them. Every
/// line is flushed at once, so what led up to a crash is on disk when the process ends. Safe to
/// write from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string NamePrefix = "skyhook-";
    public const string NameSuffix = ".log";

    /// <summary>Runs whose logs are kept, this one included.</summary>
    public const int KeptRuns = 5;

    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Log? _log;
    private bool _closed;

    private LogFile(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>
    /// Starts this run's log in <paramref name="folder"/> (which must exist) with
    /// <paramref name="header"/> as its first line, then removes the older runs' logs beyond
    /// <see cref="KeptRuns"/>. Null, with the reason, when no file can be made there.
    /// </summary>
    public static LogFile? Open(string folder, string header, DateTime utcNow, out string? failure)
    {
        failure = null;
        string stamp = utcNow.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);
        try
        {
            // Two runs started in the same second get names of their own; CreateNew never takes another's file.
            for (int n = 1; ; n++)
            {
                string name = NamePrefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + NameSuffix;
                string path = Path.Combine(folder, name);
                FileStream stream;
                try
                {
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                    continue;
                }
                var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
                var file = new LogFile(path, writer);
                file.WriteRaw(header);
                RemoveOldRuns(folder, keep: path);
                return file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>Writes what <paramref name="log"/> holds so far, then every entry it gets, until disposed.</summary>
    public void Follow(Log log)
    {
        foreach (var entry in log.Entries)
            Write(entry);
        _log = log;
        log.Written += Write;
    }

    public void Write(LogEntry entry) => WriteRaw(FormatLine(_clock.Elapsed, entry));

    /// <summary>Writes text as it is (a stack trace, a report), each of its lines in the file.</summary>
    public void WriteRaw(string text)
    {
        lock (_writer)
        {
            if (_closed)
                return;
            try
            {
                _writer.WriteLine(text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk costs the log, never the game.
            }
        }
    }

    /// <summary>"    12.345 s  frame 720    error: text": seconds since the log opened, the runtime's frame, the level.</summary>
    public static string FormatLine(TimeSpan sinceStart, LogEntry entry) =>
        string.Format(CultureInfo.InvariantCulture, "{0,10:0.000} s  frame {1,-8} {2}{3}",
            sinceStart.TotalSeconds, entry.FrameNumber, Prefix(entry.Level), entry.Text);

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "",
    };

    /// <summary>True for names this class gives its files, and only those.</summary>
    public static bool IsRunLogName(string name)
    {
        if (!name.StartsWith(NamePrefix, StringComparison.Ordinal) || !name.EndsWith(NameSuffix, StringComparison.Ordinal))
            return false;
        var middle = name.AsSpan(NamePrefix.Length, name.Length - NamePrefix.Length - NameSuffix.Length);
        const int stampLength = 16; // "20250102T030405Z"
        if (middle.Length < stampLength
            || !DateTime.TryParseExact(middle[..stampLength], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return false;
        var suffix = middle[stampLength..];
        return suffix.Length == 0 || suffix.Length is > 1 and <= 7 && suffix[0] == '-' && suffix[1..].IndexOfAnyExcept("0123456789") < 0;
    }

    // Newest first by the start time in the name, then by the number a same-second run added.
    private static void RemoveOldRuns(string folder, string keep)
    {
        try
        {
            var runs = Directory.EnumerateFiles(folder, NamePrefix + "*" + NameSuffix)
                .Where(f => IsRunLogName(Path.GetFileName(f)))
                .OrderByDescending(f => SortKey(Path.GetFileName(f)), StringComparer.Ordinal)
                .ToList();
            runs.Remove(keep);
            foreach (string old in runs.Skip(KeptRuns - 1))
            {
                try
                {
                    File.Delete(old);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another copy of the game may still be writing it; it goes next time.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string SortKey(string name)
    {
        string middle = name[NamePrefix.Length..^NameSuffix.Length];
        int dash = middle.IndexOf('-');
        string stamp = dash < 0 ? middle : middle[..dash];
        int n = dash < 0 ? 1 : int.Parse(middle[(dash + 1)..], CultureInfo.InvariantCulture);
        return stamp + n.ToString("D6", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (_log is not null)
            _log.Written -= Write;
        _log = null;
        lock (_writer)
        {
            if (_closed)
                return;
            _closed = true;
            _writer.Dispose();
        }
    }
}
