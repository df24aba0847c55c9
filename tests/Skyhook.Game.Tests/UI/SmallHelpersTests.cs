/*
 * Tests small interface helpers, each on its own HudRig: a sliding buttons panel, a fading hint,
 * the frame-rate cap and readout, the quality switch and the scene menu. Helper methods such as
 * Panel, Hint and SceneMenu build the scene, and the tests then tap with scripted fingers, press
 * keys or let physics run. Time moves only through Frames, 0.02 s at a time, so durations are
 * checked by counting frames. State that has to outlive a runtime goes through a key-value store
 * in a temporary folder.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Storage;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.UI;

namespace Skyhook.Game.Tests.UI;

/// <summary>The buttons panel, the hint text, the frame-rate cap and readout, the quality switch and the scene menu.</summary>
[Collection(SharedStateCollection.Name)]
public class SmallHelpersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a folder of its
    /// own and stored state cannot leak between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-helpers-" + Guid.NewGuid().ToString("N"));

    public SmallHelpersTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; the folder is then simply
        // left behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Label Text(HudRig rig, string name) => rig.Element(name, new Vector2(500f, 900f), new Vector2(300f, 60f)).Object.AddComponent<Label>();

    // ---- buttons panel ----

    private (HudRig Rig, MobileButtonsPanel Panel, RectTransform Rect) Panel(string statePath)
    {
        var rig = new HudRig(mobile: true);
        // The store has to be in place before the panel wakes, since the panel takes its open or
        // closed state from it.
        rig.Runtime.UseStore(KeyValueStore.Open(statePath, rig.Runtime.Log));
        var rect = rig.Element("Panel", new Vector2(600f, 0f), new Vector2(600f, 200f));
        // Kept inactive until heights and buttons are set, so that it starts with complete
        // settings.
        rect.Object.SetActive(false);
        var panel = rect.Object.AddComponent<MobileButtonsPanel>();
        panel.CloseY = 1200f;
        panel.OpenY = 900f;
        // Both buttons lie on the same spot, and only one is active at a time depending on the
        // panel's state.
        panel.OpenButton = rig.Button("Open", new Vector2(100f, 1000f));
        panel.CloseButton = rig.Button("Close", new Vector2(100f, 1000f));
        rect.Object.SetActive(true);
        rig.Frames();
        return (rig, panel, rect);
    }

    [Fact]
    public void TheButtonsPanelSlidesOpenAndShutAndRemembersItsState()
    {
        string state = Path.Combine(_folder, "state.json");
        var (rig, panel, rect) = Panel(state);
        // A closed panel stays at its closed height, not at 0.
        rig.Frames(10);
        Assert.Equal(1200f, rect.AnchoredPosition.Y);
        Assert.True(panel.OpenButton!.Object.ActiveSelf);
        Assert.False(panel.CloseButton!.Object.ActiveSelf);

        rig.FingerDown(0, new Vector2(100f, 1000f));
        rig.FingerUp(0);
        // The tap takes two frames but the height has moved by one step only, 1000 * 0.02 = 20
        // units, so the slide starts with the release and not with the press.
        Assert.Equal(1200f - 1000f * 0.02f, rect.AnchoredPosition.Y, 2); // 1000 units a second
        Assert.False(panel.OpenButton.Object.ActiveSelf);
        Assert.True(panel.CloseButton.Object.ActiveSelf);
        // The way from 1200 to 900 takes 0.3 s, or 15 frames; the rest show that the panel stops
        // at its target.
        rig.Frames(20);
        Assert.Equal(900f, rect.AnchoredPosition.Y); // lands exactly
        Assert.True(panel.ButtonsPanelIsOpen);
        // Ends the first runtime before a second one opens the same state file.
        rig.Runtime.Shutdown();

        var (_, reopened, reopenedRect) = Panel(state);
        // Reached after a single frame, so a panel stored as open starts at its open height and
        // does not slide there.
        Assert.Equal(900f, reopenedRect.AnchoredPosition.Y);
        Assert.True(reopened.CloseButton!.Object.ActiveSelf);
        reopened.Close();
        Assert.False(reopened.ButtonsPanelIsOpen);
        // Stored as soon as Close is called, without waiting for the slide to finish.
        Assert.Equal(0, reopened.Runtime.Store.GetInt(MobileButtonsPanel.ButtonsPanelIsOpenKey));
    }

    [Fact]
    public void SetAnchoredYKeepsX()
    {
        var rig = new HudRig();
        var rect = rig.Element("Thing", new Vector2(30f, 40f), new Vector2(10f, 10f));
        TransformExtensions.SetAnchoredY(rect, 99f);
        Assert.Equal(new Vector2(30f, 99f), rect.AnchoredPosition);
        TransformExtensions.SetAnchoredY(null, 1f); // nothing to move: nothing happens
    }

    // ---- hint text ----

    private static (HudRig Rig, DisappearingText Hint, Label Text, RigidBody Crate) Hint(DisappearAction action)
    {
        var rig = new HudRig();
        // A trigger box from 3 m to 5 m over the floor; a crate dropped from above falls through it.
        var o = rig.Runtime.CreateObject("Hint", new Vector3(30f, 4f, 0f), Quaternion.Identity);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        // As a trigger the box reports contacts without stopping the crate, which can therefore
        // enter from above and leave below.
        trigger.IsTrigger = true;
        var hint = o.AddComponent<DisappearingText>();
        hint.Text = Text(rig, "Text");
        hint.Action = action;
        var crate = rig.Runtime.CreateObject("Crate", new Vector3(30f, 8f, 0f), Quaternion.Identity);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        return (rig, hint, hint.Text, body);
    }

    [Fact]
    public void AHintFadesOverThreeSecondsOnceTouchedAndThenGoes()
    {
        var (rig, hint, text, crate) = Hint(DisappearAction.OnEnter);
        int frames = 0;
        // The limit of 100 frames, 2 s, keeps a crate that misses the trigger from looping for
        // ever.
        while (!hint.IsFading && frames++ < 100)
            rig.Frames(); // the crate falls into the trigger
        Assert.True(hint.IsFading, "the falling crate did not start the fade");

        // With the frame of the touch this makes 75 frames, 1.5 s of 3, so half of the alpha is
        // left.
        rig.Frames(74); // 1.5 s after the touch
        Assert.Equal(0.5f, text.Color.A, 2);
        // Tossed up from the floor into the trigger again: the fade goes on as it was.
        crate.Velocity = new Vector3(0f, 9f, 0f);
        rig.Frames(40);
        // After about 2.3 s the alpha should be near 1 - 2.3 / 3 = 0.23. A fade restarted by the
        // second touch would still be above 0.7 and fail.
        Assert.InRange(text.Color.A, 0.01f, 0.3f);
        // Brings the total to about 3.1 s, after which the hint's whole object has been removed.
        rig.Frames(40);
        Assert.False(hint.IsAlive);
        Assert.False(hint.Object.IsAlive);
    }

    [Fact]
    public void AHintSetToFadeOnExitWaitsUntilTheColliderLeaves()
    {
        var (rig, hint, _, crate) = Hint(DisappearAction.OnExit);
        // Stops once the crate's centre is at the middle of the trigger, which spans 3 m to 5 m,
        // so the crate is surely inside.
        for (int i = 0; i < 100 && crate.Object.Node.Position.Y > 4f; i++)
            rig.Frames();
        Assert.False(hint.IsFading); // inside the trigger: nothing yet
        for (int i = 0; i < 100 && !hint.IsFading; i++)
            rig.Frames();
        Assert.True(hint.IsFading);
        Assert.True(crate.Object.Node.Position.Y < 3f, $"the crate at {crate.Object.Node.Position.Y} m has left the trigger");
    }

    // ---- frame rate ----

    [Fact]
    public void TheFrameRateCapSwitchesBetween30And60()
    {
        var rig = new HudRig(mobile: true);
        var button = rig.Button("Cap", new Vector2(500f, 500f));
        var cap = button.Object.AddComponent<TargetFrameSwitch>();
        cap.CurrentFpsText = Text(rig, "Cap text");
        rig.Frames();
        Assert.Equal(30, rig.Runtime.Application.TargetFrameRate); // a phone starts at 30
        Assert.Equal("Max FPS: 30", cap.CurrentFpsText.Text);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A full tap, press and release, flips the cap once.
            rig.FingerDown(0, new Vector2(500f, 500f));
            rig.FingerUp(0);
            seen.Add(rig.Runtime.Application.TargetFrameRate);
        }
        Assert.Equal([60, 30, 60], seen);
        Assert.Equal("Max FPS: 60", cap.CurrentFpsText.Text);

        var desktop = new HudRig();
        // With no cap set beforehand, a desktop is expected to come up with 60.
        desktop.Runtime.Application.TargetFrameRate = 0;
        desktop.Element("Cap", new Vector2(500f, 500f), new Vector2(10f, 10f)).Object.AddComponent<TargetFrameSwitch>();
        desktop.Frames();
        Assert.Equal(60, desktop.Runtime.Application.TargetFrameRate);
    }

    [Fact]
    public void TheFrameRateReadoutShowsFramesPerSecondEveryThreeTenthsAndKeepsToRealTime()
    {
        var rig = new HudRig();
        var text = Text(rig, "Fps");
        var counter = text.Object.AddComponent<FPSCounter>();
        var refreshes = new List<int>();
        var shown = new List<string>();
        // Four refreshes of 15 or 16 frames each need between 60 and 64 frames, so the run is just
        // long enough for the fourth.
        for (int i = 1; i <= 64; i++) // 1.28 s at a steady 50 frames a second
        {
            // Cleared on every pass so that a refresh is noticed even though it writes the same
            // "50" again.
            text.Text = "";
            rig.Frames();
            if (text.Text == "")
                continue;
            refreshes.Add(i);
            shown.Add(text.Text);
        }
        Assert.All(shown, s => Assert.Equal("50", s));
        Assert.Equal(4, refreshes.Count);
        // 0.3 s is 15 frames of 0.02 s, but summed floats can fall just short of the limit and
        // need a sixteenth.
        Assert.All(refreshes.Zip(refreshes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 15, 16));
        Assert.Same(text, counter.Text); // found on its own object

        // Paused for two seconds, the readout goes on measuring the real frames.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames(100);
        Assert.Equal("50", text.Text);
        rig.Runtime.Time.TimeScale = 1f;
        // Cleared again, so the next "50" must come from a new refresh; 20 frames are 0.4 s,
        // longer than one interval.
        text.Text = "";
        rig.Frames(20);
        Assert.Equal("50", text.Text);
    }

    // ---- quality ----

    [Fact]
    public void TheQualitySwitchStepsThroughTheLevelsAndStoresTheChoice()
    {
        var rig = new HudRig();
        var app = rig.Runtime.Application;
        rig.Runtime.Store.SetInt(QualitySwitch.QualityKey, 2);
        // Differs from the stored 2 on purpose, so it can be seen that the stored level is
        // applied.
        app.SetQualityLevel(0);
        var button = rig.Button("Quality", new Vector2(500f, 500f));
        var quality = button.Object.AddComponent<QualitySwitch>();
        quality.CurrentFpsText = Text(rig, "Quality text");
        rig.Frames();
        Assert.Equal(2, app.QualityLevel); // the stored level is applied at start
        Assert.Equal("Quality: High", quality.CurrentFpsText.Text);

        rig.FingerDown(0, new Vector2(500f, 500f));
        rig.FingerUp(0);
        // The level after 2 wraps round to 0, and the tap must change the store, the application
        // and the text together.
        Assert.Equal(0, rig.Runtime.Store.GetInt(QualitySwitch.QualityKey));
        Assert.Equal(0, app.QualityLevel);
        Assert.Equal("Quality: Low", quality.CurrentFpsText.Text);
    }

    [Fact]
    public void AQualityChosenAtLaunchHoldsOverTheStoredOneAndAnUnknownStoredLevelIsSafe()
    {
        var rig = new HudRig();
        var app = rig.Runtime.Application;
        app.SetQualityLevel(1);
        app.QualityFixedByLaunch = true;
        // Conflicts with the launch level of 1, which has to win.
        rig.Runtime.Store.SetInt(QualitySwitch.QualityKey, 2);
        var quality = rig.Element("Quality", new Vector2(500f, 500f), new Vector2(10f, 10f)).Object.AddComponent<QualitySwitch>();
        quality.CurrentFpsText = Text(rig, "Quality text");
        rig.Frames();
        Assert.Equal(1, app.QualityLevel);
        Assert.Equal("Quality: Medium", quality.CurrentFpsText.Text);

        var other = new HudRig();
        other.Runtime.Store.SetInt(QualitySwitch.QualityKey, 7); // from some other build
        var safe = other.Element("Quality", new Vector2(500f, 500f), new Vector2(10f, 10f)).Object.AddComponent<QualitySwitch>();
        safe.CurrentFpsText = Text(other, "Quality text");
        other.Frames();
        Assert.Equal("Quality: High", safe.CurrentFpsText.Text);
        // The text shows an unknown 7 as the highest level, but the step starts from the stored
        // number: 7 + 1 = 8, and 8 % 3 = 2. Counting on from the shown level 2 would have given 0.
        safe.OnClick();
        Assert.Equal(2, other.Runtime.Store.GetInt(QualitySwitch.QualityKey)); // 8 wraps to 2
    }

    // ---- scene menu ----

    private static (HudRig Rig, Menu Menu, Button First) SceneMenu(bool mobile, params string[] scenes)
    {
        var rig = new HudRig(mobile);
        var loaded = new List<string>();
        foreach (var name in scenes)
            rig.Runtime.Scenes.Register(name, rt => loaded.Add(rt.ActiveScene.Name));
        var root = rig.Element("Menu", new Vector2(960f, 540f), new Vector2(1920f, 1080f)).Object;
        // Asleep while its buttons are added, so that the menu sees the complete list of scenes
        // when it wakes.
        root.SetActive(false);
        var menu = root.AddComponent<Menu>();
        menu.CanHideMainMenu = true;
        menu.MainParent = rig.Element("Main", new Vector2(960f, 540f), new Vector2(1920f, 1080f), root).Object;
        menu.HelpTextGO = rig.Element("Help", new Vector2(960f, 200f), new Vector2(600f, 200f), menu.MainParent).Object;
        menu.SplitScreenParent = rig.Element("Split screen", new Vector2(960f, 800f), new Vector2(600f, 200f), menu.MainParent).Object;
        menu.CursorMode = CursorLockMode.Locked;
        Button? first = null;
        for (int i = 0; i < scenes.Length; i++)
        {
            // Buttons stand 300 units apart and are 250 wide, so a tap on one cannot hit its
            // neighbour.
            var rt = rig.Element(scenes[i], new Vector2(300f + 300f * i, 540f), new Vector2(250f, 80f), menu.MainParent);
            rt.Object.AddComponent<Image>();
            var button = rt.Object.AddComponent<Button>();
            first ??= button;
            menu.ButtonScenes.Add(new ButtonScene { Btn = button, Scene = new SceneField(scenes[i]) });
        }
        root.SetActive(true);
        rig.Frames();
        return (rig, menu, first!);
    }

    /// <summary>
    /// Runs a frame with the key down and another with it up, so that the next call counts as a new
    /// press.
    /// </summary>
    private static void Escape(HudRig rig)
    {
        rig.Keys.Press(KeyCode.Escape);
        rig.Frames();
        rig.Keys.Release(KeyCode.Escape);
        rig.Frames();
    }

    [Fact]
    public void EscapeShowsAndHidesTheMenuFreeingTheCursorWhileShownAndItsButtonsLoadScenes()
    {
        var (rig, menu, first) = SceneMenu(mobile: false, "One", "Two");
        Assert.False(menu.IsShown);
        Assert.Equal(CursorLockMode.Locked, rig.Runtime.Input.CursorLockMode);
        Escape(rig);
        Assert.True(menu.IsShown);
        Assert.Equal(CursorLockMode.None, rig.Runtime.Input.CursorLockMode);
        // The menu itself is shown, yet its split-screen part stays hidden in this setup.
        Assert.False(menu.SplitScreenParent!.ActiveSelf);
        Assert.True(menu.HelpTextGO!.ActiveSelf);
        Escape(rig);
        Assert.False(menu.IsShown);
        Assert.Equal(CursorLockMode.Locked, rig.Runtime.Input.CursorLockMode);

        // Opened once more because the buttons can only be tapped while the menu is shown.
        Escape(rig);
        var at = first.RectTransform.ScreenPosition;
        rig.FingerDown(0, at);
        rig.FingerUp(0);
        Assert.Equal("One", rig.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void WithASingleSceneEscapeOnlyHidesTheMenuAndOnATouchDeviceTheHelpIsHidden()
    {
        var (rig, menu, _) = SceneMenu(mobile: true, "Only");
        // Shown by hand, since with one scene Escape does not open the menu and there would be
        // nothing to hide.
        menu.MainParent!.SetActive(true);
        Assert.False(menu.HelpTextGO!.ActiveSelf);
        Escape(rig);
        Assert.False(menu.IsShown);
        // The second press is the real check: with a choice of scenes it would bring the menu
        // back.
        Escape(rig);
        Assert.False(menu.IsShown);
        Assert.Equal(CursorLockMode.None, rig.Runtime.Input.CursorLockMode); // touch devices leave the cursor alone
    }
}
