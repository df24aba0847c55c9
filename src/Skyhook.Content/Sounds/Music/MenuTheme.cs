using Skyhook.Engine.Audio;
using static Skyhook.Content.Sounds.Music.MusicVoices;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The main menu's loop: an easy-going eight bars in C major, a warm pad and a plucked arpeggio
/// over a round bass and light drums, and a bell melody in the second half.
/// </summary>
public sealed record MenuTheme(
    float Tempo = 96f,          // beats per minute
    float PadGain = 0.16f,
    float ArpGain = 0.22f,
    float BassGain = 0.42f,
    float BellGain = 0.2f,
    float DrumGain = 0.55f,
    float EchoSeconds = 0.47f,  // a dotted eighth at the tempo
    float EchoFeedback = 0.35f)
{
    // Four notes per bar's chord, then the bass root: Fmaj7, G6, Em7, Am7 | Fmaj7, G, Am7, Gsus.
    private static readonly int[][] Chords =
    [
        [53, 57, 60, 64], [55, 59, 62, 64], [52, 55, 59, 62], [57, 60, 64, 67],
        [53, 57, 60, 64], [55, 59, 62, 67], [57, 60, 64, 67], [55, 60, 62, 67],
    ];

    private static readonly int[] Roots = [41, 43, 40, 45, 41, 43, 45, 43];

    // The melody of bars 5 to 8: (bar, beat, beats long, note).
    private static readonly (int Bar, float Beat, float Length, int Note)[] Melody =
    [
        (4, 0f, 1.5f, 76), (4, 1.5f, 0.5f, 74), (4, 2f, 1f, 72), (4, 3f, 1f, 69),
        (5, 0f, 2f, 71), (5, 2f, 1f, 74), (5, 3f, 1f, 79),
        (6, 0f, 2f, 76), (6, 2f, 1f, 72), (6, 3f, 1f, 76),
        (7, 0f, 3f, 74), (7, 3f, 1f, 71),
    ];

    public int Bars => Chords.Length;

    public float BeatSeconds => 60f / Tempo;

    public AudioClip Render()
    {
        float beat = BeatSeconds, bar = beat * 4f;
        var mix = new MusicMix(bar * Bars, loop: true);
        for (int b = 0; b < Bars; b++)
        {
            float t0 = b * bar;
            var chord = Chords[b];
            for (int i = 0; i < chord.Length; i++)
                mix.Add(t0, bar + 0.5f, PadGain, (i - 1.5f) * 0.35f, Pad(Hz(chord[i]), bar + 0.5f, attack: 0.5f, release: 0.6f));
            // Eighth-note arpeggio an octave up, climbing and falling through the chord.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int k = 0; k < 8; k++)
                mix.Add(t0 + k * beat * 0.5f, 0.9f, ArpGain * (k % 2 == 0 ? 1f : 0.75f), k % 2 == 0 ? -0.35f : 0.35f, Pluck(Hz(chord[order[k]] + 12), 0.35f));
            mix.Add(t0, beat * 1.5f, BassGain, 0f, Bass(Hz(Roots[b]), beat * 1.45f));
            mix.Add(t0 + beat * 2.5f, beat * 1.5f, BassGain * 0.8f, 0f, Bass(Hz(Roots[b]), beat * 1.4f));
            AddDrums(mix, t0, beat, b);
        }
        foreach (var (b, at, length, note) in Melody)
            mix.Add(b * bar + at * beat, length * beat + 1.2f, BellGain, 0.15f, Bell(Hz(note), 0.7f + length * 0.2f));
        mix.Echo(EchoSeconds, EchoFeedback, 0.3f);
        mix.Master(0.45f); // under the interface sounds and the voices
        return mix.ToClip("Menu music");
    }

    private void AddDrums(MusicMix mix, float t0, float beat, int bar)
    {
        mix.Add(t0, 0.6f, DrumGain, 0f, Kick());
        mix.Add(t0 + beat * 2f, 0.6f, DrumGain * 0.85f, 0f, Kick());
        if (bar % 2 == 1)
            mix.Add(t0 + beat * 3.5f, 0.6f, DrumGain * 0.6f, 0f, Kick());
        mix.Add(t0 + beat, 0.4f, DrumGain * 0.35f, 0.1f, Snare(220f));
        mix.Add(t0 + beat * 3f, 0.4f, DrumGain * 0.35f, 0.1f, Snare(220f));
        for (int k = 0; k < 8; k++)
            mix.Add(t0 + k * beat * 0.5f, 0.3f, DrumGain * (k % 2 == 1 ? 0.16f : 0.1f), 0.4f, Hat(open: k == 7, seed: 3 + k));
    }
}
