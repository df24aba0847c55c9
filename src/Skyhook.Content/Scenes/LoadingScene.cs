using Skyhook.Content.Screens;
using Skyhook.Content.Sounds.Music;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Scenes;

/// <summary>Where the game starts: the title and a progress bar for a few seconds, then the main menu loads.</summary>
public static class LoadingScene
{
    public const string Name = LoadingManager.LoadingSceneName;

    public static void Build(Runtime runtime)
    {
        GameAudioRig.Build(runtime);
        runtime.CreateObject("Event system").AddComponent<EventSystem>();
        var canvas = ScreenStyle.Canvas(runtime, "Loading canvas");
        var (_, bar) = LoadingScreen.Build(runtime, canvas);
        var manager = runtime.CreateObject("Loading manager").AddComponent<LoadingManager>();
        manager.sceneToLoad = MainMenuScene.Name;
        manager.ProgressFill = bar;
    }
}
