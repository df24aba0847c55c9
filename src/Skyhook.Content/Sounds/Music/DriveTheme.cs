using Skyhook.Engine.Audio;
using static Skyhook.Content.Sounds.Music.MusicVoices;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The gameplay loop: eight driving bars in E minor at 128 beats a minute, four-on-the-floor
/// drums, a pumping eighth-note bass, chord stabs on the off-beats and a lead riff.
/// </summary>
public sealed record DriveTheme(
    float Tempo = 128f,
    float BassGain = 0.4f,
    float StabGain = 0.12f,
    float LeadGain = 0.2f,
    float DrumGain = 0.6f,
    float EchoFeedback = 0.3f)
{
    // Em, C, G, D | Em, C, D, B (the last bar turns back to E minor).
    private static readonly int[][] Chords =
    [
        [64, 67, 71], [60, 64, 67], [62, 67, 71], [62, 66, 69],
        [64, 67, 71], [60, 64, 67], [62, 66, 69], [63, 66, 71],
    ];

    private static readonly int[] Roots = [40, 36, 43, 38, 40, 36, 38, 35];

    // The riff: (bar, beat, beats long, note), answered an octave higher in the second half.
    private static readonly (int Bar, float Beat, float Length, int Note)[] Riff =
    [
        (0, 0f, 0.5f, 71), (0, 0.5f, 0.5f, 76), (0, 1f, 1f, 79), (0, 2f, 0.5f, 78), (0, 2.5f, 0.5f, 76), (0, 3f, 1f, 74),
        (1, 0f, 1.5f, 76), (1, 1.5f, 0.5f, 72), (1, 2f, 2f, 67),
        (2, 0f, 0.5f, 74), (2, 0.5f, 0.5f, 79), (2, 1f, 1f, 83), (2, 2f, 0.5f, 81), (2, 2.5f, 0.5f, 79), (2, 3f, 1f, 78),
        (3, 0f, 2f, 74), (3, 2f, 1f, 78), (3, 3f, 1f, 81),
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
            // The bass pumps in eighths, jumping an octave on the off-beats.
            for (int k = 0; k < 8; k++)
            {
                int note = Roots[b] + (k % 2 == 1 ? 12 : 0);
                mix.Add(t0 + k * beat * 0.5f, beat * 0.5f, BassGain * (k % 2 == 0 ? 1f : 0.7f), 0f, Bass(Hz(note), beat * 0.45f, edge: 0.45f));
            }
            foreach (float at in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
                for (int i = 0; i < Chords[b].Length; i++)
                    mix.Add(t0 + at * beat, beat * 0.4f, StabGain, (i - 1f) * 0.5f, Pad(Hz(Chords[b][i]), beat * 0.35f, attack: 0.005f, release: 0.08f, brightness: 3500f));
            AddDrums(mix, t0, beat, b);
        }
        foreach (var half in new[] { 0, 4 })
            foreach (var (b, at, length, note) in Riff)
                mix.Add((b + half) * bar + at * beat, length * beat, LeadGain, -0.2f, Lead(Hz(note + (half == 4 ? 12 : 0)), length * beat * 0.95f, brightness: half == 4 ? 4200f : 3000f));
        mix.Echo(beat * 0.75f, EchoFeedback, 0.22f);
        mix.Master(0.45f); // under the countdown, the car and the jumps
        return mix.ToClip("Gameplay music");
    }

    private void AddDrums(MusicMix mix, float t0, float beat, int bar)
    {
        for (int k = 0; k < 4; k++)
            mix.Add(t0 + k * beat, 0.5f, DrumGain, 0f, Kick());
        mix.Add(t0 + beat, 0.4f, DrumGain * 0.6f, 0.05f, Snare());
        mix.Add(t0 + beat * 3f, 0.4f, DrumGain * 0.6f, 0.05f, Snare());
        for (int k = 0; k < 16; k++)
        {
            bool offbeat = k % 4 == 2;
            mix.Add(t0 + k * beat * 0.25f, 0.3f, DrumGain * (offbeat ? 0.22f : 0.09f), -0.35f, Hat(open: offbeat && k == 14, seed: 11 + k));
        }
        if (bar == 0)
            mix.Add(t0, 2.5f, DrumGain * 0.22f, 0.3f, Crash());
    }
}
