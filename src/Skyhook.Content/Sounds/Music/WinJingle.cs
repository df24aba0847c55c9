/*
 * Renders a one-shot clip: five quick lead notes, then a brass chord, bell, crash and kick struck
 * together, finished by echo, fade and level.
 */
using Skyhook.Engine.Audio;
using static Skyhook.Content.Sounds.Music.MusicVoices;

namespace Skyhook.Content.Sounds.Music;

/// <summary>The level-complete fanfare: a rising arpeggio of C major, then the chord held bright with a cymbal.</summary>
public sealed record WinJingle(float Seconds = 2.8f, float Gain = 0.3f)
{
    public AudioClip Render()
    {
        var mix = new MusicMix(Seconds, loop: false);
        int[] run = [60, 64, 67, 72, 76];
        for (int i = 0; i < run.Length; i++)
            mix.Add(i * 0.11f, 0.5f, Gain, -0.3f + i * 0.15f, Lead(Hz(run[i] + 12), 0.18f, vibrato: 0f, brightness: 5000f));
        // Five notes 0.11 s apart give 0.55 s, one step after the last note's start at 0.44 s.
        // Seconds must exceed this by over 0.1 s, or the brass gets no positive length.
        float hold = run.Length * 0.11f;
        foreach (var (note, pan) in new[] { (72, -0.4f), (76, 0f), (79, 0.4f), (84, 0.1f) })
            mix.Add(hold, Seconds - hold, Gain * 0.7f, pan, Brass(Hz(note), Seconds - hold - 0.1f));
        mix.Add(hold, 1.8f, Gain * 0.8f, 0f, Bell(Hz(96), 0.9f));
        mix.Add(hold, Seconds - hold, Gain * 0.5f, 0.2f, Crash());
        mix.Add(hold, 0.6f, Gain * 1.4f, 0f, Kick());
        mix.Echo(0.18f, 0.3f, 0.25f);
        mix.FadeOut(0.6f);
        mix.Master(0.62f);
        return mix.ToClip("Level complete");
    }
}
