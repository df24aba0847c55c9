using System.Numerics;
using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>What the final mix sounds like, measured on the recorded WAV file.</summary>
public class MixerTests
{
    [Fact]
    public void OneSecondOfASineAtHalfVolumeHasTheExpectedLevel()
    {
        using var rig = new AudioRig();
        rig.AddListener(Vector3.Zero);
        var source = rig.AddSource(AudioRig.Sine(440f, amplitude: 0.8f), volume: 0.5f);
        source.Play();
        rig.Runtime.RunFrames(50);
        var (left, right) = rig.Finish();

        Assert.Equal(48_000, left.Length);
        double expected = 0.5 * 0.8 / Math.Sqrt(2);
        Assert.InRange(AudioRig.Rms(left), expected * 0.99, expected * 1.01);
        Assert.InRange(AudioRig.Rms(right), expected * 0.99, expected * 1.01);
        Assert.Empty(rig.Runtime.Log.Errors);
    }

    [Theory]
    [InlineData(48_000)]
    [InlineData(22_050)] // the clip's own rate is resampled to the mixer's
    public void PitchTwoDoublesTheFrequency(int clipRate)
    {
        int Crossings(float pitch)
        {
            using var rig = new AudioRig();
            var source = rig.AddSource(AudioRig.Sine(440f, sampleRate: clipRate));
            source.Pitch = pitch;
            source.Play();
            rig.Runtime.RunFrames(50);
            return AudioRig.ZeroCrossings(rig.Finish().Left);
        }

        int normal = Crossings(1f), doubled = Crossings(2f);
        Assert.InRange(normal, 875, 885);          // 440 Hz: 880 sign changes a second
        Assert.InRange(doubled, 2 * normal - 6, 2 * normal + 6);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]      // listener facing +z, source at +x
    [InlineData(90f, 0f, 0f, -1f)]    // turned right: its right is world -z
    [InlineData(180f, -1f, 0f, 0f)]   // turned round: its right is world -x
    [InlineData(0f, 1f, 0f, 1f)]      // ahead and to the right
    public void ASourceOnTheListenersRightIsLouderOnTheRight(float yaw, float x, float y, float z)
    {
        using var rig = new AudioRig();
        rig.AddListener(new Vector3(10, 0, 10), yaw);
        var source = rig.AddSource(AudioRig.Sine(440f), position: new Vector3(10, 0, 10) + 5f * new Vector3(x, y, z), spatialBlend: 1f);
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.Play();
        rig.Runtime.RunFrames(25);
        var (left, right) = rig.Finish();

        double l = AudioRig.Rms(left), r = AudioRig.Rms(right);
        Assert.True(r > 0.01, $"right channel silent ({r})");
        Assert.True(r > 2 * l, $"right {r} is not clearly louder than left {l}");
    }

    [Fact]
    public void LoudnessFallsWithDistanceAndIsGoneAtMaxDistance()
    {
        double LevelAt(float distance)
        {
            using var rig = new AudioRig();
            rig.AddListener(Vector3.Zero);
            var source = rig.AddSource(AudioRig.Sine(440f), position: new Vector3(0, 0, distance), spatialBlend: 1f);
            source.MinDistance = 2f;
            source.MaxDistance = 40f;
            source.Play();
            rig.Runtime.RunFrames(10);
            return AudioRig.Rms(rig.Finish().Left);
        }

        double inside = LevelAt(1f), near = LevelAt(4f), far = LevelAt(20f), atMax = LevelAt(40f), beyond = LevelAt(80f);
        Assert.InRange(inside, 0.8 / Math.Sqrt(2) * 0.99, 0.8 / Math.Sqrt(2) * 1.01);
        Assert.True(inside > near && near > far && far > 0, $"{inside} {near} {far}");
        Assert.Equal(0.0, atMax);
        Assert.Equal(0.0, beyond);
    }

    [Theory]
    [InlineData(0.5f, 2f, 10f, 1f)]
    [InlineData(2f, 2f, 10f, 1f)]
    [InlineData(10f, 2f, 10f, 0f)]
    [InlineData(50f, 2f, 10f, 0f)]
    [InlineData(4f, 2f, 1000f, 0.499f)]   // far max: close to the plain min/distance law
    [InlineData(3f, 5f, 5f, 1f)]          // max not above min: full inside
    [InlineData(6f, 5f, 5f, 0f)]          // ... and silent outside
    public void RollOffIsFullInsideMinAndZeroFromMax(float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, AudioSpatializer.Attenuation(distance, min, max), 3);
    }

    [Fact]
    public void PlainStereoIgnoresPositionAndListener()
    {
        using var rig = new AudioRig();
        rig.AddListener(Vector3.Zero, 90f);
        var source = rig.AddSource(AudioRig.Sine(440f), position: new Vector3(1000, 0, 0), spatialBlend: 0f);
        source.Play();
        rig.Runtime.RunFrames(10);
        var (left, right) = rig.Finish();
        Assert.Equal(AudioRig.Rms(left), AudioRig.Rms(right), 4);
        Assert.InRange(AudioRig.Rms(left), 0.55, 0.58);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PitchZeroIsSilentAndStillPlaying(bool loop)
    {
        using var rig = new AudioRig();
        // Starts away from zero, so a held sample would show up as an offset.
        var clip = AudioClip.Generate("offset sine", 4800, 1, 48_000, (f, _) => 0.5f + 0.3f * MathF.Sin(f * 0.05f));
        var source = rig.AddSource(clip, loop: loop);
        source.Pitch = 0f;
        source.Play();
        rig.Runtime.RunFrames(20);
        Assert.True(source.IsPlaying);

        source.Pitch = 1f; // the play head moves on from where it rested
        rig.Runtime.RunFrames(2);
        var (left, _) = rig.Finish();

        Assert.All(left.AsSpan(0, 18 * 960).ToArray(), v => Assert.Equal(0f, v));
        Assert.True(AudioRig.Rms(left.AsSpan(20 * 960)) > 0.3);
        Assert.Empty(rig.Runtime.Log.Errors);
    }

    [Fact]
    public void ALoudPileOfVoicesIsClampedNotWrapped()
    {
        using var rig = new AudioRig();
        var dc = AudioClip.Generate("dc", 960, 1, 48_000, (_, _) => 0.9f);
        for (int i = 0; i < 4; i++)
            rig.AddSource(dc).Play();
        rig.Runtime.RunFrames(3);
        var (left, _) = rig.Finish();
        Assert.All(left, v => Assert.Equal(1f, v, 3));
    }

    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(1, 2, 3f)]
    [InlineData(3, 1, 16f)]       // steps over the whole clip each frame
    [InlineData(7, 2, 0.37f)]
    [InlineData(1000, 1, 1.5f)]
    [InlineData(1000, 2, 2f)]     // the last step of a run lands exactly on the end
    [InlineData(961, 2, 1f)]      // one frame longer than a game frame's block
    [InlineData(4800, 1, 0.001f)] // barely moving
    public void AnyClipLengthAtAnyPitchPlaysItsFramesOnceOrLoopsCleanly(int clipFrames, int channels, float pitch)
    {
        // A constant clip: every mixed sample of it is exactly that constant, except where a
        // clip that does not loop fades into the silence after its last frame.
        var flat = AudioClip.Generate("flat", clipFrames, channels, 48_000, (_, _) => 0.5f);
        using var rig = new AudioRig();
        var looped = rig.AddSource(flat, loop: true);
        looped.Pitch = pitch;
        looped.Play();
        rig.Runtime.RunFrames(3);
        var (left, right) = rig.Finish();
        Assert.All(left, v => Assert.Equal(0.5f, v, 3));
        Assert.All(right, v => Assert.Equal(0.5f, v, 3));

        using var once = new AudioRig();
        var single = once.AddSource(flat, loop: false);
        single.Pitch = pitch;
        single.Play();
        once.Runtime.RunFrames(3);
        var (played, _) = once.Finish();
        int sounding = played.Count(v => v != 0f);
        int expected = (int)Math.Min(Math.Ceiling(clipFrames / (double)pitch), played.Length);
        Assert.InRange(sounding, expected - 1, expected);
        Assert.Empty(once.Runtime.Log.Errors);
    }
}
