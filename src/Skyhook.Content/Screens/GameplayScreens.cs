/*
 * Builds the gameplay scene's interface tree under one canvas and hands back the parts that have
 * to change during play. Build lays out the HUD itself, then calls Pause, Fail and Complete, each
 * of which makes a hidden backdrop through Screen, fills a card on it and passes its changeable
 * controls out. Buttons and sliders are bound to the game manager by method name, so input goes
 * straight to it and not through this class. No state is kept here: the returned record is the
 * link between the built objects and whoever shows, hides or fills them.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;
using Skyhook.Game.UI;
using static Skyhook.Content.Screens.ScreenStyle;

namespace Skyhook.Content.Screens;

/// <summary>
/// The gameplay scene's screens: the driving HUD (level name, coins, pause button, countdown,
/// boost sign, and the two control sets the touch schemes fill), the pause, fail and complete
/// screens, and the loading overlay, wired to the game manager's actions.
/// </summary>
public static class GameplayScreens
{
    /// <summary>
    /// The record is positional and many neighbouring members share the type SceneObject, so two
    /// swapped arguments in Build would still compile and the wrong object would be shown or
    /// hidden. Change the order here and in Build's return together.
    /// </summary>
    public sealed record Screens(
        SceneObject Buttons, SceneObject[] ControlSets, SceneObject Boost, Label Coins, Label Countdown, Label LevelTitle,
        SceneObject Pause, SceneObject Fail, SceneObject Complete, SceneObject Loading,
        Slider Sound, Slider Music, Label[] Reward, Button Double, SceneObject Next, SceneObject Skip, SceneObject LastLevel);

    public static Screens Build(Runtime runtime, SceneObject canvas, GameManager game)
    {
        var hud = Fill(runtime, "HUD", canvas);
        // One bar across the top middle: the pause button, the level and the coins. The corners stay
        // free for the dashboard and the touch controls' own buttons, wherever a scheme puts them.
        var top = new Vector2(0.5f, 1f);
        // Hung by its top edge 22 below the screen's top, the 76 high bar has its middle at 22 +
        // 38 = 60, which is why the title, the coins and the pause button all use y = -60. They
        // are children of the HUD and not of the bar, so moving the bar means moving them too.
        var bar = Element(runtime, "Top bar", hud, top, new Vector2(-24f, -22f), new Vector2(640f, 76f), new Vector2(0.5f, 1f));
        // The corner radius is half the height, 38 of 76, which makes the ends full half circles;
        // the boost sign (35 of 70) and the reward row (55 of 110) follow the same rule.
        Rect(bar, new Color(0.06f, 0.08f, 0.14f, 0.6f), new RoundedRectSprite(38f, 8));
        var levelTitle = Title(runtime, "Level title", hud, "", 32f, TextColor, top, new Vector2(-252f, -60f), new Vector2(330f, 56f), TextAnchor.MiddleLeft);
        var coins = Coin(runtime, hud, top, new Vector2(150f, -60f));

        // What shows once the intro has run: the pause button and the chosen control set.
        var buttons = Fill(runtime, "Gameplay buttons", hud);
        // The target method is passed as a name; nameof keeps it in step when the method is
        // renamed, and a removed one fails to compile.
        Button(runtime, "Pause button", buttons, "", top, new Vector2(-298f, -60f), new Vector2(60f, 60f), Plain, game, nameof(GameManager.PauseGame), icon: IconSprite.Pause);
        var sets = new SceneObject[2];
        string[] names = ["Control set 0: buttons", "Control set 1: steering wheel"];
        for (int i = 0; i < 2; i++)
        {
            sets[i] = Fill(runtime, names[i], buttons);
            // Each set starts off, as does their parent below, so a control set appears only when
            // both the parent and that one set have been activated.
            sets[i].SetActive(false);
        }
        buttons.SetActive(false);

        var boost = Element(runtime, "Boost sign", hud, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(260f, 70f));
        Rect(boost, new Color(0.1f, 0.75f, 0.95f, 0.85f), new RoundedRectSprite(35f, 8));
        Label(runtime, "Boost label", boost, "BOOST", 40f, Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 70f));
        boost.SetActive(false);

        // Unlike the boost sign, the countdown stays active and starts with empty text, so setting
        // its text is enough to show it.
        var countdown = Title(runtime, "Countdown", hud, "", 300f, Gold, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 360f));

        var pause = Pause(runtime, canvas, game, out var sound, out var music);
        var fail = Fail(runtime, canvas, game, out var skip);
        var complete = Complete(runtime, canvas, game, out var reward, out var doubled, out var next, out var last);
        // Only the overlay's root is kept; the second value the loading screen returns is not
        // needed here.
        var (loading, _) = LoadingScreen.Build(runtime, canvas, "Loading overlay");
        loading.SetActive(false);
        return new Screens(buttons, sets, boost, coins, countdown, levelTitle, pause, fail, complete, loading, sound, music, reward, doubled, next, skip, last);
    }

    /// <summary>
    /// The sliders go out to the caller because their positions have to be set from outside; moving
    /// one calls the game manager's SetSound or SetMusic.
    /// </summary>
    private static SceneObject Pause(Runtime runtime, SceneObject canvas, GameManager game, out Slider sound, out Slider music)
    {
        var screen = Screen(runtime, canvas, "Pause screen");
        var card = CardPanel(runtime, "Pause card", screen, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 760f));
        Title(runtime, "Pause title", card, "PAUSED", 72f, TextColor, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 100f));
        var resume = Button(runtime, "Resume", card, "RESUME", new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(460f, 100f), Accent, game, nameof(GameManager.ResumeGame), 46f, IconSprite.ArrowRight);
        Button(runtime, "Restart", card, "RESTART", new Vector2(0.5f, 1f), new Vector2(-120f, -335f), new Vector2(300f, 86f), Plain, game, nameof(GameManager.RestartGame));
        Button(runtime, "Home", card, "HOME", new Vector2(0.5f, 1f), new Vector2(200f, -335f), new Vector2(300f, 86f), Plain, game, nameof(GameManager.Home));
        sound = Slider(runtime, "Sound", card, "Sound", new Vector2(0.5f, 1f), new Vector2(40f, -470f), 460f, game, nameof(GameManager.SetSound));
        music = Slider(runtime, "Music", card, "Music", new Vector2(0.5f, 1f), new Vector2(40f, -560f), 460f, game, nameof(GameManager.SetMusic));
        Label(runtime, "Pause hint", card, "Esc or P to resume", 28f, TextSoft, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(800f, 40f));
        // Set last because it needs the finished button: RESUME is the control this screen names
        // as its default focus.
        screen.AddComponent<DefaultFocus>().Target = resume;
        return screen;
    }

    private static SceneObject Fail(Runtime runtime, SceneObject canvas, GameManager game, out SceneObject skip)
    {
        var screen = Screen(runtime, canvas, "Fail screen");
        var card = CardPanel(runtime, "Fail card", screen, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 540f));
        Title(runtime, "Fail title", card, "LEVEL FAILED", 76f, Bad, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(860f, 110f));
        Label(runtime, "Fail line", card, "Off the course and into thin air.", 34f, TextSoft, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(860f, 50f));
        var restart = Button(runtime, "Restart", card, "TRY AGAIN", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(480f, 100f), Accent, game, nameof(GameManager.RestartGame), 46f);
        // Hands out the button's scene object and not the Button component, so the whole button
        // can be switched on or off; Next and the all-levels line are handed out the same way.
        skip = Button(runtime, "Skip", card, "SKIP LEVEL", new Vector2(0.5f, 1f), new Vector2(-130f, -415f), new Vector2(320f, 86f), Plain, game, nameof(GameManager.SkipLevel)).Object;
        Button(runtime, "Home", card, "HOME", new Vector2(0.5f, 1f), new Vector2(200f, -415f), new Vector2(260f, 86f), Plain, game, nameof(GameManager.Home));
        screen.AddComponent<DefaultFocus>().Target = restart;
        return screen;
    }

    private static SceneObject Complete(Runtime runtime, SceneObject canvas, GameManager game, out Label[] reward, out Button doubled, out SceneObject next, out SceneObject last)
    {
        var screen = Screen(runtime, canvas, "Complete screen");
        var card = CardPanel(runtime, "Complete card", screen, new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 720f));
        Title(runtime, "Complete title", card, "LEVEL COMPLETE", 76f, Gold, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(900f, 110f));
        last = Label(runtime, "All levels", card, "Every level is done. What a flight!", 34f, Good, new Vector2(0.5f, 1f), new Vector2(0f, -165f), new Vector2(900f, 50f)).Object;
        // Starts hidden inside a screen that is itself hidden, so showing the complete screen does
        // not bring this line up; it has to be activated separately.
        last.SetActive(false);

        var row = Element(runtime, "Reward", card, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(520f, 110f));
        Rect(row, new Color(0.05f, 0.07f, 0.12f, 0.6f), new RoundedRectSprite(55f, 8));
        var coin = Element(runtime, "Reward coin", row, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(76f, 76f));
        Rect(coin, GoldDeep, EllipseSprite.Circle);
        // The face is 60 wide on a 76 wide disc, a rim of 8 all round; raising it by 3 leaves 5
        // above and 11 below, which gives the coin a thicker lower edge. The top bar's coin does
        // the same at a smaller size.
        Rect(Element(runtime, "Reward coin face", coin, new Vector2(0.5f), new Vector2(0f, 3f), new Vector2(60f, 60f)), Gold, EllipseSprite.Circle);
        Label(runtime, "Reward coin mark", coin, "$", 44f, GoldDeep, new Vector2(0.5f), new Vector2(0f, 3f), new Vector2(60f, 60f));
        Label(runtime, "Reward plus", row, "+", 64f, Gold, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(60f, 100f));
        var amount = Label(runtime, "Reward amount", row, "0", 72f, TextColor, new Vector2(0f, 0.5f), new Vector2(185f, 0f), new Vector2(300f, 100f), TextAnchor.MiddleLeft);
        // The record takes an array of reward labels; this layout has just one, so the array holds
        // a single element.
        reward = [amount];

        doubled = Button(runtime, "Double coins", card, "2x COINS", new Vector2(0.5f, 1f), new Vector2(0f, -395f), new Vector2(460f, 96f), Good, game, nameof(GameManager._2Xcoins), 44f);
        next = Button(runtime, "Next", card, "NEXT LEVEL", new Vector2(0.5f, 1f), new Vector2(0f, -515f), new Vector2(460f, 96f), Accent, game, nameof(GameManager.Next), 44f, IconSprite.ArrowRight).Object;
        // This row is measured up from the card's bottom while the buttons above are measured down
        // from its top. At a height of 720 its top edge is 720 - 70 - 40 = 610 down and NEXT LEVEL
        // ends at 515 + 48 = 563, a gap of 47 that shrinks if the card is made shorter.
        Button(runtime, "Restart", card, "REPLAY", new Vector2(0.5f, 0f), new Vector2(-150f, 70f), new Vector2(260f, 80f), Plain, game, nameof(GameManager.RestartGame));
        Button(runtime, "Home", card, "HOME", new Vector2(0.5f, 0f), new Vector2(150f, 70f), new Vector2(260f, 80f), Plain, game, nameof(GameManager.Home));
        // The out parameter holds the scene object, so the Button component is fetched back from
        // it for the focus target.
        screen.AddComponent<DefaultFocus>().Target = next.GetComponent<Button>();
        return screen;
    }

    /// <summary>A coin and the balance beside it, for the top bar; returns the balance's label.</summary>
    private static Label Coin(Runtime runtime, SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var coin = Element(runtime, "Coin", parent, anchor, at, new Vector2(46f, 46f));
        Rect(coin, GoldDeep, EllipseSprite.Circle);
        Rect(Element(runtime, "Coin face", coin, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(36f, 36f)), Gold, EllipseSprite.Circle);
        Label(runtime, "Coin mark", coin, "$", 26f, GoldDeep, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(36f, 36f));
        // The balance is a sibling of the coin with the same anchor, placed relative to the same
        // point, so changing that point moves both together.
        return Label(runtime, "Coins", parent, "0", 32f, TextColor, anchor, at + new Vector2(34f, 0f), new Vector2(110f, 56f), TextAnchor.MiddleLeft);
    }

    /// <summary>A full-screen, dimmed screen that takes the keys while it shows; hidden until shown.</summary>
    private static SceneObject Screen(Runtime runtime, SceneObject canvas, string name)
    {
        var screen = Backdrop(runtime, name, canvas, Dim);
        screen.AddComponent<FocusOnShow>();
        // Switched off before the caller adds the card, so the contents are built under an
        // inactive object and nothing shows until the screen is activated.
        screen.SetActive(false);
        return screen;
    }
}
