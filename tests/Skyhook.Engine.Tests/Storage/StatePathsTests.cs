using Skyhook.Engine.Platform;
using Skyhook.Engine.Storage;

namespace Skyhook.Engine.Tests.Storage;

/// <summary>Where each platform keeps the saved state, worked out from that platform's environment on any machine.</summary>
public class StatePathsTests
{
    private const string NoProfile = "/profile-from-the-system";

    public static TheoryData<DesktopPlatform, string, string> PlatformPlaces => new()
    {
        // Linux: the XDG config folder, as every build before.
        { DesktopPlatform.Linux, "XDG_CONFIG_HOME=/xdg HOME=/home/p", "/xdg/skyhook/state.json" },
        { DesktopPlatform.Linux, "XDG_CONFIG_HOME=/xdg/ HOME=/home/p", "/xdg/skyhook/state.json" },
        { DesktopPlatform.Linux, "HOME=/home/p", "/home/p/.config/skyhook/state.json" },
        { DesktopPlatform.Linux, "XDG_CONFIG_HOME= HOME=/home/p", "/home/p/.config/skyhook/state.json" },
        { DesktopPlatform.Linux, "XDG_CONFIG_HOME=relative/dir HOME=/home/p", "/home/p/.config/skyhook/state.json" },
        { DesktopPlatform.Linux, "", NoProfile + "/.config/skyhook/state.json" },
        // Windows: the roaming application data folder.
        { DesktopPlatform.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Skyhook\state.json" },
        { DesktopPlatform.Windows, @"APPDATA=D:\Roam\ USERPROFILE=C:\Users\Ann", @"D:\Roam\Skyhook\state.json" },
        { DesktopPlatform.Windows, @"APPDATA=\\server\share\Ann USERPROFILE=C:\Users\Ann", @"\\server\share\Ann\Skyhook\state.json" },
        { DesktopPlatform.Windows, @"APPDATA=Roaming USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Skyhook\state.json" },
        { DesktopPlatform.Windows, @"USERPROFILE=C:\Users\Ann XDG_CONFIG_HOME=C:\xdg", @"C:\Users\Ann\AppData\Roaming\Skyhook\state.json" },
        // macOS: Application Support in the home folder, whatever XDG says.
        { DesktopPlatform.MacOS, "HOME=/Users/ann", "/Users/ann/Library/Application Support/Skyhook/state.json" },
        { DesktopPlatform.MacOS, "HOME=/Users/ann XDG_CONFIG_HOME=/xdg", "/Users/ann/Library/Application Support/Skyhook/state.json" },
        { DesktopPlatform.MacOS, "", NoProfile + "/Library/Application Support/Skyhook/state.json" },
    };

    [Theory]
    [MemberData(nameof(PlatformPlaces))]
    public void EachPlatformKeepsTheStateInItsOwnPlace(DesktopPlatform platform, string environment, string expected)
    {
        Assert.Equal(expected, StatePaths.PlatformStateFile(platform, Variables(environment), NoProfile));
        // With nothing saved anywhere yet, that is where a new state goes.
        Assert.Equal(expected, StatePaths.DefaultStateFile(platform, Variables(environment), NoProfile, _ => false));
    }

    public static TheoryData<DesktopPlatform, string, string[], string> OldPlaceCases => new()
    {
        // A state at the old place (the Linux rule every earlier build used) is read while the platform's place has none.
        { DesktopPlatform.MacOS, "HOME=/Users/ann", ["/Users/ann/.config/skyhook/state.json"], "/Users/ann/.config/skyhook/state.json" },
        { DesktopPlatform.MacOS, "HOME=/Users/ann XDG_CONFIG_HOME=/xdg", ["/xdg/skyhook/state.json"], "/xdg/skyhook/state.json" },
        { DesktopPlatform.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming", [NoProfile + @"\.config\skyhook\state.json"], NoProfile + @"\.config\skyhook\state.json" },
        { DesktopPlatform.Windows, @"APPDATA=C:\R HOME=C:\Users\Ann", [@"C:\Users\Ann\.config\skyhook\state.json"], @"C:\Users\Ann\.config\skyhook\state.json" },
        // Once the platform's place has a state, it wins.
        { DesktopPlatform.MacOS, "HOME=/Users/ann", ["/Users/ann/.config/skyhook/state.json", "/Users/ann/Library/Application Support/Skyhook/state.json"],
            "/Users/ann/Library/Application Support/Skyhook/state.json" },
        { DesktopPlatform.Windows, @"APPDATA=C:\R HOME=C:\Users\Ann", [@"C:\Users\Ann\.config\skyhook\state.json", @"C:\R\Skyhook\state.json"], @"C:\R\Skyhook\state.json" },
        // A state elsewhere is not the game's.
        { DesktopPlatform.MacOS, "HOME=/Users/ann", ["/Users/bob/.config/skyhook/state.json"], "/Users/ann/Library/Application Support/Skyhook/state.json" },
        // On Linux the old place is the place.
        { DesktopPlatform.Linux, "HOME=/home/p", ["/home/p/.config/skyhook/state.json"], "/home/p/.config/skyhook/state.json" },
    };

    [Theory]
    [MemberData(nameof(OldPlaceCases))]
    public void AStateAtTheOldPlaceIsStillRead(DesktopPlatform platform, string environment, string[] existing, string expected) =>
        Assert.Equal(expected, StatePaths.DefaultStateFile(platform, Variables(environment), NoProfile, existing.Contains));

    [Fact]
    public void ThisMachinesDefaultIsItsPlatformsPlace()
    {
        // On the Linux machines the tests run on, that is the XDG folder; it is only computed, never touched.
        if (DesktopPlatforms.Current != DesktopPlatform.Linux)
            return;
        string expected = StatePaths.PlatformStateFile(DesktopPlatform.Linux, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Assert.Equal(expected, StatePaths.DefaultStateFile());
        Assert.EndsWith("/skyhook/state.json", expected);
    }

    // "NAME=value NAME=value": a platform's environment as a lookup.
    private static Func<string, string?> Variables(string environment)
    {
        var map = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => map.GetValueOrDefault(name);
    }
}
