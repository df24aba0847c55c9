using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>
/// With a device, the device's thread decides when sound is mixed and the game's frames only
/// publish what to play. Here the test plays the device: it pulls blocks whenever it likes.
/// </summary>
public class DevicePacedMixTests
{
    /// <summary>A device that opens and is pulled by hand.</summary>
    private sealed class HandPulledDevice : IAudioOutput
    {
        public AudioMixer? Mixer { get; private set; }

        public bool Start(AudioMixer mixer, Log log)
        {
            Mixer = mixer;
            return true;
        }

        public float[] Pull(int frames)
        {
            var block = new float[frames * AudioMixer.Channels];
            Mixer!.MixForDevice(block);
            return block;
        }

        public void Dispose() { }
    }

    private sealed class BrokenTap : IAudioTap
    {
        public void Write(ReadOnlySpan<float> interleavedStereo) => throw new InvalidOperationException("tap broke");
    }

    [Fact]
    public void AClipPlaysForAsLongAsTheDeviceTakesNotTheFrames()
    {
        var rt = new Runtime();
        var device = new HandPulledDevice();
        Assert.True(rt.Audio.UseOutput(device));
        var source = rt.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioRig.Sine(440f, 0.5f, seconds: 0.1f);
        source.Play();

        rt.RunFrames(20);               // 0.4 s of frames, but the device has taken nothing yet
        Assert.True(source.IsPlaying);
        Assert.Equal(0, rt.Audio.Mixer.FramesMixed);

        Assert.True(AudioRig.Rms(device.Pull(4000)) > 0.2);
        rt.RunFrames(1);
        Assert.True(source.IsPlaying);  // 4000 of its 4800 frames played
        device.Pull(1000);
        rt.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rt.Audio.VoicesInUse);
        rt.Shutdown();
    }

    [Fact]
    public void AFailureOnTheDevicesThreadSilencesThatBlockAndIsLoggedOnce()
    {
        var rt = new Runtime();
        var device = new HandPulledDevice();
        rt.Audio.UseOutput(device);
        var source = rt.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioRig.Sine(440f, 0.5f);
        source.Loop = true;
        source.Play();
        rt.RunFrames(1);
        rt.Audio.Mixer.Tap = new BrokenTap();

        for (int i = 0; i < 3; i++)
        {
            Assert.All(device.Pull(256), v => Assert.Equal(0f, v));
            rt.RunFrames(1);
        }

        var error = Assert.Single(rt.Log.Errors);
        Assert.Contains("tap broke", error.Text);
        rt.Audio.Mixer.Tap = null;
        Assert.True(AudioRig.Rms(device.Pull(256)) > 0.2);
        rt.Shutdown();
    }

    [Fact]
    public void ARecordingKeepsUpWithTheDeviceAndSaysSoWhenTheGameFellTooFarBehind()
    {
        var folder = Directory.CreateTempSubdirectory("skyhook-audio-").FullName;
        try
        {
            string wav = Path.Combine(folder, "device.wav");
            var rt = new Runtime();
            var device = new HandPulledDevice();
            rt.Audio.UseOutput(device);
            rt.Audio.StartRecording(wav);
            var source = rt.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = AudioRig.Sine(440f, 0.5f);
            source.Loop = true;
            source.Play();

            for (int i = 0; i < 10; i++)   // in step: every block reaches the file
            {
                rt.RunFrames(1);
                device.Pull(960);
            }
            rt.RunFrames(1);
            Assert.Empty(rt.Log.Entries);

            for (int i = 0; i < 150; i++)  // 3 s of sound while the game is stuck in one frame
                device.Pull(960);
            rt.RunFrames(2);
            var note = Assert.Single(rt.Log.Entries);
            Assert.Contains("fell more than two seconds behind", note.Text);

            rt.Shutdown();
            var (left, _) = AudioRig.ReadWav(wav);
            Assert.Equal(10 * 960 + 2 * 48_000, left.Length);   // the first 0.2 s, then as much as the ring held
            Assert.InRange(AudioRig.Rms(left), 0.35, 0.36);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
