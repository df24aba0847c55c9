using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyhook.Engine.Platform;

namespace Skyhook.Testing;

/// <summary>
/// An X display for window tests: the one in DISPLAY when it answers, otherwise a private Xvfb
/// started for this test process (and stopped when it exits). When neither is possible the
/// window tests are skipped with <see cref="SkipReason"/>.
/// </summary>
public static partial class TestDisplay
{
    private static readonly object Gate = new();
    private static bool _probed;
    private static string? _display;
    private static string _failure = "";
    private static Process? _xvfb;

    /// <summary>Why window tests cannot run here, or null when they can (decided without starting anything).</summary>
    public static string? SkipReason
    {
        get
        {
            if (DisplayProbe.CanOpenWindow(out _))
                return null;
            if (!OperatingSystem.IsLinux())
                return "window tests need a display and none is reachable";
            return FindOnPath("Xvfb") is null
                ? "no display is reachable and Xvfb is not installed (install the xvfb package to run the window tests)"
                : null;
        }
    }

    /// <summary>The display name to use (DISPLAY is set to it for this process), starting Xvfb once if needed.</summary>
    public static string Acquire()
    {
        lock (Gate)
        {
            if (!_probed)
            {
                _probed = true;
                Probe();
            }
            if (_display is null)
                throw new InvalidOperationException("No display for the window tests: " + _failure);
            return _display;
        }
    }

    private static void Probe()
    {
        if (DisplayProbe.CanOpenWindow(out _))
        {
            _display = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            _failure = "Xvfb is not installed";
            return;
        }
        for (int attempt = 0; attempt < 8 && _display is null; attempt++)
            TryStart(xvfb, 100 + Random.Shared.Next(800));
        if (_display is null && _failure.Length == 0)
            _failure = "Xvfb did not start";
    }

    private static void TryStart(string xvfb, int number)
    {
        if (File.Exists($"/tmp/.X{number}-lock"))
            return;
        // A small watchdog shell owns Xvfb and stops it when this test process is gone, however it ends.
        const string watchdog = """
            "$1" ":$2" -screen 0 1280x720x24 -nolisten tcp -noreset & x=$!
            trap 'kill $x 2>/dev/null' EXIT TERM INT
            while kill -0 "$3" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done
            """;
        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", watchdog, "xvfb-watchdog", xvfb, number.ToString(System.Globalization.CultureInfo.InvariantCulture), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var p = Process.Start(start);
        if (p is null)
            return;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string name = $":{number}";
        SetDisplay(name);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
        {
            if (DisplayProbe.CanOpenWindow(out _))
            {
                _display = name;
                _xvfb = p;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return;
            }
            Thread.Sleep(50);
        }
        _failure = $"Xvfb on {name} did not answer within 10 s";
        if (!p.HasExited)
            p.Kill();
        SetDisplay(null);
    }

    // .NET keeps its own copy of the environment on Unix; GLFW reads the C one, so set both.
    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null)
            UnsetEnv("DISPLAY");
        else
            SetEnv("DISPLAY", name, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    private static void Stop()
    {
        try
        {
            // TERM, not KILL: the watchdog's trap then takes Xvfb down with it.
            if (_xvfb is { HasExited: false })
                SendSignal(_xvfb.Id, 15);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a real window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.SkipReason is { } reason)
            Skip = "Window test skipped: " + reason + ".";
    }
}
