/*
 * Steps sources through frames of 0.02 s and checks IsPlaying together with VoicesInUse, so that a
 * sound that ends must also give its voice back. Tests of state use a bare Runtime with NewSource;
 * those that need the real level or pitch record the mix through AudioRig. Real time counts here,
 * not the game's scaled time.
 */
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>Playing, stopping, one-shots, temporary sources and copies, through a headless runtime.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The default length is five frames, which the frame counts in the tests are chosen around.
    /// </summary>
    private static AudioClip Beep(float seconds = 0.1f) => AudioRig.Sine(880f, 0.5f, seconds);

    private static AudioSource NewSource(Runtime rt, AudioClip? clip = null, bool loop = false)
    {
        var s = rt.CreateObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void ANonLoopingClipStopsPlayingAtItsEndAndALoopDoesNot()
    {
        var rt = new Runtime();
        var once = NewSource(rt, Beep(0.1f));
        var loop = NewSource(rt, Beep(0.1f), loop: true);
        once.Play();
        loop.Play();
        Assert.True(once.IsPlaying);
        // The beep lasts 0.1 s. Checking at 0.08 s and again at 0.14 s leaves room for the exact
        // frame in which it ends.
        rt.RunFrames(4);
        Assert.True(once.IsPlaying);
        rt.RunFrames(3);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Just the loop still holds a voice; the finished beep has returned its own.
        Assert.Equal(1, rt.Audio.VoicesInUse);
    }

    [Theory]
    [InlineData(0f)]   // paused
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void TimeScaleChangesNeitherTheLengthNorThePitchOfSound(float timeScale)
    {
        using var rig = new AudioRig();
        var rt = rig.Runtime;
        rt.Time.TimeScale = timeScale;
        var tone = rig.AddSource(AudioRig.Sine(440f), loop: true);
        var beep = rig.AddSource(Beep(0.1f), loop: false);
        tone.Play();
        beep.Play();
        rt.RunFrames(4);
        Assert.True(beep.IsPlaying);
        rt.RunFrames(3);
        Assert.False(beep.IsPlaying);   // 0.1 s of real time, whatever the game's clock did
        // With the 4 and 3 frames before, this makes 50 frames: 1 s, or 48,000 samples, at each
        // time scale, zero included.
        rt.RunFrames(43);

        var (left, _) = rig.Finish();
        Assert.Equal(48_000, left.Length);
        // The first 4800 samples are skipped because the 880 Hz beep sounds there too. A 440 Hz
        // tone crosses zero 880 times a second, so 0.9 s gives 792, with two either way for the
        // edges.
        Assert.InRange(AudioRig.ZeroCrossings(left.AsSpan(4800)), 790, 794);   // 440 Hz over 0.9 s
        Assert.True(tone.IsPlaying);
    }

    [Fact]
    public void StopDisableAndClipChangeEndThePlayback()
    {
        var rt = new Runtime();
        var s = NewSource(rt, Beep(1f), loop: true);

        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play(); // disabled: ignored
        Assert.False(s.IsPlaying);

        // Turned off so that enabling and activating do not start the source by themselves; what
        // plays from here on comes from the explicit Play calls.
        s.PlayOnActivation = false;
        s.Enabled = true;
        s.Play();
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Object.SetActive(true);

        s.Play();
        // Assigning another clip ends the playback, even though the new one is just as long and
        // the source still loops.
        s.Clip = Beep(1f);
        Assert.False(s.IsPlaying);

        s.Play();
        rt.Destroy(s);
        rt.FlushDestroys();
        // Destroying the component while it plays must free its voice as well.
        Assert.Equal(0, rt.Audio.VoicesInUse);
        Assert.Empty(rt.Log.Errors);
    }

    [Fact]
    public void PlayOnActivationPlaysEachTimeTheSourceIsActivated()
    {
        var rt = new Runtime();
        var template = rt.CreateTemplate("Horn", o =>
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = Beep(1f);
            s.Loop = true;
            s.SpatialBlend = 0.7f;
        });
        var copy = rt.Instantiate(template).GetComponent<AudioSource>()!;
        // Instantiating the template activates the copy, which is enough to start it; the loop
        // keeps it from ending by itself.
        Assert.True(copy.IsPlaying);
        Assert.Equal(0.7f, copy.SpatialBlend);
        copy.Object.SetActive(false);
        copy.Object.SetActive(true);
        Assert.True(copy.IsPlaying);

        var quiet = NewSource(rt, Beep(1f));
        // The counterpart: the same switching off and on, but with the flag cleared, stays silent.
        quiet.PlayOnActivation = false;
        quiet.Object.SetActive(false);
        quiet.Object.SetActive(true);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingSourceGetsItsOwnVoice()
    {
        var rt = new Runtime();
        var s = NewSource(rt, Beep(1f), loop: true);
        // Without this the copy would start on being instantiated, and its silence just below
        // could not be checked.
        s.PlayOnActivation = false;
        s.Play();
        var copy = rt.Instantiate(s.Object).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying); // not asked to play on activation
        copy.Play();
        s.Stop();
        Assert.True(copy.IsPlaying);
        // Stopping the original frees its voice alone; the one left belongs to the copy.
        Assert.Equal(1, rt.Audio.VoicesInUse);
    }

    [Fact]
    public void OneShotsOverlapTheSourcesClipAndEachOther()
    {
        using var rig = new AudioRig();
        var rt = rig.Runtime;
        var tone = AudioRig.Sine(440f, 0.2f);
        var s = rig.AddSource(tone);
        s.Play();
        // These last 0.1 s, which is 44 whole cycles of 440 Hz, so they begin and end in step with
        // the looping tone.
        s.PlayOneShot(AudioRig.Sine(440f, 0.2f, 0.1f));
        s.PlayOneShot(AudioRig.Sine(440f, 0.2f, 0.1f), volumeScale: 0.5f);
        // One voice for the clip and one for each one-shot.
        Assert.Equal(3, rt.Audio.VoicesInUse);
        rt.RunFrames(5);   // 0.1 s: the one-shots have played out
        rt.RunFrames(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, rt.Audio.VoicesInUse);

        var (left, _) = rig.Finish();
        // The same phase throughout, so levels add: 0.2 + 0.2 + 0.1, then the clip alone.
        Assert.InRange(AudioRig.Rms(left.AsSpan(0, 4800)), 0.5 / Math.Sqrt(2) * 0.99, 0.5 / Math.Sqrt(2) * 1.01);
        // The RMS of a sine is its amplitude over √2: about 0.354 for the three sounds together
        // and 0.141 for the clip alone, both within one percent.
        Assert.InRange(AudioRig.Rms(left.AsSpan(4800)), 0.2 / Math.Sqrt(2) * 0.99, 0.2 / Math.Sqrt(2) * 1.01);
    }

    [Fact]
    public void StopLeavesOneShotsPlayingButDisablingSilencesThem()
    {
        var rt = new Runtime();
        var s = NewSource(rt, Beep(1f), loop: true);
        s.Play();
        s.PlayOneShot(Beep(1f));
        s.Stop();
        // Stop ends the looping clip; the voice still in use is the one-shot's.
        Assert.Equal(1, rt.Audio.VoicesInUse);
        s.Enabled = false;
        Assert.Equal(0, rt.Audio.VoicesInUse);
    }

    [Fact]
    public void PlayClipAtPointUsesATemporarySourceThatGoesAwayWhenDone()
    {
        var rt = new Runtime();
        var temp = rt.Audio.PlayClipAtPoint(Beep(0.1f), new Vector3(3, 0, 4), 0.5f);
        Assert.NotNull(temp);
        Assert.True(temp!.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 4), temp.Node.Position);
        Assert.Equal(1f, temp.SpatialBlend);
        Assert.Equal(0.5f, temp.Volume);
        // The source is still there at 0.08 s. By 0.16 s the 0.1 s beep has ended, and the object
        // must be gone with it, not just silent.
        rt.RunFrames(4);
        Assert.True(temp.Object.IsAlive);
        rt.RunFrames(4);
        Assert.False(temp.Object.IsAlive);
        Assert.Empty(rt.FindObjectsOfType<AudioSource>());
        Assert.Equal(0, rt.Audio.VoicesInUse);
        // Without a clip no temporary source is made, so callers must be ready for null.
        Assert.Null(rt.Audio.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void ADestroyedClipStopsItsVoices()
    {
        var rt = new Runtime();
        var clip = Beep(1f);
        var s = NewSource(rt, clip, loop: true);
        s.Play();
        // The same clip now sounds twice, as the source's own clip and as a one-shot; destroying
        // it must end both.
        s.PlayOneShot(clip);
        rt.Destroy(clip);
        rt.FlushDestroys();
        // The voices are checked after a further frame, which gives the mixer a chance to drop
        // those whose clip is gone.
        rt.RunFrames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, rt.Audio.VoicesInUse);
    }

    [Fact]
    public void WhenEveryVoiceIsTakenFurtherSoundsAreDroppedWithOneMessage()
    {
        var rt = new Runtime();
        var s = NewSource(rt, Beep(1f));
        // No frame runs during the loop, so no one-second beep can end and free its voice: five
        // requests beyond the limit find none.
        for (int i = 0; i < AudioSystem.DefaultMaxVoices + 5; i++)
            s.PlayOneShot(s.Clip);
        Assert.Equal(AudioSystem.DefaultMaxVoices, rt.Audio.VoicesInUse);
        // Five sounds are dropped but a single message is logged, so a busy scene does not flood
        // the log.
        Assert.Single(rt.Log.Messages, m => m.Text.Contains("voices are in use"));
    }

    /// <summary>
    /// Volume is held between 0 and 1, and NaN becomes 0 so that it cannot spread into the mix.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void VolumeIsKeptInItsRange(float given, float kept)
    {
        var s = NewSource(new Runtime());
        s.Volume = given;
        Assert.Equal(kept, s.Volume);
    }

    /// <summary>
    /// Pitch has a floor of 0 but is not capped at 1, unlike volume; NaN becomes 0 here too.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void PitchIsZeroOrMore(float given, float kept)
    {
        var s = NewSource(new Runtime());
        s.Pitch = given;
        Assert.Equal(kept, s.Pitch);
    }
}
