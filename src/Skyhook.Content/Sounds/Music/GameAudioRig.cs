/*
 * Builds an object carrying an AudioManager and fills its sound fields with AudioSources, each on
 * its own child object made by Source. The clips come from GameSounds, which renders each on first
 * access, so the first Build pays for the synthesis. Later calls make new objects and sources but
 * share the same clips.
 */
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The audio manager's object: one plain-stereo source per sound it owns. Every scene carries
/// one; the first survives the scene loads and later ones remove themselves.
/// </summary>
public static class GameAudioRig
{
    public static AudioManager Build(Runtime runtime)
    {
        var root = runtime.CreateObject("Audio manager");
        var audio = root.AddComponent<AudioManager>();
        audio.musicSource = Source(runtime, root, "Menu music", GameSounds.MenuMusic, loop: true);
        audio.musicSource2 = Source(runtime, root, "Gameplay music", GameSounds.GameplayMusic, loop: true);
        audio.failAudio = Source(runtime, root, "Fail", GameSounds.Fail);
        audio.winAudio = Source(runtime, root, "Win", GameSounds.Win);
        audio.CarSink = Source(runtime, root, "Car lost", GameSounds.Sink);
        audio.Panelopen = Source(runtime, root, "Panel", GameSounds.Panel);
        audio.buttonAudio = Source(runtime, root, "Button", GameSounds.Click);
        // Order matters: GameSounds puts the three beeps at 0 to 2 and the go tone at 3.
        var countdown = GameSounds.Countdown;
        audio.three = Source(runtime, root, "Three", countdown[0]);
        audio.Two = Source(runtime, root, "Two", countdown[1]);
        audio.One = Source(runtime, root, "One", countdown[2]);
        audio.Go = Source(runtime, root, "Go", countdown[3]);
        return audio;
    }

    private static AudioSource Source(Runtime runtime, SceneObject root, string name, AudioClip clip, bool loop = false)
    {
        var source = runtime.CreateObject(name, root.Node).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        // Without this, activating the object could start both music loops and the one-shots
        // together.
        source.PlayOnActivation = false;
        source.SpatialBlend = 0f;
        return source;
    }
}
