/*
 * Assembles one canvas in a single pass and hands back its Menu component. Build first makes the
 * canvas and an event system with navigation off, then has BuildStrip add the strip beside the
 * menu holder rather than inside it. The panel, the scene buttons and the help go under the
 * holder, which Menu receives as MainParent. Last comes a MenuNavigation that needs both the Menu
 * and the event system, since it copies the menu's shown state into the navigation switch.
 * Positions are plain numbers in canvas units, so a changed size has to be checked against its
 * neighbours.
 */
using System.Numerics;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.UI;
using static Skyhook.Content.Ui.UiBuild;

namespace Skyhook.Content.Ui;

/// <summary>
/// The test and showcase scenes' own screen: a strip with the frame rate, the quality switch and
/// the frame-rate cap (top-left on the desktop, top-middle with touch controls), and the scene
/// menu that Escape opens, with a button for every scene the game registers (so new showcase
/// scenes appear by themselves) and the keyboard help. Call <see cref="Build"/> from a scene's builder.
/// </summary>
public static class SceneMenuLayout
{
    public const string Name = "Scene menu";

    /// <summary>Scenes that are measuring tools rather than places to drive; the menu leaves them out.</summary>
    public static readonly string[] ToolScenes = [RenderBenchScene.Name, SoundCheckScene.Name];

    // Keyboard help, as the player rig reads the keys: (keys, action) in two columns.
    private static readonly (string Keys, string Action)[] HelpLeft =
    [
        ("W A S D, arrows", "drive, brake, reverse"),
        ("Space", "handbrake"),
        ("left Alt", "boost"),
        ("left / right Shift", "gear up / down"),
        ("C", "next camera view"),
        ("mouse", "look around"),
    ];

    /// <summary>
    /// HelpColumn turns each pair into one text line, so a row with a line break in it would push
    /// the later keys and actions out of step.
    /// </summary>
    private static readonly (string Keys, string Action)[] HelpRight =
    [
        ("R", "set the car upright"),
        ("F2", "repair the car"),
        ("L", "lights"),
        ("Q / E", "turn signals"),
        ("X", "hazard lights"),
        ("Esc", "this menu"),
    ];

    public static Menu Build(Runtime runtime)
    {
        // Touch only changes the strip: its place, its pill widths and whether it has the Escape
        // hint. The menu itself is built the same way for both.
        bool touch = GameSettings.IsMobilePlatform;
        // A null parent makes the canvas a root object of its own. Its sort order is 50, against
        // 20 for the touch controls.
        var canvas = ScreenCanvas(runtime, Name, null, sortOrder: 50);
        var root = canvas.Object;
        var events = runtime.CreateObject("Event system", root.Node).AddComponent<EventSystem>();
        // Navigation starts off because the menu's keys also drive the car; MenuNavigation
        // switches it on while the menu is shown.
        events.SendNavigationEvents = false;
        BuildStrip(runtime, root, touch);

        // Everything that belongs to the open menu hangs under this one object, so the strip, a
        // sibling, is not part of it.
        var main = Fill(runtime, root, "Menu").Object;
        var menu = root.AddComponent<Menu>();
        menu.CanHideMainMenu = true;
        menu.MainParent = main;
        // The Image helper makes decorations that let pointers through, so the flag has to be set
        // back to true here.
        Image(runtime, main, "Dim", null, new Color(0f, 0f, 0f, 0.5f)).RaycastTarget = true; // the game under the menu takes no clicks

        var panel = At(runtime, main, "Panel", Vector2.Zero, new Vector2(1060f, 720f));
        // At anchors to the parent's bottom-left with a middle pivot. Moving both anchors to the
        // middle and zeroing the offset centres the panel whatever the canvas size.
        panel.AnchorMin = panel.AnchorMax = Middle;
        panel.AnchoredPosition = Vector2.Zero;
        Image(panel, HudArt.Panel, HudPalette.PanelSolid);
        Label(Element(runtime, panel.Object, "Title", TopLeft, new Vector2(48f, -34f), new Vector2(700f, 60f)), "Scenes", 46f, HudPalette.Text, HudFonts.Numerals, TextAnchor.MiddleLeft);
        Label(Element(runtime, panel.Object, "Close hint", TopRight, new Vector2(-48f, -34f), new Vector2(300f, 60f)), "Esc to close", 24f, HudPalette.TextDim, HudFonts.Captions, TextAnchor.MiddleRight);

        string current = runtime.ActiveScene.Name;
        int index = 0;
        foreach (var scene in runtime.Scenes.Names)
        {
            // Skipping before the index is advanced keeps the grid free of gaps.
            if (ToolScenes.Contains(scene))
                continue;
            // Three buttons to a row. Index 4 gives column 1, row 1, so x = 48 + 328 = 376 and y =
            // -120 - 92 = -212. The third row ends 380 units below the panel's top, exactly where
            // the help block begins, so nine buttons fit.
            int col = index % 3, row = index / 3;
            index++;
            var rect = Element(runtime, panel.Object, scene, TopLeft, new Vector2(48f + col * 328f, -120f - row * 92f), new Vector2(310f, 76f));
            // The active scene's button gets the accent face, so the player sees where they are.
            var button = Button<Button>(rect, HudArt.Pill, scene == current ? HudPalette.ButtonAccent : HudPalette.Button, HudPalette.Accent);
            Label(Fill(runtime, rect.Object, "Caption"), SceneCaption(scene), 28f, HudPalette.Text, HudFonts.Captions);
            // The button gets no click handler here; the pair tells Menu which scene belongs to
            // it.
            menu.ButtonScenes.Add(new ButtonScene { Btn = button, Scene = new SceneField(scene) });
        }

        var help = Element(runtime, panel.Object, "Help", BottomLeft, new Vector2(48f, 40f), new Vector2(964f, 300f)).Object;
        Label(Element(runtime, help, "Heading", TopLeft, Vector2.Zero, new Vector2(600f, 40f)), "Keyboard", 28f, HudPalette.Text, HudFonts.Numerals, TextAnchor.UpperLeft);
        HelpColumn(runtime, help, "Left", 0f, HelpLeft);
        HelpColumn(runtime, help, "Right", 500f, HelpRight);
        menu.HelpTextGO = help;
        // Both fields must be set, because MenuNavigation does nothing while either is null.
        var navigation = root.AddComponent<MenuNavigation>();
        navigation.Menu = menu;
        navigation.EventSystem = events;
        return menu;
    }

    /// <summary>"TestTrack" reads "Test Track": a space before each capital that follows a small letter.</summary>
    public static string SceneCaption(string sceneName)
    {
        // The extra four is only starting capacity for inserted spaces; the builder grows if a
        // name needs more.
        var text = new System.Text.StringBuilder(sceneName.Length + 4);
        for (int i = 0; i < sceneName.Length; i++)
        {
            // The i > 0 test guards the look-back at the previous character. Runs of capitals stay
            // together and a capital after a digit gets no space: "ABTest" is unchanged.
            if (i > 0 && char.IsUpper(sceneName[i]) && char.IsLower(sceneName[i - 1]))
                text.Append(' ');
            text.Append(sceneName[i]);
        }
        return text.ToString();
    }

    /// <summary>
    /// Builds one help column as two multi-line labels side by side. They share font, size and top
    /// edge, which is what keeps each key level with its action.
    /// </summary>
    private static void HelpColumn(Runtime runtime, SceneObject help, string name, float x, (string Keys, string Action)[] rows)
    {
        var keys = string.Join('\n', rows.Select(r => r.Keys));
        var actions = string.Join('\n', rows.Select(r => r.Action));
        Label(Element(runtime, help, name + " keys", TopLeft, new Vector2(x, -52f), new Vector2(210f, 250f)), keys, 23f, HudPalette.Accent.WithAlpha(1f), HudFonts.Captions, TextAnchor.UpperLeft);
        Label(Element(runtime, help, name + " actions", TopLeft, new Vector2(x + 220f, -52f), new Vector2(270f, 250f)), actions, 23f, HudPalette.TextDim, HudFonts.Captions, TextAnchor.UpperLeft);
    }

    /// <summary>Frame rate, quality switch, frame-rate cap and the menu hint, as a row of pills.</summary>
    private static void BuildStrip(Runtime runtime, SceneObject root, bool touch)
    {
        var strip = touch
            ? Element(runtime, root, "Strip", Top, new Vector2(0f, -22f), new Vector2(520f, 46f)).Object
            : Element(runtime, root, "Strip", TopLeft, new Vector2(24f, -20f), new Vector2(760f, 46f)).Object;
        // Running left edge, shared with Pill: each call places a pill at x and moves x past it
        // plus a gap of 10. The order of the calls is therefore the order on screen.
        float x = 0f;
        RectTransform Pill(string name, float width)
        {
            var rect = Element(runtime, strip, name, BottomLeft, new Vector2(x, 0f), new Vector2(width, 46f));
            x += width + 10f;
            return rect;
        }

        var fps = Pill("Frame rate", 116f);
        Image(fps, HudArt.Pill, HudPalette.Panel);
        var fpsText = Label(Element(runtime, fps.Object, "Value", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(54f, 40f)), "", 26f, HudPalette.Text, HudFonts.Numerals, TextAnchor.MiddleRight);
        // The counter sits on the label's own object and is given that label to write to, so the
        // text starts empty.
        fpsText.Object.AddComponent<FPSCounter>().Text = fpsText;
        Label(Element(runtime, fps.Object, "Unit", new Vector2(0f, 0.5f), new Vector2(74f, 0f), new Vector2(40f, 40f)), "FPS", 17f, HudPalette.TextDim, HudFonts.Captions, TextAnchor.MiddleLeft);

        var quality = Pill("Quality", touch ? 190f : 210f);
        Button<Button>(quality, HudArt.Pill, HudPalette.Panel, HudPalette.Accent);
        quality.Object.AddComponent<QualitySwitch>().CurrentFpsText = Label(Fill(runtime, quality.Object, "Caption"), "", 22f, HudPalette.Text, HudFonts.Captions);

        var cap = Pill("Frame cap", touch ? 184f : 200f);
        Button<Button>(cap, HudArt.Pill, HudPalette.Panel, HudPalette.Accent);
        cap.Object.AddComponent<TargetFrameSwitch>().CurrentFpsText = Label(Fill(runtime, cap.Object, "Caption"), "", 22f, HudPalette.Text, HudFonts.Captions);

        // With touch controls the strip ends here: the three pills take 116 + 190 + 184 plus two
        // gaps, 510 of its 520 units, and a hint about Escape would not fit.
        if (touch)
            return;
        var hint = Pill("Menu hint", 200f);
        Image(hint, HudArt.Pill, HudPalette.Panel);
        Label(Fill(runtime, hint.Object, "Caption"), "Esc  Scenes", 22f, HudPalette.TextDim, HudFonts.Captions);
    }
}
