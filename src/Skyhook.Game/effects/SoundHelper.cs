using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Effects;

/// <summary>The sound layer's answers to scene-wide questions: split screen, time scale, listeners, the effects volume.</summary>
public static class SoundHelper
{
    /// <summary>Stored key of the player's sound-effects volume, 0..1 (the music has its own).</summary>
    public const string SoundVolumeKey = "Sound";

    /// <summary>The game mixes one listener only, so split-screen controller options stay hidden.</summary>
    public static bool SoundSupportSplitScreen => false;

    /// <summary>Sound runs on real time whatever the game's time scale; nothing to change.</summary>
    public static void ChangeSoundTimeScale(float timeScale)
    {
    }

    /// <summary>Gives <paramref name="go"/> an audio listener when it has none.</summary>
    public static void TryAddAudioListiner(SceneObject go)
    {
        if (go.Exists() && go.GetComponent<AudioListener>() is null)
            go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// The player's sound-effects volume as stored (1 when never set), 0..1. Every vehicle sound
    /// is scaled by it, so moving the sound slider is heard at once.
    /// </summary>
    public static float EffectsVolume(Runtime runtime)
    {
        float volume = runtime.Store.GetFloat(SoundVolumeKey, 1f);
        return float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
    }
}
