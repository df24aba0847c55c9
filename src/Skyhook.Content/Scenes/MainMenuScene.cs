/*
 * Assembles the menu in an order set by what each step needs: the stored car choice is read before
 * the showroom is built, and the manager is created before the panels because MenuScreens.Build
 * takes it. The panels and widgets which that call returns are then handed to the manager,
 * together with the link addresses and the level and car counts.
 */
using Skyhook.Content.Levels;
using Skyhook.Content.Screens;
using Skyhook.Content.Settings;
using Skyhook.Content.Sounds.Music;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes;

/// <summary>The main menu: the showroom high over the valley behind the home and settings panels.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Runtime runtime)
    {
        GameAudioRig.Build(runtime);
        runtime.CreateObject("Event system").AddComponent<EventSystem>();
        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);
        LevelScenery.Build(runtime);
        var cars = B.GameSettings?.AvailableVehicles ?? [];
        int selected = runtime.Store.GetInt(StoredKeys.SelectedCar);
        // The unsigned compare rejects a negative stored index as well as one past the end: -1
        // becomes 4294967295, so car 0 is shown instead. With no cars the showroom is given null.
        var car = cars.Count == 0 ? null : cars[(uint)selected < (uint)cars.Count ? selected : 0].GetComponent<CarController>();
        Showroom.Build(runtime, car);

        var manager = runtime.CreateObject("Main menu manager").AddComponent<MainMenuManager>();
        var canvas = ScreenStyle.Canvas(runtime, "Menu canvas");
        var panels = MenuScreens.Build(runtime, canvas, manager);
        MenuScreens.LinkSettings(panels.Home, panels.Settings, manager);
        manager._panels = [panels.Home, panels.Settings];
        manager._coisnTexts = panels.Coins;
        manager._selectedControlHighlighter = panels.ControlHighlights;
        manager.Sound = panels.Sound;
        manager.music = panels.Music;
        manager.LoadingPanel = panels.Loading;
        manager.MoreAppsAddress = MenuLinks.Deployment.MoreApps;
        manager.PrivacyPolicyAddress = MenuLinks.Deployment.PrivacyPolicy;
        manager.RateUsAddress = MenuLinks.Deployment.RateUs;
        manager.LevelCount = LevelCatalog.Count;
        manager.CarCount = cars.Count;
    }
}
