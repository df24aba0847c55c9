namespace Skyhook.Engine.Storage;

/// <summary>Where the saved state lives when the command line does not say.</summary>
public static class StatePaths
{
    public const string FolderName = "skyhook";
    public const string FileName = "state.json";

    /// <summary>
    /// $XDG_CONFIG_HOME/skyhook/state.json, or ~/.config/skyhook/state.json when that variable is
    /// unset or not an absolute path (relative values are ignored, as the XDG rules say).
    /// </summary>
    public static string DefaultStateFile() =>
        DefaultStateFile(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), HomeFolder());

    public static string DefaultStateFile(string? xdgConfigHome, string home)
    {
        string configRoot = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathFullyQualified(xdgConfigHome)
            ? xdgConfigHome
            : Path.Combine(home, ".config");
        return Path.Combine(configRoot, FolderName, FileName);
    }

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
