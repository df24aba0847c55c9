using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyhook.Engine.Tests.UI;

/// <summary>
/// An X display for the UI window tests: the one in DISPLAY when it answers, otherwise a private
/// Xvfb started for this test process. raylib kills the process when it opens a window without a
/// display, so tests ask here first and are skipped with the reason when there is none.
/// </summary>
internal static partial class WindowDisplay
{
    private static readonly object Gate = new();
    private static bool _tried;
    private static string? _failure;
    private static Process? _xvfb;

    /// <summary>Why no window can be opened here, or null when one can (may start Xvfb).</summary>
    public static string? Unavailable()
    {
        lock (Gate)
        {
            if (!_tried)
            {
                _tried = true;
                _failure = Prepare();
            }
            return _failure;
        }
    }

    private static string? Prepare()
    {
        if (!OperatingSystem.IsLinux())
            return "the UI window tests run on Linux under X";
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && Answers(display))
            return null;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
            return "no X display answers and Xvfb is not installed (install the xvfb package to run the window tests)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
            return "the X11 client library (libX11.so.6) is not installed";
        for (int number = 70 + Environment.ProcessId % 100; number < 400; number += 7)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var name = $":{number}";
            // A small shell owns Xvfb and takes it down when this test process is gone, however it ends.
            string script = $"\"{xvfb}\" {name} -screen 0 1600x1000x24 -nolisten tcp & x=$!; trap 'kill $x' EXIT TERM; " +
                            $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done";
            var start = new ProcessStartInfo("/bin/sh")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
            var process = Process.Start(start);
            if (process is null)
                continue;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            for (int wait = 0; wait < 100 && !process.HasExited; wait++)
            {
                if (Answers(name))
                {
                    _xvfb = process;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    SetDisplay(name);
                    return null;
                }
                Thread.Sleep(100);
            }
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        return "Xvfb did not start";
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false } x)
                Process.Start("kill", ["-TERM", x.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    /// <summary>Both the managed and the native environment: GLFW reads DISPLAY with getenv.</summary>
    private static void SetDisplay(string name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        _ = SetEnv("DISPLAY", name, 1);
    }

    private static bool Answers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return false;
        var connection = XOpenDisplay(display);
        if (connection == 0)
            return false;
        _ = XCloseDisplay(connection);
        return true;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

/// <summary>A fact that needs a window; skipped with the reason when no X display can be had.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (WindowDisplay.Unavailable() is { } reason)
            Skip = reason;
    }
}

/// <summary>raylib has one window per process: the window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiWindowCollection
{
    public const string Name = "UI window";
}
