/*
 * Assembles the main menu under one canvas and hands back the parts that must be reached later.
 * Build makes the coin badge, home panel, settings panel and loading overlay in that order and
 * collects their handles in a Panels record. Clicks and slider changes are stored as calls to
 * MainMenuManager methods named with nameof, so the panels hold no logic of their own. The home
 * panel exists before the settings panel, so its Settings button stays unwired until the caller
 * passes both to LinkSettings after Build.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;
using Skyhook.Game.UI;
using static Skyhook.Content.Screens.ScreenStyle;

namespace Skyhook.Content.Screens;

/// <summary>
/// The main menu's panels: the home panel (play, levels, garage, settings, quit, the three web
/// links), the settings panel (sound and music, the two control sets) and the loading overlay,
/// wired to the menu manager's actions.
/// </summary>
public static class MenuScreens
{
    /// <summary>
    /// Index i of ControlHighlights belongs to the control set that the matching button passes to
    /// ControlsType: 0 for Buttons, 1 for Steering wheel.
    /// </summary>
    public sealed record Panels(SceneObject Home, SceneObject Settings, SceneObject Loading, Label[] Coins,
        SceneObject[] ControlHighlights, Slider Sound, Slider Music, Button Levels, Button Garage);

    public static Panels Build(Runtime runtime, SceneObject canvas, MainMenuManager menu)
    {
        // CoinBadge pivots on its top right corner, so that corner lands 48 left of and 44 below
        // the canvas's.
        var coins = CoinBadge(runtime, "Coins", canvas, new Vector2(1f, 1f), new Vector2(-48f, -44f));
        var home = Home(runtime, canvas, menu, out var levels, out var garage);
        var settings = Settings(runtime, canvas, menu, out var highlights, out var sound, out var music);
        // Built last so that it covers the panels when shown. Its progress image is dropped, so
        // Panels gives no handle on the bar.
        var (loading, _) = LoadingScreen.Build(runtime, canvas, "Loading overlay");
        loading.SetActive(false);
        return new Panels(home, settings, loading, [coins], highlights, sound, music, levels, garage);
    }

    private static SceneObject Home(Runtime runtime, SceneObject canvas, MainMenuManager menu, out Button levels, out Button garage)
    {
        var panel = Fill(runtime, "Home panel", canvas);
        Title(runtime, "Game title", panel, LoadingScreen.GameTitle, 124f, TextColor, new Vector2(0f, 1f), new Vector2(420f, -150f), new Vector2(760f, 160f));
        Title(runtime, "Game tagline", panel, LoadingScreen.Tagline, 34f, new Color(1f, 0.9f, 0.75f), new Vector2(0f, 1f), new Vector2(420f, -245f), new Vector2(760f, 50f));

        // The buttons hang from the column's top edge and are placed by their centres. Play is 110
        // high and the others 86, so steps of 102 from Levels down leave gaps of 16.
        var column = Element(runtime, "Buttons", panel, new Vector2(0f, 0.5f), new Vector2(380f, -40f), new Vector2(520f, 560f));
        var play = Button(runtime, "Play", column, "PLAY", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(460f, 110f), Accent, menu, nameof(MainMenuManager.PlayGame), 56f, IconSprite.ArrowRight);
        // The level grid and the garage open panels of their own; until those exist the buttons stay, greyed.
        levels = Button(runtime, "Levels", column, "LEVELS", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(460f, 86f), Plain);
        garage = Button(runtime, "Garage", column, "GARAGE", new Vector2(0.5f, 1f), new Vector2(0f, -292f), new Vector2(460f, 86f), Plain);
        // No target is given here; LinkSettings finds this button by the name "Settings", so the
        // two strings must stay the same.
        var settings = Button(runtime, "Settings", column, "SETTINGS", new Vector2(0.5f, 1f), new Vector2(0f, -394f), new Vector2(460f, 86f), Plain);
        Button(runtime, "Quit", column, "QUIT", new Vector2(0.5f, 1f), new Vector2(0f, -496f), new Vector2(460f, 86f), PlainDeep, menu, nameof(MainMenuManager.QuitGame));
        levels.Interactable = false;
        garage.Interactable = false;
        _ = settings;
        panel.AddComponent<DefaultFocus>().Target = play;

        var links = Element(runtime, "Links", panel, new Vector2(0f, 0f), new Vector2(380f, 70f), new Vector2(720f, 70f));
        Button(runtime, "More games", links, "More games", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(220f, 58f), PlainDeep, menu, nameof(MainMenuManager.MoreApps), 26f);
        Button(runtime, "Privacy", links, "Privacy", new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(220f, 58f), PlainDeep, menu, nameof(MainMenuManager.PrivacyPolicy), 26f);
        Button(runtime, "Rate us", links, "Rate us", new Vector2(0f, 0.5f), new Vector2(590f, 0f), new Vector2(220f, 58f), PlainDeep, menu, nameof(MainMenuManager.RateUs), 26f);
        return panel;
    }

    private static SceneObject Settings(Runtime runtime, SceneObject canvas, MainMenuManager menu, out SceneObject[] highlights, out Slider sound, out Slider music)
    {
        var panel = Fill(runtime, "Settings panel", canvas);
        Backdrop(runtime, "Settings dim", panel, Dim);
        var card = CardPanel(runtime, "Settings card", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(980f, 720f));
        Title(runtime, "Settings title", card, "SETTINGS", 64f, TextColor, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 90f));
        sound = Slider(runtime, "Sound", card, "Sound", new Vector2(0.5f, 1f), new Vector2(60f, -200f), 520f, menu, nameof(MainMenuManager.SetSound));
        music = Slider(runtime, "Music", card, "Music", new Vector2(0.5f, 1f), new Vector2(60f, -290f), 520f, menu, nameof(MainMenuManager.SetMusic));

        Label(runtime, "Controls title", card, "Controls", 34f, TextSoft, new Vector2(0.5f, 1f), new Vector2(0f, -385f), new Vector2(800f, 50f));
        highlights = new SceneObject[2];
        string[] names = ["Buttons", "Steering wheel"];
        for (int i = 0; i < 2; i++)
        {
            var at = new Vector2(i == 0 ? -210f : 210f, -480f);
            // Made before the button at the same centre, so the button covers it and just a rim of
            // 11 shows: (392 - 370) / 2 across and (112 - 90) / 2 down.
            var glow = Element(runtime, names[i] + " chosen", card, new Vector2(0.5f, 1f), at, new Vector2(392f, 112f));
            Rect(glow, Good, new RoundedRectSprite(ButtonRadius + 8f, 6));
            // Both highlights are active at this point; showing one and hiding the other is up to
            // the holder of the array.
            highlights[i] = glow;
            var button = Button(runtime, names[i], card, names[i], new Vector2(0.5f, 1f), at, new Vector2(370f, 90f), Plain, fontSize: 34f);
            // Wired separately because the Button helper stores a call without an argument, and
            // ControlsType needs the index.
            button.OnClick.AddPersistentCall(menu, nameof(MainMenuManager.ControlsType), i);
        }
        var back = Button(runtime, "Back", card, "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, 86f), Accent);
        back.OnClick.AddPersistentCall(menu, nameof(MainMenuManager.Back));
        panel.AddComponent<DefaultFocus>().Target = sound;
        return panel;
    }

    /// <summary>Wires the home panel's settings button to the settings panel (built after it).</summary>
    public static void LinkSettings(SceneObject home, SceneObject settings, MainMenuManager menu)
    {
        // Inactive children are searched too, so the link works while the home panel is hidden.
        // Without a button of that name nothing is wired or reported. A second run adds the call
        // again, so run it once per home panel.
        foreach (var button in home.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.Name == "Settings")
                button.OnClick.AddPersistentCall(menu, nameof(MainMenuManager.PanelsManager), settings);
    }
}
