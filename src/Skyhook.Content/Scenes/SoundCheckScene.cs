using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A speaker check: a steady 440 Hz tone at half volume that stands ahead of the listener for a
/// second, then a second on its right, then a second on its left; then the first car's engine
/// swept from idle to the top of its rev range and back; over and over. Recorded with
/// --record-audio it is the known signal the mix is measured against.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";

    /// <summary>Tone frequency, Hz (a whole number of cycles per second, so the loop is seamless).</summary>
    public const float ToneFrequency = 440f;

    /// <summary>Peak of the synthesised tone, full scale.</summary>
    public const float ToneAmplitude = 1f;

    /// <summary>Source volume the tone plays at, 0..1.</summary>
    public const float ToneVolume = 0.5f;

    /// <summary>How long the tone stays in each place, s.</summary>
    public const float SecondsPerPlace = 1f;

    /// <summary>How long the tone goes round the listener, s.</summary>
    public const float ToneSeconds = 3f * SecondsPerPlace;

    /// <summary>One round of the tone and the engine sweep, s.</summary>
    public const float CycleSeconds = ToneSeconds + SoundCheckEngineSweep.Length;

    /// <summary>Speaker distance from the listener, m; inside the min distance, so only the pan changes.</summary>
    public const float SpeakerDistance = 1f;

    public static void Build(Runtime runtime)
    {
        runtime.CreateObject("Listener", Vector3.Zero, Quaternion.Identity).AddComponent<AudioListener>();

        const int rate = AudioMixer.SampleRate;
        var tone = AudioClip.Generate("Test tone 440 Hz", rate, 1, rate,
            (f, _) => ToneAmplitude * MathF.Sin(2 * MathF.PI * ToneFrequency * f / rate));

        var speaker = runtime.CreateObject("Speaker", new Vector3(0, 0, SpeakerDistance), Quaternion.Identity);
        speaker.AddComponent<SoundCheckSpeaker>();
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = tone;
        source.Loop = true;
        source.Volume = ToneVolume;
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = 50f;
        source.Play(); // the clip came after the source was enabled, so play on activation had nothing to play

        runtime.CreateObject("Engine").AddComponent<SoundCheckEngineSweep>();
    }
}
