using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

/// <summary>
/// The settings registry: finds the root "Settings" asset in the resources store at first use,
/// caches it, and looks it up again only when the cached asset no longer exists.
/// </summary>
public static class B
{
    private static Settings? _Settings;

    /// <summary>The root settings asset, or null when the resources store has none.</summary>
    public static Settings? Settings
    {
        get
        {
            if (!_Settings.Exists())
                _Settings = Runtime.Current?.Resources.Load<Settings>(Foundation.Settings.ResourceName);
            return _Settings;
        }
    }

    public static GameSettings? GameSettings => Settings?.GameSettings;

    public static ResourcesSettings? ResourcesSettings => Settings?.ResourcesSettings;

    /// <summary>Forgets the cached asset so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetCachedSettings() => _Settings = null;
}
