using Skyhook.Engine.Platform;

namespace Skyhook;

/// <summary>
/// What happens to an error nothing in the game caught: its whole stack goes into the run's log
/// file and the player is told, in one short paragraph, that the game stopped and where that
/// file is. Without a log file the stack goes to the terminal instead, so it is never lost.
/// </summary>
internal static class CrashReport
{
    /// <summary>What the crash window says: that the game stopped, the error in brief, and the log file.</summary>
    public static string[] WindowLines(Exception error, LogFile? log) =>
    [
        "Skyhook stopped on an error it did not expect.",
        $"{error.GetType().Name}: {FirstLine(error.Message)}",
        log is null ? "It was written to the terminal the game was started from." : "The details are in:",
        log?.FilePath ?? "",
    ];

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    /// <summary>Writes the report and returns the text that tells the player.</summary>
    public static string Write(Exception error, LogFile? log, string whatFailed = "the game")
    {
        string summary = $"{error.GetType().Name}: {error.Message}";
        if (log is not null)
        {
            log.WriteRaw($"crash: {whatFailed} stopped on an error it did not expect.{Environment.NewLine}{error}");
            return $"skyhook: {whatFailed} stopped on an error it did not expect ({summary}).{Environment.NewLine}" +
                   $"skyhook: the details are in {log.FilePath}; please send that file with a report of what you were doing.";
        }
        return $"skyhook: {whatFailed} stopped on an error it did not expect.{Environment.NewLine}{error}";
    }

    /// <summary>
    /// Until disposed, an exception that ends the process from another thread (one the game started,
    /// or the thread pool) is reported the same way before the runtime ends the process.
    /// </summary>
    public static IDisposable WatchOtherThreads(Func<LogFile?> log, TextWriter stderr)
    {
        UnhandledExceptionEventHandler handler = (_, e) =>
        {
            if (e.ExceptionObject is not Exception error)
                return;
            try
            {
                stderr.WriteLine(Write(error, log(), "a thread of the game"));
                stderr.Flush();
            }
            catch
            {
                // The process is ending; the runtime prints the exception itself.
            }
        };
        AppDomain.CurrentDomain.UnhandledException += handler;
        return new Unsubscribe(handler);
    }

    private sealed class Unsubscribe(UnhandledExceptionEventHandler handler) : IDisposable
    {
        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= handler;
    }
}
