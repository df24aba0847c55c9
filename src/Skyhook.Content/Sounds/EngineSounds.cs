using System.Collections.Concurrent;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds;

/// <summary>The clips of one engine voice, rendered once and shared by every car with that voice.</summary>
public sealed class EngineSounds
{
    private static readonly ConcurrentDictionary<EngineVoice, Lazy<EngineSounds>> Rendered = new();

    private EngineSounds(EngineVoice voice)
    {
        Voice = voice;
        var clips = new AudioClip[5];
        Parallel.Invoke(
            () => clips[0] = voice.LowBand.Render("Engine low revs"),
            () => clips[1] = voice.MediumBand.Render("Engine medium revs"),
            () => clips[2] = voice.HighBand.Render("Engine high revs"),
            () => clips[3] = voice.Start.Render("Engine start"),
            () => clips[4] = voice.Stop.Render("Engine stop"));
        (Low, Medium, High, Start, Stop) = (clips[0], clips[1], clips[2], clips[3], clips[4]);
    }

    public EngineVoice Voice { get; }
    public AudioClip Low { get; }
    public AudioClip Medium { get; }
    public AudioClip High { get; }
    public AudioClip Start { get; }
    public AudioClip Stop { get; }

    /// <summary>The clips of <paramref name="voice"/>, rendered the first time they are asked for.</summary>
    public static EngineSounds For(EngineVoice voice) =>
        Rendered.GetOrAdd(voice, v => new Lazy<EngineSounds>(() => new EngineSounds(v))).Value;

    /// <summary>Renders the clips afresh, whatever was rendered before (for measuring).</summary>
    public static EngineSounds RenderNew(EngineVoice voice) => new(voice);
}
