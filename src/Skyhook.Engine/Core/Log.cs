namespace Skyhook.Engine.Core;

/// <summary>How much an entry matters, least first: sinks that filter keep an entry at or above their level.</summary>
public enum LogLevel
{
    /// <summary>What happened, for whoever reads the log file (a developer, a bug report).</summary>
    Message,
    /// <summary>Something the player should know about that does not stop the game (no sound card).</summary>
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, long FrameNumber);

/// <summary>
/// The engine's log: messages, warnings and errors. Every entry is kept (bounded) so tests can
/// read it, and forwarded to the sinks (the console and the log file in the executable).
/// </summary>
public sealed class Log
{
    private const int MaxKeptEntries = 10_000;
    private readonly List<LogEntry> _entries = new();
    private readonly Func<long> _frameNumber;

    public Log(Func<long>? frameNumber = null)
    {
        _frameNumber = frameNumber ?? (() => 0);
    }

    /// <summary>Raised for every entry as it is written, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public IEnumerable<LogEntry> Messages => _entries.Where(e => e.Level == LogLevel.Message);

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Clear() => _entries.Clear();

    public bool Contains(string fragment) => _entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    private void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frameNumber());
        if (_entries.Count >= MaxKeptEntries)
            _entries.RemoveRange(0, MaxKeptEntries / 2);
        _entries.Add(entry);
        Written?.Invoke(entry);
    }
}
