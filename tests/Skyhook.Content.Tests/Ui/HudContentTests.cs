/*
 * Loads the test track into a real Runtime with scripted input and checks what the player sees and
 * touches. A test calls TestTrack to build the runtime, load the scene and step one frame, then
 * drives keys or fingers through Keys and moves time on with Frames. ScreenRect and Overlap turn
 * UI elements into comparable pixel rectangles for the layout checks. The player is reached
 * through the static PlayerController.Instance, so Dispose takes the scene down after a test, and
 * the shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Skyhook.Content.Scenes;
using Skyhook.Content.Tests.Scenes;
using Skyhook.Content.Ui;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;
using Skyhook.Game.UI;

namespace Skyhook.Content.Tests.Ui;

/// <summary>The dashboard, the touch controls, the scene menu and the hint banners as the test track has them.</summary>
[Collection(ContentStateCollection.Name)]
public sealed class HudContentTests : IDisposable
{
    /// <summary>
    /// Set by TestTrack and read by Frames and Dispose. It stays null if a test fails before
    /// TestTrack runs, which is why Dispose returns early on null.
    /// </summary>
    private Runtime? _runtime;

    public void Dispose()
    {
        if (_runtime is null)
            return;
        // ToArray takes a snapshot, so the loop does not depend on the root list staying unchanged
        // while its objects are destroyed.
        foreach (var root in _runtime.ActiveScene.RootObjects.ToArray())
            _runtime.Destroy(root);
        // The loop above covers just the active scene's roots, so the settings object is destroyed
        // separately, if there is one.
        if (B.Settings is { } settings)
            _runtime.Destroy(settings);
        // Destroy defers its work, and no further frame runs here to carry it out, so the queue
        // has to be flushed by hand.
        _runtime.FlushDestroys();
    }

    /// <summary>
    /// The order matters: the platform flag, the content and the before hook must be in place when
    /// LoadScene builds the scene. A test uses the hook to store a setting or register a scene that
    /// the load should pick up. Without a given size the screen is 1920x1080, where one canvas unit
    /// is one pixel.
    /// </summary>
    private Runtime TestTrack(bool touch, Vector2? screen = null, Action<Runtime>? before = null)
    {
        var runtime = _runtime = new Runtime();
        runtime.Application.IsMobilePlatform = touch;
        ContentCatalog.Install(runtime);
        before?.Invoke(runtime);
        runtime.Input.Backend = Keys;
        runtime.Ui.ScreenSize = screen ?? new Vector2(1920f, 1080f);
        runtime.LoadScene(TestTrackScene.Name);
        Frames(1);
        return runtime;
    }

    private ScriptedInputBackend Keys { get; } = new();

    /// <summary>
    /// Steps 0.02 s at a time, so 50 frames are one second. Input.BeginFrame comes before RunFrame
    /// so that the frame's logic sees the key and finger state scripted since the last step.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _runtime!.Input.BeginFrame(0.02f);
            _runtime.RunFrame(0.02f);
        }
    }

    /// <summary>
    /// Maps two opposite corners to the screen and rebuilds the rectangle from them. Min and Abs
    /// keep the size positive if the transform swaps the corners: (300, 200) and (100, 50) give X
    /// 100, Y 50, width 200, height 150.
    /// </summary>
    private static UiRect ScreenRect(RectTransform rt)
    {
        var r = rt.Rect;
        var a = rt.ScreenPointOf(r.Min);
        var b = rt.ScreenPointOf(r.Max);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Rectangles that share half a pixel or less on either axis do not count as overlapping, which
    /// absorbs rounding at touching edges. With a ending at 100 and b starting at 99.7, 99.7 &lt;
    /// 99.5 is false, so they pass as neighbours.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    [Fact]
    public void TheDashboardBindsToTheFirstCarAndItsScaleRunsToThatCarsRevs()
    {
        var runtime = TestTrack(touch: false);
        var player = PlayerController.Instance!;
        var hud = player.GetComponentInChildren<CarStateUI>()!;
        Assert.True(hud.IsInitialized);
        Assert.Same(player.Car, hud.Car);
        Assert.Equal(4, hud.WheelImages.Count);
        Assert.Equal("kmh", hud.MeasurementUnits!.Text);
        Assert.True(hud.BoostStateGO!.ActiveSelf);   // the first car has boost
        Assert.False(hud.TurboStateGO!.ActiveSelf);  // and no turbo
        // The first car's engine is a damageable part: its icon shows, tinted by its health.
        var engine = player.Car!.EngineDamageableObject!;
        Assert.True(hud.EngineImage!.Object.ActiveSelf);
        Assert.Equal(HudPalette.FullHealth, hud.EngineImage.Color);
        engine.SetDamage(engine.InitHealth * 0.5f);
        Assert.Equal(DashboardRules.PartColor(engine.HealthPercent, HudPalette.FullHealth, HudPalette.HighHealth, HudPalette.LowHealth, HudPalette.DeadPart),
            hud.EngineImage.Color);
        // Guards the check before it, which would also hold if PartColor gave the full-health
        // colour at half health.
        Assert.NotEqual(HudPalette.FullHealth, hud.EngineImage.Color);

        var scales = player.GetComponentInChildren<DashboardScales>()!;
        // The numerals are read in child order, so the comparison below also fixes their order
        // along the scale.
        var numerals = scales.Numerals!.Node.Children.Select(n => n.Object.GetComponent<Label>()!).ToArray();
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7"], numerals.Select(l => l.Text));
        Assert.Equal(HudPalette.HighRpm, numerals[^1].Color); // 7000 rpm lies in the red band of a 7000 rpm limiter
        // The numeral before the last is 6, for 6000 rpm, and keeps the plain text colour: the red
        // band starts above 6000 and no later than 7000.
        Assert.Equal(HudPalette.Text, numerals[^2].Color);
        // The search includes inactive objects, so without a touch platform the touch rig must be
        // absent and not merely hidden.
        Assert.Null(PlayerController.Instance!.GetComponentInChildren<MobileUI>(includeInactive: true));
        Assert.Empty(runtime.Log.Errors);
    }

    [Fact]
    public void PointersPassThroughTheDashboard()
    {
        var runtime = TestTrack(touch: true);
        var hud = PlayerController.Instance!.GetComponentInChildren<CarStateUI>()!;
        var hits = new List<UiRaycastResult>();
        foreach (var graphic in hud.GetComponentsInChildren<Graphic>())
        {
            Assert.False(graphic.RaycastTarget, $"{graphic.Name} takes pointers");
            // The flag covers just this graphic, so a real raycast at its position looks for
            // anything of the dashboard that still takes pointers. A hit is traced up to a
            // CarStateUI ancestor, inactive ones included; hits on other UI are allowed.
            runtime.Ui.Raycast(graphic.RectTransform.ScreenPosition, hits);
            Assert.DoesNotContain(hits, h => h.Object.GetComponentInParent<CarStateUI>(includeInactive: true) is not null);
        }
    }

    [Fact]
    public void TheTouchRigShowsTheWheelSchemeFirstAndAFingerOnTheAcceleratorDrivesTheCar()
    {
        TestTrack(touch: true);
        var player = PlayerController.Instance!;
        var ui = player.GetComponentInChildren<MobileUI>()!;
        Assert.True(ui.Object.ActiveInHierarchy);
        Assert.Equal(TouchControlsLayout.SchemeOrder, ui.AllControls.Select(c => c.Object.Name));
        Assert.Equal([TouchControlsLayout.WheelScheme], ui.AllControls.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name));
        Assert.Equal(TouchControlsLayout.WheelScheme, ui.CurrentControlText!.Text);

        // The cast relies on the wheel scheme being first in SchemeOrder; reordering the schemes
        // makes this line throw.
        var wheel = (SteerWheelControls)ui.AllControls[0];
        var start = player.Car!.Node.Position;
        Keys.FingerDown(0, wheel.AccelerationBtn!.RectTransform.ScreenPosition);
        // 150 frames are 3 s of holding the accelerator.
        Frames(150);
        var moved = player.Car.Node.Position - start;
        // The dot product measures the displacement along the car's forward direction, so rolling
        // backwards gives a negative number and sliding sideways adds nothing.
        Assert.True(Vector3.Dot(moved, player.Car.Node.Forward) > 10f, $"moved {moved}");
        Keys.FingerUp(0);
        // The release reaches the car's input with the next frame, so one has to run before
        // Acceleration is read.
        Frames(1);
        Assert.Equal(0f, player.GetComponentInChildren<CarControllerInput>()!.Acceleration);
    }

    /// <summary>
    /// The sizes cover 16:9, 4:3 and a wide 64:27 screen, since anchored controls crowd together
    /// differently as the aspect ratio changes.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, false)]
    [InlineData(1920f, 1080f, false)]
    [InlineData(1920f, 1080f, true)]
    [InlineData(1024f, 768f, true)]
    [InlineData(2560f, 1080f, true)]
    public void EveryTouchControlIsOnTheScreenAndNoneCoversAnotherOrTheDashboard(float width, float height, bool panelOpen)
    {
        // The panel's open state comes from the store, so it is written in the before hook, ahead
        // of the scene load.
        var runtime = TestTrack(touch: true, new Vector2(width, height), r => r.Store.SetInt(MobileButtonsPanel.ButtonsPanelIsOpenKey, panelOpen ? 1 : 0));
        var player = PlayerController.Instance!;
        var ui = player.GetComponentInChildren<MobileUI>()!;
        var panel = ui.GetComponentInChildren<MobileButtonsPanel>()!;
        var screen = new UiRect(0f, 0f, width, height);
        // The dashboard's direct children are measured one by one, so a control may sit in a gap
        // between them without counting as covering the dashboard.
        var cluster = player.GetComponentInChildren<CarStateUI>()!.Object.Node.Children
            .Select(n => ScreenRect(n.Object.GetComponent<RectTransform>()!)).ToArray();
        var menuStrip = runtime.Find(SceneMenuLayout.Name)!.GetComponentsInChildren<Button>().Select(b => ScreenRect(b.RectTransform)).ToArray();

        foreach (var scheme in ui.AllControls)
        {
            ui.SelectControl(ui.AllControls.IndexOf(scheme));
            // Collected again after the scheme switch, because the search leaves out inactive
            // objects and so returns the buttons of the scheme now shown.
            var buttons = ui.GetComponentsInChildren<Button>().Select(b => (b.Name, Rect: ScreenRect(b.RectTransform), InPanel: b.Object.Node.CheckParent(panel.Node))).ToArray();
            foreach (var (name, rect, inPanel) in buttons)
            {
                // A closed panel is parked above the screen: the bottom edge of its buttons must
                // be at or past the top, for example Y of 720 or more on a 720 pixel high screen.
                // The on-screen and cover checks do not apply to it.
                if (inPanel && !panelOpen)
                {
                    Assert.True(rect.Y >= height, $"{name} of the closed panel shows at {rect}");
                    continue;
                }
                Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Right <= width && rect.Top <= height, $"{scheme.Name}: {name} at {rect} leaves the {width}x{height} screen");
                foreach (var part in cluster.Concat(menuStrip))
                    Assert.False(Overlap(rect, part), $"{scheme.Name}: {name} at {rect} covers the dashboard or the scene strip at {part}");
            }
            // Starting j at i + 1 compares a pair once and no button with itself. Pairs with a
            // panel button count just while the panel is open.
            for (int i = 0; i < buttons.Length; i++)
                for (int j = i + 1; j < buttons.Length; j++)
                    if ((!buttons[i].InPanel && !buttons[j].InPanel) || panelOpen)
                        Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect), $"{scheme.Name}: {buttons[i].Name} and {buttons[j].Name} overlap");
        }
        Assert.True(screen.Width > 0f);
    }

    [Fact]
    public void TheThumbStickKnobFollowsTheFinger()
    {
        var runtime = TestTrack(touch: true);
        var canvas = runtime.Find(SceneMenuLayout.Name)!;
        var stick = TouchControlsLayout.BuildThumbStick(runtime, canvas, UiBuild.BottomLeft, new Vector2(300f, 300f));
        Frames(1);
        var centre = stick.GetComponent<RectTransform>()!.ScreenPosition;
        // The finger lands on the centre and moves in a later frame, so the knob's offset comes
        // from the drag and not from where the press fell.
        Keys.FingerDown(1, centre);
        Frames(1);
        Keys.FingerMove(1, centre + new Vector2(100f, 0f));
        Frames(1);
        var knob = stick.StickIcon!.RectTransform;
        Assert.True(stick.IsPressed);
        Assert.Equal(centre.X + 100f, knob.ScreenPosition.X, 1); // 1920x1080: one canvas unit per pixel
        // The input is not simply proportional to the drag: 30 is taken off the 100 units of
        // travel and the rest divided by 230, which gives 70 / 230, or about 0.304.
        Assert.Equal((100f - 30f) / 230f, stick.InputValue.X, 3);
    }

    [Fact]
    public void TheSceneMenuListsTheRegisteredScenesButNotTheToolsAndEscapeOpensIt()
    {
        // The extra scene is registered before the load, so that it is known by the time the menu
        // lists the scenes.
        var runtime = TestTrack(touch: false, before: r => r.Scenes.Register("Showroom", rt => rt.CreateObject("Showroom floor")));
        var menu = runtime.FindObjectOfType<Menu>()!;
        Assert.False(menu.IsShown);
        var listed = menu.ButtonScenes.Select(b => b.Scene.SceneName).ToArray();
        Assert.Contains(TestTrackScene.Name, listed);
        Assert.Contains("Showroom", listed);
        Assert.DoesNotContain(RenderBenchScene.Name, listed);
        Assert.DoesNotContain(SoundCheckScene.Name, listed);
        Assert.Equal("Test Track", SceneMenuLayout.SceneCaption(TestTrackScene.Name));

        // Press and release are given a frame apiece; without a frame between them the menu might
        // not see the key go down.
        Keys.Press(KeyCode.Escape);
        Frames(1);
        Keys.Release(KeyCode.Escape);
        Frames(1);
        Assert.True(menu.IsShown);
        var showroom = menu.ButtonScenes.Single(b => b.Scene.SceneName == "Showroom").Btn!;
        Keys.FingerDown(0, showroom.RectTransform.ScreenPosition);
        Frames(1);
        Keys.FingerUp(0);
        // Two frames run before the scene name is read, so the change need not happen in the very
        // frame that sees the finger lift.
        Frames(2);
        Assert.Equal("Showroom", runtime.ActiveScene.Name);
    }

    [Fact]
    public void DrivingWithTheArrowKeysMovesNoFocusOverTheStripsButtons()
    {
        var runtime = TestTrack(touch: false);
        Keys.Press(KeyCode.UpArrow);
        Keys.Press(KeyCode.LeftArrow);
        Frames(20);
        // The arrows are still held when Return goes down, as they would be while driving, so a
        // button that had gained focus from them would now be pressed.
        Keys.Press(KeyCode.Return);
        Frames(5);
        Assert.Null(runtime.Ui.CurrentEventSystem!.CurrentSelected);
        // The level is compared with a fixed 2, so this depends on 2 being the level after the
        // scene loads.
        Assert.Equal(2, runtime.Application.QualityLevel); // Enter pressed nothing
    }

    [Fact]
    public void DrivingThroughTheStartBannerFadesItAndRemovesIt()
    {
        var runtime = TestTrack(touch: false);
        var banner = runtime.Find("Start hint")!.GetComponent<DisappearingText>()!;
        Keys.Press(KeyCode.UpArrow);
        // Polls frame by frame and gives up after 500 frames, or 10 s, so the test does not depend
        // on exactly when the car arrives.
        for (int i = 0; i < 500 && !banner.IsFading; i++)
            Frames(1);
        Assert.True(banner.IsFading, "the car never reached the start banner");
        // 160 frames are 3.2 s, which must outlast the fade; shorten this or lengthen the fade and
        // the banner is still alive below.
        Frames(160);
        Assert.False(banner.IsAlive);
        // The banner driven through goes away alone: the ramp's hint has to remain.
        Assert.NotNull(runtime.Find("Ramp hint"));
        Assert.True(GroundDetection.Instance.Exists());
    }
}
