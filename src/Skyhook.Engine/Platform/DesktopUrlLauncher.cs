using System.Diagnostics;

namespace Skyhook.Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's own opener: xdg-open on Linux, open on macOS, explorer on
/// Windows. No shell is involved: the address is passed as one argument, so nothing in it can
/// change what runs. A missing opener is one clear failure, not a crash.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    private readonly DesktopPlatform _platform;
    private readonly string? _searchPath;

    /// <param name="platform">Whose opener to use.</param>
    /// <param name="searchPath">Folders to look for the opener in (PATH's form); null reads PATH when opening.</param>
    public DesktopUrlLauncher(DesktopPlatform platform, string? searchPath = null)
    {
        _platform = platform;
        _searchPath = searchPath;
    }

    public DesktopUrlLauncher() : this(DesktopPlatforms.Current)
    {
    }

    /// <summary>The program that opens addresses on <paramref name="platform"/>, and where a player gets it when it is missing.</summary>
    public static (string Program, string Hint) Opener(DesktopPlatform platform) => platform switch
    {
        DesktopPlatform.Windows => ("explorer.exe", "it is part of Windows"),
        DesktopPlatform.MacOS => ("open", "it is part of macOS"),
        _ => ("xdg-open", "it comes with the xdg-utils package"),
    };

    public void Open(Uri address)
    {
        var (program, hint) = Opener(_platform);
        string found = FindProgram(program, _searchPath ?? Environment.GetEnvironmentVariable("PATH"), _platform)
            ?? throw new InvalidOperationException($"{program} is not installed ({hint}), so web pages cannot be opened from the game");
        var start = new ProcessStartInfo(found)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException($"{program} did not start.");
    }

    /// <summary>The full path of <paramref name="program"/> in the first folder of <paramref name="searchPath"/> that has it, or null.</summary>
    public static string? FindProgram(string program, string? searchPath, DesktopPlatform platform)
    {
        char listSeparator = platform == DesktopPlatform.Windows ? ';' : ':';
        foreach (string folder in (searchPath ?? "").Split(listSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only absolute folders: an empty or relative entry would find programs in the working folder.
            if (!Path.IsPathFullyQualified(folder))
                continue;
            string candidate = Path.Combine(folder, program);
            if (IsExecutableFile(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path))
            return false;
        if (OperatingSystem.IsWindows())
            return true;
        var mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
