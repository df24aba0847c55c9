/*
 * Builds an AudioManager with a child source for each sound field the tests need, all sharing one
 * short tone. Nothing plays until a test or the manager starts it.
 */
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;

namespace Skyhook.Game.Tests.GameFlow;

/// <summary>An audio manager as a scene carries it: one source per sound it owns, each with a short clip.</summary>
internal static class AudioRigForTests
{
    /// <summary>
    /// 4,800 samples at 48 kHz last 0.1 s, so a source that does not loop falls silent quickly.
    /// </summary>
    private static readonly AudioClip Tone = AudioClip.Generate("tone", 4800, 1, 48000, (f, _) => MathF.Sin(f * 0.1f) * 0.5f);

    public static AudioManager Build(Runtime runtime, string name = "Audio manager")
    {
        var root = runtime.CreateObject(name);
        var audio = root.AddComponent<AudioManager>();
        AudioSource S(string n, bool loop = false)
        {
            var s = runtime.CreateObject(n, root.Node).AddComponent<AudioSource>();
            s.Clip = Tone;
            s.Loop = loop;
            s.PlayOnActivation = false;
            return s;
        }
        // The fields are filled after the component is added but before Build returns, so they are
        // set when the caller's first frame applies the stored volumes.
        audio.musicSource = S("Menu music", loop: true);
        audio.musicSource2 = S("Gameplay music", loop: true);
        audio.failAudio = S("Fail");
        audio.winAudio = S("Win");
        audio.CarSink = S("Car lost");
        audio.Panelopen = S("Panel");
        audio.buttonAudio = S("Button");
        audio.three = S("Three");
        audio.Two = S("Two");
        audio.One = S("One");
        audio.Go = S("Go");
        return audio;
    }
}
