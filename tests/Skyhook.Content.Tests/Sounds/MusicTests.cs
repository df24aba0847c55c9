using Skyhook.Content.Sounds.Music;
using Skyhook.Engine.Audio;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>The music and interface sounds as rendered: loud enough, never clipping, loops without a seam, tones at their pitch.</summary>
public class MusicTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        // name, least and most RMS of the whole clip
        { "Menu music", 0.08f, 0.25f },
        { "Gameplay music", 0.08f, 0.25f },
        { "Level complete", 0.05f, 0.3f },
        { "Level failed", 0.05f, 0.3f },
        { "Button", 0.01f, 0.2f },
        { "Panel", 0.01f, 0.2f },
    };

    private static AudioClip ByName(string name) => name switch
    {
        "Menu music" => GameSounds.MenuMusic,
        "Gameplay music" => GameSounds.GameplayMusic,
        "Level complete" => GameSounds.Win,
        "Level failed" => GameSounds.Fail,
        "Button" => GameSounds.Click,
        _ => GameSounds.Panel,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EverySoundIsAudibleAndStaysClearOfClipping(string name, float minRms, float maxRms)
    {
        var clip = ByName(name);
        var samples = Samples(clip);
        float peak = samples.Max(MathF.Abs);
        float rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.InRange(peak, 0.3f, 0.7f);
        Assert.InRange(rms, minRms, maxRms);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
    }

    [Theory]
    [InlineData("Menu music", 96f)]
    [InlineData("Gameplay music", 128f)]
    public void TheMusicLoopsAreWholeBarsAndJoinWithoutAClick(string name, float tempo)
    {
        var clip = ByName(name);
        float bars = clip.Length / (4f * 60f / tempo);
        Assert.Equal(8f, bars, 2);
        var s = Samples(clip);
        // The step across the seam (last frame to first) is no larger than the music's own steps.
        float seam = MathF.Max(MathF.Abs(s[0] - s[^2]), MathF.Abs(s[1] - s[^1]));
        float typical = 0f;
        for (int i = 2; i < s.Length; i++)
            typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 2]));
        Assert.True(seam <= typical * 0.5f, $"seam {seam}, largest step inside {typical}");
    }

    [Fact]
    public void TheCountdownBeepsAtItsPitchAndGoIsHigherAndLonger()
    {
        var beeps = GameSounds.Countdown;
        Assert.InRange(Pitch(beeps[0]), 640f, 680f);
        // Go is two tones, a fifth apart; its lower one is an octave above the beeps.
        var go = Samples(beeps[3]);
        Assert.True(Power(go, 1320f) > 20f * Power(go, 660f));
        Assert.True(Power(go, 1980f) > 20f * Power(go, 660f));
        Assert.True(beeps[3].Length > beeps[0].Length * 2f);
    }

    private static float[] Samples(AudioClip clip)
    {
        var all = new float[clip.Frames * clip.Channels];
        clip.GetSamples(all);
        return all;
    }

    // Goertzel power of the left channel at one frequency.
    private static float Power(float[] stereo, float hz)
    {
        double w = 2 * Math.PI * hz / AudioMixer.SampleRate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            double s0 = stereo[i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (float)(s1 * s1 + s2 * s2 - k * s1 * s2);
    }

    // Upward zero crossings of the left channel over the clip's middle half, per second.
    private static float Pitch(AudioClip clip)
    {
        var s = Samples(clip);
        int frames = clip.Frames, from = frames / 4, to = frames * 3 / 4, crossings = 0;
        for (int f = from + 1; f < to; f++)
            if (s[(f - 1) * 2] < 0f && s[f * 2] >= 0f)
                crossings++;
        return crossings / ((to - from) / (float)clip.SampleRate);
    }
}
