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
        Low = voice.LowBand.Render("Engine low revs");
        Medium = voice.MediumBand.Render("Engine medium revs");
        High = voice.HighBand.Render("Engine high revs");
        Start = voice.Start.Render("Engine start");
        Stop = voice.Stop.Render("Engine stop");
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
