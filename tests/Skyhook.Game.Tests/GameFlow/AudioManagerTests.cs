/*
 * Checks that the audio manager stays single across scene loads and that its music and sound
 * volumes reach their sources and the store. Each test starts from a fresh runtime, builds the
 * manager through AudioRigForTests and runs a frame so that its start-up work is done before
 * anything is asserted.
 */
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.GameFlow;

/// <summary>
/// Kept in the shared collection because AudioManager.instance is static and parallel tests would
/// replace it.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class AudioManagerTests
{
    [Fact]
    public void TheFirstAudioManagerSurvivesSceneLoadsAndALaterOneRemovesItself()
    {
        var rt = GameStatics.FreshRuntime();
        // Captured from the scene builder, since the static instance never points to the second
        // manager.
        AudioManager? fromScene = null;
        rt.Scenes.Register("First", r => AudioRigForTests.Build(r));
        rt.Scenes.Register("Second", r => fromScene = AudioRigForTests.Build(r, "Second audio manager"));
        rt.LoadScene("First");
        rt.RunFrames(1);
        var first = AudioManager.instance!;
        // Playing across the load shows that the music is not interrupted.
        first.musicSource!.Play();

        rt.LoadScene("Second");
        rt.RunFrames(2);

        Assert.Same(first, AudioManager.instance);
        Assert.True(first.IsAlive);
        Assert.True(first.musicSource.IsPlaying);
        Assert.False(fromScene!.IsAlive);
        Assert.DoesNotContain(rt.ActiveScene.RootObjects, o => o.Name == "Second audio manager");
    }

    [Fact]
    public void EachVolumeReachesEverySourceOfItsGroupAndIsStoredAtOnce()
    {
        var rt = GameStatics.FreshRuntime();
        var audio = AudioRigForTests.Build(rt);
        rt.RunFrames(1);

        audio.TurnMusicOn(0.3f);
        // No frame runs between these calls and the assertions, so both volumes must be applied
        // and stored immediately.
        audio.TurnSoundOn(0f);

        Assert.All(audio.MusicGroup, s => Assert.Equal(0.3f, s!.Volume));
        Assert.All(audio.SoundGroup, s => Assert.Equal(0f, s!.Volume));
        Assert.Equal(6, audio.MusicGroup.Length); // the countdown voices belong to the music
        Assert.Equal(0.3f, rt.Store.GetFloat("Music", 1f));
        Assert.Equal(0f, rt.Store.GetFloat("Sound", 1f));
    }

    [Fact]
    public void AtStartTheStoredVolumesAreApplied()
    {
        var rt = GameStatics.FreshRuntime();
        rt.Store.SetFloat("Sound", 0f);
        rt.Store.SetFloat("Music", 0.6f);
        var audio = AudioRigForTests.Build(rt);
        rt.RunFrames(1);
        Assert.Equal(0f, audio.buttonAudio!.Volume);
        Assert.Equal(0.6f, audio.Go!.Volume);

        var fresh = GameStatics.FreshRuntime();
        var defaults = AudioRigForTests.Build(fresh);
        fresh.RunFrames(1);
        Assert.Equal(1f, defaults.musicSource!.Volume);
        // A missing key would return the fallback of -1, so reading 1 proves the default was
        // written.
        Assert.Equal(1f, fresh.Store.GetFloat("Sound", -1f)); // full volume, and stored as such
    }
}
