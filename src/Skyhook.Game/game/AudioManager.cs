using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// The game's one audio component: the menu and gameplay music, the jingles, the interface
/// sounds and the countdown voices, in two volume groups (sound effects and music) whose
/// volumes it applies and stores. Created in the first scene and kept across scene loads; a
/// second one that arrives with a later scene removes itself, so the first keeps playing.
/// </summary>
public class AudioManager : Component
{
    public AudioSource? musicSource;  // menu music
    public AudioSource? musicSource2; // gameplay music
    public AudioSource? failAudio;    // level-failed jingle
    public AudioSource? winAudio;     // level-complete jingle
    public AudioSource? CarSink;      // a sound effect of the sound-effects group
    public AudioSource? Panelopen;    // a panel opens (pause, menus, level choice)
    public AudioSource? buttonAudio;  // button click
    public AudioSource? three, Two, One, Go; // countdown voices; they belong to the music group
    public Image? soundImage;         // optional "off" indicator of the sound effects
    public Image? musicImage;         // optional "off" indicator of the music

    /// <summary>The audio manager that plays, or null before the first scene made one.</summary>
    public static AudioManager? instance { get; private set; }

    /// <summary>Sound-effects volume 0..1, stored under "Sound" (1 when absent).</summary>
    public float sound
    {
        get => Runtime.Store.GetFloat(StoredKeys.Sound, 1f);
        set => Runtime.Store.SetFloat(StoredKeys.Sound, value);
    }

    /// <summary>Music volume 0..1, stored under "Music" (1 when absent).</summary>
    public float music
    {
        get => Runtime.Store.GetFloat(StoredKeys.Music, 1f);
        set => Runtime.Store.SetFloat(StoredKeys.Music, value);
    }

    public AudioSource?[] SoundGroup => [failAudio, winAudio, CarSink, buttonAudio, Panelopen];

    public AudioSource?[] MusicGroup => [musicSource, musicSource2, three, Two, One, Go];

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Runtime.KeepAcrossSceneLoads(Object);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        TurnSoundOn(sound);
        TurnMusicOn(music);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void TurnSoundOn(float volume)
    {
        volume = ValidVolume(volume);
        foreach (var source in SoundGroup)
            if (source.Exists())
                source.Volume = volume;
        sound = volume;
    }

    public void TurnMusicOn(float volume)
    {
        volume = ValidVolume(volume);
        foreach (var source in MusicGroup)
            if (source.Exists())
                source.Volume = volume;
        music = volume;
    }

    public void TurnSoundOff()
    {
        TurnSoundOn(0f);
        if (soundImage.Exists())
            soundImage.Object.SetActive(true);
    }

    public void TurnMusicOff()
    {
        TurnMusicOn(0f);
        if (musicImage.Exists())
            musicImage.Object.SetActive(true);
    }

    /// <summary>Plays a source when it exists and is not already playing (a loop asked again keeps its place).</summary>
    public static void PlayLoop(AudioSource? source)
    {
        if (source.Exists() && !source.IsPlaying)
            source.Play();
    }

    public static void Play(AudioSource? source)
    {
        if (source.Exists())
            source.Play();
    }

    public static void Stop(AudioSource? source)
    {
        if (source.Exists())
            source.Stop();
    }

    // A slider gives 0..1; anything else (a hand-edited state) is brought into range rather than stored as it is.
    private static float ValidVolume(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Forgets the instance so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetInstance() => instance = null;
}
