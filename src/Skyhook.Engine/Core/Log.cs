namespace Skyhook.Engine.Core;

public enum LogLevel
{
    Message,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, long FrameNumber);

/// <summary>
/// The engine's log: messages and errors. Every entry is kept (bounded) so tests can read it,
/// and forwarded to the sinks (the console in the executable).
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

    public event Action<LogEntry>? Written;

    /// <summary>Write entries to standard error as they come (the executable turns this on).</summary>
    public bool EchoToConsole { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Messages => _entries.Where(e => e.Level == LogLevel.Message);

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Clear() => _entries.Clear();

    public bool Contains(string fragment) => _entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    private void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frameNumber());
        if (_entries.Count >= MaxKeptEntries)
            _entries.RemoveRange(0, MaxKeptEntries / 2);
        _entries.Add(entry);
        if (EchoToConsole)
            Console.Error.WriteLine(level == LogLevel.Error ? $"error: {text}" : text);
        Written?.Invoke(entry);
    }
}
