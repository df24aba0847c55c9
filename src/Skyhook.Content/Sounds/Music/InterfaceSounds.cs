using Skyhook.Engine.Audio;
using static Skyhook.Content.Sounds.Music.MusicVoices;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The interface's small sounds: a button's click, a panel's soft whoosh and chime, the intro's
/// fly-by whoosh, and a heavy splash-thud for a car lost over the edge.
/// </summary>
public sealed record InterfaceSounds(float ClickHz = 1900f, float ChimeHz = 1320f, float Gain = 0.5f)
{
    public AudioClip Click()
    {
        var mix = new MusicMix(0.09f, loop: false);
        mix.Add(0f, 0.09f, Gain, 0f, t => MathF.Sin(MathF.Tau * ClickHz * t) * MathF.Exp(-t / 0.012f) * MathF.Min(1f, t / 0.0008f));
        mix.Add(0f, 0.03f, Gain * 0.5f, 0f, Hat(seed: 21));
        mix.Master(0.4f);
        return mix.ToClip("Button");
    }

    public AudioClip PanelOpen()
    {
        var mix = new MusicMix(0.45f, loop: false);
        mix.Add(0f, 0.3f, Gain * 0.5f, -0.2f, Whoosh(0.25f, 900f, 2600f));
        mix.Add(0.06f, 0.38f, Gain * 0.6f, 0.2f, Bell(ChimeHz, 0.16f));
        mix.Add(0.1f, 0.34f, Gain * 0.35f, 0.3f, Bell(ChimeHz * 1.5f, 0.12f));
        mix.FadeOut(0.05f);
        mix.Master(0.4f);
        return mix.ToClip("Panel");
    }

    /// <summary>Air rushing past a camera that sweeps by the car.</summary>
    public AudioClip FlyBy()
    {
        var mix = new MusicMix(2.2f, loop: false);
        mix.Add(0f, 2.2f, Gain * 0.8f, -0.6f, Whoosh(2.2f, 300f, 1400f));
        mix.Add(0.6f, 1.6f, Gain * 0.6f, 0.6f, Whoosh(1.6f, 500f, 1800f));
        mix.FadeOut(0.3f);
        mix.Master(0.3f);
        return mix.ToClip("Fly-by");
    }

    public AudioClip Sink()
    {
        var mix = new MusicMix(1.4f, loop: false);
        mix.Add(0f, 1.0f, Gain, 0f, Kick());
        mix.Add(0f, 1.4f, Gain * 0.8f, 0f, Whoosh(1.3f, 1800f, 250f));
        mix.FadeOut(0.3f);
        mix.Master(0.5f);
        return mix.ToClip("Car lost");
    }

    /// <summary>Noise through a band that sweeps from one centre to another and swells in the middle.</summary>
    private static Func<float, float> Whoosh(float length, float fromHz, float toHz)
    {
        var snare = Snare(0f);
        float low = 0f, band = 0f;
        return t =>
        {
            float p = Math.Clamp(t / length, 0f, 1f);
            float hz = fromHz + (toHz - fromHz) * p;
            float k = 1f - MathF.Exp(-MathF.Tau * hz / MusicMix.SampleRate);
            float x = snare(0f); // steady noise from the snare's noise source (time 0: no decay)
            low += (x - low) * k;
            band += (low - band) * k * 0.5f;
            return (low - band) * MathF.Sin(MathF.PI * p) * 2.5f;
        };
    }
}
