/*
 * Plays the game's scenes headless through GameSession, which steps time in fixed 0.02 s frames
 * and takes scripted keys. A test stores its values through the constructor, loads a scene, and
 * then uses Until to wait for a state with a time limit or Frames to let a change take effect.
 * State is read from the managers, the store, the clock and the log. Disposing the session
 * destroys the scenes and forgets the class-wide instances, so the next test starts afresh.
 */
using System.Numerics;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Input;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.GameLoop;

/// <summary>The game's scenes one after another, headless, as a player goes through them.</summary>
[Collection(ContentStateCollection.Name)]
public class GameplayFlowTests
{
    [Fact]
    public void TheLoadingScreenWaitsThenTheMenuGrantsTheStartingCoins()
    {
        using var session = new GameSession();
        session.Load(LoadingScene.Name);

        // 245 frames, after which the loading scene must still be up. The next wait allows 1 s
        // more, so the change has to come between 4.9 and 5.9 s.
        session.Seconds(4.9f);
        Assert.Equal(LoadingScene.Name, session.Runtime.ActiveScene.Name);
        Assert.True(session.Until(() => session.Runtime.ActiveScene.Name == MainMenuScene.Name, 1f));
        session.Frames(2);

        Assert.Equal(5000, session.Runtime.Store.GetInt("Coins"));
        Assert.True(session.Runtime.Store.HasKey("FirstEntry"));
        Assert.True(AudioManager.instance!.musicSource!.IsPlaying);
        Assert.Empty(session.Runtime.Log.Errors);
    }

    [Fact]
    public void PlayFromTheMenuStartsTheStoredLevelWithGameplayMusicAndHomeGoesBackToMenuMusic()
    {
        // The store is filled before any scene loads, so the level is already there when gameplay
        // starts.
        using var session = new GameSession(s => s.SetInt("CurrentLevel", 1));
        session.Load(MainMenuScene.Name);
        session.Frames(2);
        // Kept across both scene changes, to prove that the same manager lives on and only
        // switches its music source.
        var audio = AudioManager.instance!;

        MainMenuManager.instance!.PlayGame();
        Assert.True(session.Until(() => session.Runtime.ActiveScene.Name == GameManager.GameplayScene, 1f));
        session.Frames(2);
        Assert.Same(audio, AudioManager.instance); // the one from the first scene still plays
        Assert.True(audio.musicSource2!.IsPlaying);
        Assert.False(audio.musicSource!.IsPlaying);
        Assert.Equal(1, session.Game.LevelIndex);
        Assert.True(session.Game._levels[1].ActiveSelf);
        Assert.False(session.Game._levels[0].ActiveSelf);

        session.Game.Home();
        Assert.True(session.Until(() => session.Runtime.ActiveScene.Name == MainMenuScene.Name, 1f));
        session.Frames(2);
        Assert.True(audio.musicSource.IsPlaying);
        Assert.False(audio.musicSource2.IsPlaying);
    }

    [Fact]
    public void DrivingOffTheCourseEndsOnTheFailScreenAtOnce()
    {
        using var session = new GameSession();
        session.Load(GameManager.GameplayScene);
        var game = session.Game;
        // Waits for the intro to let go of the car, so the keys below act on a car that can drive.
        Assert.True(session.Until(() => !game.cutSceneManager!.IsHolding, 10f));
        // Neither key is released, so the car keeps accelerating and turning right until it leaves
        // the road.
        session.Keys.Press(KeyCode.UpArrow).Press(KeyCode.RightArrow);

        Assert.True(session.Until(() => game._failUI!.ActiveSelf, 12f), "the car never reached the fail zone");
        Assert.Equal(RunOutcome.Failed, game.Outcome);
        Assert.False(game._completeUI!.ActiveSelf);
        Assert.Equal("Untagged", game.controler!.Object.Tag);
        // It fell off the side, not down the course: still short of the first ramp.
        Assert.True(game.controler.Node.Position.Y < -5f);
        Assert.False(AudioManager.instance!.musicSource2!.IsPlaying);
    }

    [Fact]
    public void ACarThrownWideOfTheFailZoneFailsAtTheWorldsEdge()
    {
        using var session = new GameSession();
        session.Load(GameManager.GameplayScene);
        var game = session.Game;
        session.Frames(1);
        Assert.True(session.Until(() => !game.cutSceneManager!.IsHolding, 10f));
        // Several PlayerCheck triggers may exist; Single insists on exactly one fail zone.
        var zone = session.Runtime.FindObjectsOfType<PlayerCheck>().Single(c => c._triggerName == PlayerCheck.FailName).Object;
        var zoneBox = zone.GetComponent<BoxCollider>()!;
        var boundary = WorldBoundary.Of(session.Runtime)!;
        Assert.Equal(BoundaryResponse.Fail, boundary.Response);
        // The zone's lower face is its centre minus half its height. With the kill plane below
        // that, a car falling into the zone meets the zone first.
        Assert.True(boundary.KillPlaneY < zone.Node.Position.Y - zoneBox.Size.Y * 0.5f, "the kill plane must lie under the fail zone");

        // Beside the zone, level with the start: nothing under the car but the valley far below.
        var car = game.controler!;
        var start = car.Node.Position;
        // 20 m beyond the zone's side face: for a zone 100 m wide, that is 70 m from its centre.
        car.Node.SetPositionAndRotation(new Vector3(zone.Node.Position.X + zoneBox.Size.X * 0.5f + 20f, start.Y, start.Z), car.Node.Rotation);
        // Without this, leftover speed could carry the car sideways and back over the zone.
        car.RB.Velocity = Vector3.Zero;

        Assert.True(session.Until(() => game._failUI!.ActiveSelf, 10f), "falling out of the world did not fail the level");
        Assert.Equal(RunOutcome.Failed, game.Outcome);
        // Being this low when the fail screen appears shows that the kill plane ended the run,
        // with 1 m allowed above it.
        Assert.True(car.Node.Position.Y < boundary.KillPlaneY + 1f);
        Assert.Equal("Untagged", car.Object.Tag);
        Assert.False(game._completeUI!.ActiveSelf);
        Assert.Empty(session.Runtime.Log.Errors);
    }

    [Fact]
    public void EscapeOrPPausesTheRunAndResumesIt()
    {
        using var session = new GameSession();
        session.Load(GameManager.GameplayScene);
        var game = session.Game;
        session.Frames(5);
        // Both keys are tried in the same run, so the second round also shows that a resumed game
        // can be paused again.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.P })
        {
            session.Keys.Tap(key);
            session.Frames(1);
            Assert.True(game.IsPaused);
            Assert.Equal(0f, session.Runtime.Time.TimeScale);
            Assert.True(game._pauseUI!.ActiveSelf);
            // At time scale 0 frames still run but physics must not: 20 more frames leave the
            // fixed step count unchanged.
            long steps = session.Runtime.Time.FixedStepCount;
            session.Frames(20);
            Assert.Equal(steps, session.Runtime.Time.FixedStepCount);

            session.Keys.Tap(key);
            session.Frames(1);
            Assert.False(game.IsPaused);
            Assert.Equal(1f, session.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void BadStoredValuesStartTheLevelOnValidOnesWithOneLogLine()
    {
        using var session = new GameSession(s =>
        {
            // Level 42 is brought down to the highest unlocked one, 1, while car 7 and control set
            // 3 fall back to 0.
            s.SetInt("CurrentLevel", 42);
            s.SetInt("UnlockedLevels", 1);
            s.SetInt("SelectedCar", 7);
            s.SetInt("Controls", 3);
            s.SetInt("Coins", 321);
        });
        session.Load(GameManager.GameplayScene);
        session.Frames(2);

        // Single allows one line for all the bad values together, not one for each.
        var line = Assert.Single(session.Runtime.Log.Errors).Text;
        Assert.Contains("CurrentLevel 42 -> 1", line);
        Assert.Equal(1, session.Game.LevelIndex);
        Assert.Equal(0, session.Game.CarIndex);
        Assert.Equal(0, session.Runtime.Store.GetInt("Controls"));
        // Coins were valid, so the correction has to leave them alone.
        Assert.Equal(321, session.Runtime.Store.GetInt("Coins"));
        Assert.True(session.Game.controler!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void TheChosenControlSetShowsWithTheButtonsOnceTheIntroHasRun()
    {
        using var session = new GameSession(s => s.SetInt("Controls", 1));
        session.Load(GameManager.GameplayScene);
        var game = session.Game;
        session.Frames(2);
        var buttons = game.cutSceneManager!.Buttons[0];
        // Two frames in, the intro still holds the car and the buttons must be hidden.
        Assert.False(buttons.ActiveInHierarchy);

        Assert.True(session.Until(() => !game.cutSceneManager.IsHolding, 10f));
        // One more frame lets the end of the intro reach the buttons.
        session.Frames(1);
        Assert.True(buttons.ActiveInHierarchy);
        Assert.True(game._controlsType[1].ActiveInHierarchy);
        Assert.False(game._controlsType[0].ActiveInHierarchy);
    }

    [Fact]
    public void TheLastLevelsScreensOfferNoNextOrSkip()
    {
        // Levels count from 0, so the last is Count - 1. It has to be unlocked as well, or the
        // start would drop back to a lower level, as it does for a stored level beyond the
        // unlocked ones.
        using var session = new GameSession(s => { s.SetInt("CurrentLevel", Levels.LevelCatalog.Count - 1); s.SetInt("UnlockedLevels", Levels.LevelCatalog.Count - 1); });
        session.Load(GameManager.GameplayScene);
        session.Frames(2);
        Assert.False(session.Game.NextButton!.ActiveSelf);
        Assert.False(session.Game.SkipButton!.ActiveSelf);
        Assert.True(session.Game.LastLevelBanner!.ActiveSelf);
    }
}
