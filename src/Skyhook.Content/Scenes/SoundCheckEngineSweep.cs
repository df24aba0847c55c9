using Skyhook.Content.Cars;
using Skyhook.Content.Sounds;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Effects;

namespace Skyhook.Content.Scenes;

/// <summary>
/// The sound check's engine: the first car's three engine loops crossfaded and pitched as the
/// car does it, swept from idle to the top of the rev range and back, by real time, after the
/// test tone has been round the listener. Heard plain (not placed), at full volume.
/// </summary>
public sealed class SoundCheckEngineSweep : Component
{
    public const float IdleSeconds = 1f;     // s at idle before the sweep
    public const float RiseSeconds = 6f;     // s from idle to the top
    public const float TopSeconds = 1f;      // s held at the top
    public const float FallSeconds = 2f;     // s back down to idle

    public const float Length = IdleSeconds + RiseSeconds + TopSeconds + FallSeconds;

    private static EngineVoice Voice => FirstCarDesign.EngineSound;

    private readonly AudioSource[] _loops = new AudioSource[3];
    private readonly float[] _bandEnds = [0.3f, 0.6f, 1f];
    private double _elapsed;

    /// <summary>The revs the loops stand for now; 0 while the tone plays.</summary>
    public float Rpm { get; private set; }

    /// <summary>The revs at <paramref name="seconds"/> into the sweep.</summary>
    public static float RpmAt(double seconds)
    {
        float t = (float)seconds;
        if (t < IdleSeconds)
            return Voice.IdleRpm;
        t -= IdleSeconds;
        if (t < RiseSeconds)
            return Voice.RpmAt(t / RiseSeconds);
        t -= RiseSeconds;
        if (t < TopSeconds)
            return Voice.MaxRpm;
        t -= TopSeconds;
        return Voice.RpmAt(1f - MathUtil.Clamp01(t / FallSeconds));
    }

    protected override void Awake()
    {
        var clips = EngineSounds.For(Voice);
        AudioClip[] bands = [clips.Low, clips.Medium, clips.High];
        for (int i = 0; i < _loops.Length; i++)
        {
            var source = Runtime.CreateObject($"Engine source ({i})", Node).AddComponent<AudioSource>();
            source.Clip = bands[i];
            source.Loop = true;
            source.Volume = 0f;
            _loops[i] = source;
        }
    }

    protected override void Update()
    {
        double cycle = _elapsed % SoundCheckScene.CycleSeconds;
        double sweep = cycle - SoundCheckScene.ToneSeconds;
        Rpm = sweep >= 0 ? RpmAt(sweep) : 0f;
        float share = CarSFX.RevShare(Rpm, Voice.IdleRpm, Voice.MaxRpm);
        float pitch = Voice.MinEnginePitch + (Voice.MaxEnginePitch - Voice.MinEnginePitch) * share;
        for (int i = 0; i < _loops.Length; i++)
        {
            var loop = _loops[i];
            float volume = sweep >= 0 ? CarSFX.BandVolume(i, share, _bandEnds) : 0f;
            loop.Pitch = pitch;
            loop.Volume = volume;
            if (volume > 0f && !loop.IsPlaying)
                loop.Play();
            else if (volume <= 0f && loop.IsPlaying)
                loop.Stop();
        }
        _elapsed += Time.UnscaledDeltaTime;
    }
}
