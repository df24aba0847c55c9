namespace Skyhook.Engine.Platform;

/// <summary>The desktop families the game ships for; each keeps its files and opens links its own way.</summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the other Unix desktops that follow the XDG rules.</summary>
    Linux,
    Windows,
    MacOS,
}

public static class DesktopPlatforms
{
    /// <summary>The platform this process runs on.</summary>
    public static DesktopPlatform Current =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>The separator between folders in that platform's paths.</summary>
    public static char Separator(this DesktopPlatform platform) => platform == DesktopPlatform.Windows ? '\\' : '/';

    /// <summary>
    /// True for a path that names the same place from any working folder on that platform: "/..."
    /// on Unix; a drive ("C:\...") or a network share ("\\server\...") on Windows.
    /// </summary>
    public static bool IsAbsolutePath(this DesktopPlatform platform, string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        if (platform != DesktopPlatform.Windows)
            return path[0] == '/';
        return path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/'
            || path.StartsWith(@"\\", StringComparison.Ordinal) && path.Length > 2;
    }

    /// <summary>Joins path parts with the platform's separator, without doubling one at the joins.</summary>
    public static string JoinPath(this DesktopPlatform platform, string first, params string[] rest)
    {
        char sep = platform.Separator();
        var joined = new System.Text.StringBuilder(first);
        foreach (string part in rest)
        {
            if (joined.Length == 0 || joined[^1] != sep && joined[^1] != '/')
                joined.Append(sep);
            joined.Append(part.TrimStart(sep, '/'));
        }
        return joined.ToString();
    }
}
