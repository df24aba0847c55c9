using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Storage;

/// <summary>Where the saved state lives when the command line does not say.</summary>
public static class StatePaths
{
    /// <summary>The game's folder in the XDG config folder (Linux names such folders in lower case).</summary>
    public const string FolderName = "skyhook";

    /// <summary>The game's folder on Windows and macOS, where application folders carry the product's name.</summary>
    public const string ProductFolderName = "Skyhook";

    public const string FileName = "state.json";

    /// <summary>
    /// The state file of this process's platform and environment; see
    /// <see cref="DefaultStateFile(DesktopPlatform, Func{string, string?}, string, Func{string, bool})"/>.
    /// </summary>
    public static string DefaultStateFile() =>
        DefaultStateFile(DesktopPlatforms.Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), File.Exists);

    /// <summary>
    /// Where <paramref name="platform"/> keeps the state: %APPDATA%\Skyhook\ on Windows,
    /// ~/Library/Application Support/Skyhook/ on macOS, $XDG_CONFIG_HOME/skyhook/ (or
    /// ~/.config/skyhook/) on Linux. Earlier builds used the Linux rule on every platform: while
    /// no state is at the platform's place and one is at that old place, the old one is used, so
    /// a player's progress is never left behind. <paramref name="environment"/> reads a variable,
    /// <paramref name="userProfile"/> is the home folder when the environment names none.
    /// </summary>
    public static string DefaultStateFile(DesktopPlatform platform, Func<string, string?> environment, string userProfile, Func<string, bool> fileExists)
    {
        string preferred = PlatformStateFile(platform, environment, userProfile);
        if (platform == DesktopPlatform.Linux || fileExists(preferred))
            return preferred;
        string earlier = XdgStateFile(platform, environment, userProfile);
        return fileExists(earlier) ? earlier : preferred;
    }

    /// <summary>The platform's own place for the state, whether or not a file is there.</summary>
    public static string PlatformStateFile(DesktopPlatform platform, Func<string, string?> environment, string userProfile) => platform switch
    {
        DesktopPlatform.Windows => platform.JoinPath(RoamingAppData(environment, userProfile), ProductFolderName, FileName),
        DesktopPlatform.MacOS => platform.JoinPath(Home(environment, userProfile), "Library", "Application Support", ProductFolderName, FileName),
        _ => XdgStateFile(platform, environment, userProfile),
    };

    /// <summary>
    /// $XDG_CONFIG_HOME/skyhook/state.json, or ~/.config/skyhook/state.json when that variable is
    /// unset or not an absolute path (relative values are ignored, as the XDG rules say).
    /// </summary>
    private static string XdgStateFile(DesktopPlatform platform, Func<string, string?> environment, string userProfile)
    {
        string? xdg = environment("XDG_CONFIG_HOME");
        string configRoot = platform.IsAbsolutePath(xdg) ? xdg! : platform.JoinPath(Home(environment, userProfile), ".config");
        return platform.JoinPath(configRoot, FolderName, FileName);
    }

    // %APPDATA% is the roaming application-data folder; without it, its standard place in the profile.
    private static string RoamingAppData(Func<string, string?> environment, string userProfile)
    {
        string? appData = environment("APPDATA");
        if (DesktopPlatform.Windows.IsAbsolutePath(appData))
            return appData!;
        string profile = environment("USERPROFILE") is { Length: > 0 } p ? p : userProfile;
        return DesktopPlatform.Windows.JoinPath(profile, "AppData", "Roaming");
    }

    // HOME, else the system's answer: what earlier builds read on every platform.
    private static string Home(Func<string, string?> environment, string userProfile) =>
        environment("HOME") is { Length: > 0 } home ? home : userProfile;
}
