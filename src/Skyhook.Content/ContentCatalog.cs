/*
 * Fills a runtime with the game's content in a single call to Install. Scenes and the settings
 * resource go in as a name paired with a builder delegate, so registering them passes the means to
 * build them rather than a built object; the input configuration is created on the spot.
 * Registration order matters for the first scene, so new ones belong after it.
 */
using Skyhook.Content.Player;
using Skyhook.Content.Scenes;
using Skyhook.Content.Settings;
using Skyhook.Engine.Core;

namespace Skyhook.Content;

/// <summary>Registers everything we author (scenes, templates, settings) with a runtime.</summary>
public static class ContentCatalog
{
    public static void Install(Runtime runtime)
    {
        // The first scene is where the game starts.
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
        runtime.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
        runtime.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        runtime.Scenes.Register(SoundCheckScene.Name, SoundCheckScene.Build);
        runtime.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build);
        // The Showcase scenes are qualified from Skyhook.Content, as their namespace has no using
        // above.
        runtime.Scenes.Register(Scenes.Showcase.RaceScene.Name, Scenes.Showcase.RaceScene.Build);
        runtime.Scenes.Register(Scenes.Showcase.DriftScene.Name, Scenes.Showcase.DriftScene.Build);
        runtime.Scenes.Register(Scenes.Showcase.PursuitScene.Name, Scenes.Showcase.PursuitScene.Build);
        runtime.Scenes.Register(Scenes.Showcase.FreeDriveScene.Name, Scenes.Showcase.FreeDriveScene.Build);
        runtime.Scenes.Register(ShowroomScene.Name, ShowroomScene.Build);
        runtime.Scenes.Register(CrashScene.Name, CrashScene.Build);
        // Assignment replaces the whole input configuration, so bindings set on it before Install
        // are not merged in.
        runtime.Input.Configuration = DrivingInputConfiguration.Create();
        // The lambda captures this runtime, so the asset is built against the same runtime that
        // holds the registration.
        runtime.Resources.Register(Game.Foundation.Settings.ResourceName, () => GameSettingsAsset.Build(runtime));
    }
}
