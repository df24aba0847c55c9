using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds.Music;

/// <summary>The start countdown: a short beep for three, two and one, and a higher, longer double tone for go.</summary>
public sealed record CountdownTones(float BeepHz = 660f, float GoHz = 1320f, float BeepSeconds = 0.22f, float GoSeconds = 0.7f, float Gain = 0.45f)
{
    public AudioClip Beep(string name) => Tone(name, BeepHz, BeepSeconds, 1);

    public AudioClip Go() => Tone("Go", GoHz, GoSeconds, 2);

    private AudioClip Tone(string name, float hz, float seconds, int voices)
    {
        var mix = new MusicMix(seconds + 0.05f, loop: false);
        for (int v = 0; v < voices; v++)
        {
            float f = hz * (v == 0 ? 1f : 1.5f);
            mix.Add(0f, seconds, Gain / voices, v == 0 ? -0.1f : 0.1f, t =>
            {
                float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, MathF.Max(0f, (seconds - t) / 0.04f));
                // A square-ish tone, softened: fundamental with a little third harmonic.
                float w = MathF.Tau * f * t;
                return (MathF.Sin(w) + 0.25f * MathF.Sin(3f * w)) * env;
            });
        }
        mix.Master(0.45f);
        return mix.ToClip(name);
    }
}
