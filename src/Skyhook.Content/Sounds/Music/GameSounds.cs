using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The game's music and interface sounds, rendered the first time they are asked for and kept for
/// the life of the process (clips never change, so every scene and runtime can share them).
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> MenuMusicClip = new(() => new MenuTheme().Render());
    private static readonly Lazy<AudioClip> GameplayMusicClip = new(() => new DriveTheme().Render());
    private static readonly Lazy<AudioClip> WinClip = new(() => new WinJingle().Render());
    private static readonly Lazy<AudioClip> FailClip = new(() => new FailJingle().Render());
    private static readonly Lazy<AudioClip> ClickClip = new(() => new InterfaceSounds().Click());
    private static readonly Lazy<AudioClip> PanelClip = new(() => new InterfaceSounds().PanelOpen());
    private static readonly Lazy<AudioClip> FlyByClip = new(() => new InterfaceSounds().FlyBy());
    private static readonly Lazy<AudioClip> SinkClip = new(() => new InterfaceSounds().Sink());
    private static readonly Lazy<AudioClip[]> CountdownClips = new(() =>
    {
        var tones = new CountdownTones();
        return [tones.Beep("Three"), tones.Beep("Two"), tones.Beep("One"), tones.Go()];
    });

    public static AudioClip MenuMusic => MenuMusicClip.Value;
    public static AudioClip GameplayMusic => GameplayMusicClip.Value;
    public static AudioClip Win => WinClip.Value;
    public static AudioClip Fail => FailClip.Value;
    public static AudioClip Click => ClickClip.Value;
    public static AudioClip Panel => PanelClip.Value;
    public static AudioClip FlyBy => FlyByClip.Value;
    public static AudioClip Sink => SinkClip.Value;

    /// <summary>Three, two, one, go.</summary>
    public static IReadOnlyList<AudioClip> Countdown => CountdownClips.Value;
}
