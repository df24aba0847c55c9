/*
 * Checks that AudioClip refuses malformed PCM with a helpful message, and that a valid clip counts
 * its frames per channel and keeps a copy of its samples.
 */
using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Each row breaks one rule and names a piece of the message it must cause. Three samples on
    /// two channels, for instance, make one and a half frames.
    /// </summary>
    public static TheoryData<float[], int, int, string> BadClips => new()
    {
        { new float[4], 3, 48_000, "1 or 2 channels" },
        { new float[4], 1, 0, "sample rate" },
        { new float[4], 1, 500_000, "sample rate" },
        { new float[3], 2, 48_000, "whole number" },
        { new[] { 0f, float.NaN }, 1, 48_000, "sample 1 is NaN" },
        { new[] { float.PositiveInfinity }, 1, 48_000, "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void BadPcmIsRefusedWithAReason(float[] samples, int channels, int rate, string reason)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", samples, channels, rate));
        Assert.Contains(reason, e.Message);
        Assert.Contains("\"bad\"", e.Message);
    }

    [Fact]
    public void AGeneratedClipKnowsItsShapeAndOwnsItsSamples()
    {
        var source = new[] { 0.1f, -0.1f, 0.2f, -0.2f };
        var clip = AudioClip.Create("pair", source, 2, 24_000);
        // Overwrites the caller's array after creation; the clip must still hold 0.1.
        source[0] = 9f;
        // Four samples on two channels are two frames, and length counts frames, not samples.
        Assert.Equal(2, clip.Frames);
        Assert.Equal(2 / 24_000f, clip.Length);
        Assert.Equal(0.1f, clip.Samples[0]);

        // The function is called with frame and channel, and results are interleaved: frame 1
        // gives 1 and 1.5.
        var generated = AudioClip.Generate("ramp", 3, 2, 8_000, (f, c) => f + 0.5f * c);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f }, generated.Samples);
    }
}
