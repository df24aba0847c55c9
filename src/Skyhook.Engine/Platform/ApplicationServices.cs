using Skyhook.Engine.Core;

namespace Skyhook.Engine.Platform;

/// <summary>
/// What the game asks of the platform: which controls to show, quitting, opening a web page,
/// the frame-rate cap, screen sleep and the graphics quality levels. The window host and the
/// renderer read the values set here.
/// </summary>
public sealed class ApplicationServices
{
    private static readonly string[] QualityLevelNames = ["Low", "Medium", "High"];

    private readonly Runtime _runtime;
    private int _qualityLevel = QualityLevelNames.Length - 1;

    public ApplicationServices(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// True when the game should behave as on a phone or tablet (touch controls, mobile templates).
    /// Always false on the desktop unless the player asks for touch controls (--touch).
    /// </summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>Frames per second the window host aims for; 0 or less means uncapped. The game uses 30 or 60.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Keep the display from sleeping. The desktop has no such switch, so this only records the wish.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Opens web addresses; replace it in tests.</summary>
    public IUrlLauncher UrlLauncher { get; set; } = new DesktopUrlLauncher();

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => _runtime.RequestQuit();

    public bool QuitRequested => _runtime.QuitRequested;

    /// <summary>
    /// Opens an absolute http or https address in the player's browser and returns true. Any other
    /// address (empty, relative, another scheme) is not opened: the log says why and false is returned.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            _runtime.Log.Message("No web address to open.");
            return false;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            _runtime.Log.Error(Text.Format("Not opening \"{0}\": only http and https web addresses are opened.", address));
            return false;
        }
        try
        {
            UrlLauncher.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Error(Text.Format("Could not open \"{0}\": {1}", uri.AbsoluteUri, e.Message));
            return false;
        }
    }

    // ---- graphics quality ----

    public IReadOnlyList<string> QualityNames => QualityLevelNames;

    public int QualityLevelCount => QualityLevelNames.Length;

    /// <summary>Index into <see cref="QualityNames"/>; starts at the highest level.</summary>
    public int QualityLevel => _qualityLevel;

    public string QualityName => QualityLevelNames[_qualityLevel];

    /// <summary>
    /// The level was chosen for this run when the game started (the command line): in-game
    /// switches leave it alone at start instead of applying the level they remember.
    /// </summary>
    public bool QualityFixedByLaunch { get; set; }

    /// <summary>Raised with the new index when the level changes (the renderer listens).</summary>
    public event Action<int>? QualityChanged;

    /// <summary>Sets the level, clamped to the levels there are; raises <see cref="QualityChanged"/> when it changed.</summary>
    public void SetQualityLevel(int level)
    {
        int clamped = Math.Clamp(level, 0, QualityLevelNames.Length - 1);
        if (clamped == _qualityLevel)
            return;
        _qualityLevel = clamped;
        QualityChanged?.Invoke(clamped);
    }
}
