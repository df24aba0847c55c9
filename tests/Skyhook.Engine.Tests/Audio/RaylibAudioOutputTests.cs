using System.Diagnostics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>
/// The real output. Without a sound card (CI) the game must carry on silently with a single log
/// line; with one (a desktop, or ALSA pointed at its null device) the device pulls the mix.
/// </summary>
public class RaylibAudioOutputTests
{
    [Fact]
    public void TheGameRunsWithOrWithoutAnAudioDevice()
    {
        var rt = new Runtime();
        var source = rt.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioRig.Sine(440f, 0.5f, 0.1f);

        bool device = rt.Audio.UseOutput(new RaylibAudioOutput());
        try
        {
            source.Play();
            if (device)
            {
                Assert.True(rt.Audio.HasDevice);
                var clock = Stopwatch.StartNew();
                while (rt.Audio.Mixer.FramesMixed == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    rt.RunFrames(1);
                    Thread.Sleep(10);
                }
                Assert.True(rt.Audio.Mixer.FramesMixed > 0, "the device never asked for sound");
            }
            else
            {
                Assert.False(rt.Audio.HasDevice);
                var entry = Assert.Single(rt.Log.Entries);
                Assert.Equal(LogLevel.Warning, entry.Level); // the player sees it; the console shows warnings
                Assert.Contains("No audio device", entry.Text);
                rt.RunFrames(7); // mixed by frame time instead: the clip still ends
                Assert.False(source.IsPlaying);
                Assert.Single(rt.Log.Entries);
            }
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
