using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.GameFlow;

/// <summary>The game manager's actions on the stored progress, with a scene of bare level objects.</summary>
[Collection(SharedStateCollection.Name)]
public class GameManagerTests
{
    private static (Runtime Runtime, GameManager Game) Scene(int levels, int current, int unlocked, int coins = 0)
    {
        var rt = GameStatics.FreshRuntime();
        rt.Scenes.Register("Gameplay", _ => { });
        rt.Scenes.Register("MainMenu", _ => { });
        rt.Store.SetInt("CurrentLevel", current);
        rt.Store.SetInt("UnlockedLevels", unlocked);
        rt.Store.SetInt("Coins", coins);
        var game = rt.CreateObject("Game").AddComponent<GameManager>();
        game._levels = Enumerable.Range(0, levels).Select(i => rt.CreateObject("Level " + i)).ToArray();
        return (rt, game);
    }

    [Fact]
    public void ARewardIsPaidOnTopOfTheBaseAndDoublingPaysTheRandomPartOnce()
    {
        var (rt, game) = Scene(levels: 3, current: 0, unlocked: 0, coins: 100);
        var shown = rt.CreateObject("Reward").AddComponent<Label>();
        game.allRewardText = [shown];
        game._2xButton = rt.CreateObject("Double").AddComponent<Button>();
        game.rewardAmount = 0;

        game.PayReward(80);
        Assert.Equal("80", shown.Text);
        Assert.Equal(180, rt.Store.GetInt("Coins"));

        game._2Xcoins();
        Assert.Equal(260, rt.Store.GetInt("Coins"));
        Assert.Equal("160", shown.Text);
        Assert.False(game._2xButton.Interactable);

        game._2Xcoins();
        Assert.Equal(260, rt.Store.GetInt("Coins"));
    }

    [Fact]
    public void TheRandomPartOfARewardIsFrom70To149()
    {
        var (_, game) = Scene(levels: 3, current: 0, unlocked: 0);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            game.GetReward();
            seen.Add(game.rewarded1);
        }
        Assert.Equal(70, seen.Min());
        Assert.Equal(149, seen.Max());
    }

    // (levels, current, unlocked) before, then what next and skip store: (current, unlocked).
    [Theory]
    [InlineData(6, 1, 3, false, 2, 3)] // next after replaying a passed level unlocks nothing
    [InlineData(6, 3, 4, false, 4, 4)] // next after winning the frontier level
    [InlineData(6, 3, 3, true, 4, 4)]  // skip on the frontier level
    [InlineData(3, 2, 3, false, 2, 3)] // next after the last level stays on it
    [InlineData(3, 2, 2, true, 2, 3)]  // skip of the last level: all passed, still on the last
    public void NextAndSkipMoveOnWithoutEverNamingALevelThatIsNotThere(int levels, int current, int unlocked, bool skip, int newCurrent, int newUnlocked)
    {
        var (rt, game) = Scene(levels, current, unlocked);
        if (skip)
            game.SkipLevel();
        else
            game.Next();
        Assert.Equal(newCurrent, rt.Store.GetInt("CurrentLevel"));
        Assert.Equal(newUnlocked, rt.Store.GetInt("UnlockedLevels"));
        Assert.True(game.IsLeaving);
    }

    [Fact]
    public void PauseStopsTimeAndGoingHomeFromThePauseRestoresItBeforeTheMenuLoads()
    {
        var (rt, game) = Scene(levels: 3, current: 0, unlocked: 0);
        game._pauseUI = rt.CreateObject("Pause");
        game._pauseUI.SetActive(false);
        game._loadingUI = rt.CreateObject("Loading");
        game._loadingUI.SetActive(false);

        game.PauseGame();
        Assert.Equal(0f, rt.Time.TimeScale);
        Assert.True(game._pauseUI.ActiveSelf);
        game.ResumeGame();
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.False(game._pauseUI.ActiveSelf);

        game.PauseGame();
        game.Home();
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(game._loadingUI.ActiveSelf);
        game.RestartGame(); // a second click while leaving loads nothing more
        rt.RunFrames(3);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
    }
}
