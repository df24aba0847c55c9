using System.Reflection;

namespace Skyhook;

/// <summary>
/// The build's version and commit, as the build stamped them into the executable: the version
/// from the project, the commit appended by the build ("0.1.0+" and the commit's hash).
/// </summary>
public static class GameVersion
{
    /// <summary>Hex digits of the commit that are shown; enough to find it among many thousands.</summary>
    public const int ShownCommitDigits = 12;

    /// <summary>"Skyhook 0.1.0 (commit 0123456789ab)" for this build.</summary>
    public static string Line => Describe(Informational);

    /// <summary>The version without the commit ("0.1.0").</summary>
    public static string Number => Split(Informational).Version;

    private static string Informational =>
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>
    /// "Skyhook VERSION (commit HASH)" from an informational version "VERSION+HASH"; a build made
    /// outside a git checkout has no commit and says "(commit unknown)".
    /// </summary>
    public static string Describe(string informationalVersion)
    {
        var (version, commit) = Split(informationalVersion);
        return $"Skyhook {version} (commit {commit ?? "unknown"})";
    }

    private static (string Version, string? Commit) Split(string informational)
    {
        string text = informational.Trim();
        int plus = text.IndexOf('+');
        string version = plus < 0 ? text : text[..plus];
        if (version.Length == 0)
            version = "0.0.0";
        if (plus < 0)
            return (version, null);
        // The build metadata may hold more than the commit ("+sha.dirty"); the hash is its leading hex run.
        var metadata = text.AsSpan(plus + 1);
        int end = metadata.IndexOfAnyExcept("0123456789abcdefABCDEF");
        var hash = end < 0 ? metadata : metadata[..end];
        if (hash.Length < 7)
            return (version, null);
        return (version, hash[..Math.Min(hash.Length, ShownCommitDigits)].ToString().ToLowerInvariant());
    }
}
