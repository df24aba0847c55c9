/*
 * Renders a 2.4 s one-shot clip by layering four bending brass notes, each doubled an octave
 * lower, over one kick, then finishing the mix.
 */
using Skyhook.Engine.Audio;
using static Skyhook.Content.Sounds.Music.MusicVoices;

namespace Skyhook.Content.Sounds.Music;

/// <summary>The level-failed jingle: three falling brass "wahs" and a long one that sags away.</summary>
public sealed record FailJingle(float Gain = 0.35f)
{
    public AudioClip Render()
    {
        (float At, float Length, int Note, float Bend)[] wahs = [(0f, 0.32f, 64, 0.6f), (0.36f, 0.32f, 63, 0.6f), (0.72f, 0.32f, 62, 0.6f), (1.1f, 1.1f, 61, 3f)];
        var mix = new MusicMix(2.4f, loop: false);
        foreach (var (at, length, note, bend) in wahs)
        {
            mix.Add(at, length + 0.05f, Gain, -0.1f, Brass(Hz(note), length, bend));
            mix.Add(at, length + 0.05f, Gain * 0.6f, 0.2f, Brass(Hz(note - 12), length, bend));
        }
        mix.Add(1.1f, 0.6f, Gain * 0.8f, 0f, Kick());
        mix.Echo(0.2f, 0.25f, 0.2f);
        // Fading after the echo brings its repeats to zero at the clip's end too, so the cut-off
        // cannot click.
        mix.FadeOut(0.4f);
        mix.Master(0.62f);
        return mix.ToClip("Level failed");
    }
}
