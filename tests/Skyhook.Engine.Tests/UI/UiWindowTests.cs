/*
 * Tests the UI against a real raylib window in two directions: what it draws and what input it
 * receives. The drawing test builds one canvas, resizes the window through three sizes, captures a
 * frame at each and compares chosen pixels with positions computed from the layout. The input test
 * swaps the fixture's scripted backend for RaylibInputBackend, sends mouse and key events with
 * xdotool, and runs frames until their effect shows. Canvas positions count from the bottom-left
 * but image rows and xdotool from the top-left, so heights are flipped between them. Both tests
 * close their window in a finally block.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Testing;
using Xunit.Abstractions;
using Color = Skyhook.Engine.Core.Color;
using Image = Skyhook.Engine.UI.Image;

namespace Skyhook.Engine.Tests.UI;

/// <summary>
/// The UI drawn into a real raylib window (under Xvfb when there is no display) and read back,
/// and the window's input backend driven by xdotool. Screenshots are kept in
/// $TMPDIR/skyhook-ui-window/ for a person to look at.
/// </summary>
[Collection(UiWindowCollection.Name)]
public class UiWindowTests
{
    /// <summary>
    /// Holds one picture per window size under a fixed name, so a later run overwrites the earlier
    /// pictures.
    /// </summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "skyhook-ui-window");
    private readonly ITestOutputHelper _output;

    public UiWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Keeps hold of the elements that CheckCanvas measures, so that expected positions come from
    /// the live layout and not from a second copy of the numbers.
    /// </summary>
    private sealed class TestCanvas
    {
        public required UiFixture Ui { get; init; }
        public required RectTransform Quit { get; init; }
        public required RectTransform Gauge { get; init; }
        public required RectTransform Title { get; init; }
        public required Slider Slider { get; init; }
    }

    /// <summary>Text, a filled gauge, a slider and buttons on a 1920x1080 reference canvas.</summary>
    private static TestCanvas BuildCanvas()
    {
        // The canvas is built before the window is opened, so nothing in this method may depend on
        // an open window.
        var ui = new UiFixture();
        var background = ui.AddElement("Background", default, default);
        background.GetComponent<RectTransform>()!.Stretch();
        background.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f);

        var title = ui.AddElement("Title", default, new Vector2(1100, 100)).GetComponent<RectTransform>()!;
        // Anchors and pivot all move to the top-left, replacing AddElement's bottom-left anchors.
        // The position then places the title's own top-left corner 40 units right of and 30 below
        // the canvas corner.
        title.AnchorMin = title.AnchorMax = title.Pivot = new Vector2(0, 1);
        title.AnchoredPosition = new Vector2(40, -30);
        var titleLabel = title.Object.AddComponent<Label>();
        titleLabel.Text = "Skyhook 128 km/h - Gear 3";
        titleLabel.FontSize = 64;
        titleLabel.Alignment = TextAnchor.UpperLeft;

        var hint = ui.AddElement("Hint", default, new Vector2(1100, 60)).GetComponent<RectTransform>()!;
        hint.AnchorMin = hint.AnchorMax = hint.Pivot = new Vector2(0, 1);
        hint.AnchoredPosition = new Vector2(40, -140);
        var hintLabel = hint.Object.AddComponent<Label>();
        hintLabel.Text = "Half-transparent hint text: 0123456789 °";
        hintLabel.FontSize = 36;
        hintLabel.Alignment = TextAnchor.UpperLeft;
        hintLabel.Color = new Color(1f, 0.9f, 0.3f, 0.5f);

        // A full grey ring of the same place and size as the gauge. It shows through where the
        // gauge is not filled, which gives CheckCanvas a colour to look for in the empty part.
        var dial = ui.AddElement("Dial", new Vector2(420, 480), new Vector2(360, 360));
        var dialImage = dial.AddComponent<Image>();
        dialImage.Sprite = new RingSprite(0.25f, 64);
        dialImage.Color = new Color(0.35f, 0.35f, 0.4f);
        var gauge = ui.AddElement("Gauge", new Vector2(420, 480), new Vector2(360, 360));
        var gaugeImage = gauge.AddComponent<Image>();
        gaugeImage.Sprite = new RingSprite(0.25f, 64);
        gaugeImage.Color = new Color(0.95f, 0.15f, 0.1f);
        gaugeImage.Type = ImageType.Filled;
        gaugeImage.FillMethod = FillMethod.Radial;
        gaugeImage.FillOrigin = 2;
        // 0.7 of a turn is 252 degrees. Clockwise from the top, that passes the right and the
        // bottom and stops just before the left, leaving the upper left empty.
        gaugeImage.FillAmount = 0.7f;
        var needle = ui.AddElement("Needle", new Vector2(180, 180), new Vector2(150, 10), gauge);
        var needleRect = needle.GetComponent<RectTransform>()!;
        // With the pivot at the middle of its left end, the needle turns about that end, which
        // (180, 180) puts at the centre of the 360-unit gauge.
        needleRect.Pivot = new Vector2(0, 0.5f);
        needleRect.Rotation = 120f;
        needle.AddComponent<Image>().Color = Color.White;

        var track = ui.AddElement("Slider", default, new Vector2(700, 24)).GetComponent<RectTransform>()!;
        track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 0);
        track.AnchoredPosition = new Vector2(0, 120);
        track.Object.AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.3f);
        // The fill and the handle are both children of this area, which is stretched over the
        // track, so they share one parent rect to be placed in.
        var fillArea = ui.AddElement("Fill Area", default, default, track.Object).GetComponent<RectTransform>()!;
        fillArea.Stretch();
        var fill = ui.AddElement("Fill", default, default, fillArea.Object).GetComponent<RectTransform>()!;
        fill.Stretch();
        fill.Object.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 1f);
        var handle = ui.AddElement("Handle", default, new Vector2(48, 24), fillArea.Object).GetComponent<RectTransform>()!;
        handle.SizeDelta = new Vector2(48, 24);
        var handleImage = handle.Object.AddComponent<Image>();
        handleImage.Sprite = EllipseSprite.Circle;
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.6f;

        var play = ui.AddElement("Play", default, new Vector2(320, 110)).GetComponent<RectTransform>()!;
        play.AnchorMin = play.AnchorMax = new Vector2(0.5f, 0);
        play.AnchoredPosition = new Vector2(420, 300);
        AddButtonLook(ui, play, "Play", new Color(0.2f, 0.75f, 0.3f));

        var quit = ui.AddElement("Quit", default, new Vector2(260, 110)).GetComponent<RectTransform>()!;
        // Anchors and pivot at the top-right make the position the inset of the button's top-right
        // corner, so it keeps its distance from that corner at any window shape.
        quit.AnchorMin = quit.AnchorMax = quit.Pivot = Vector2.One;
        quit.AnchoredPosition = new Vector2(-40, -40);
        AddButtonLook(ui, quit, "Quit", new Color(0.2f, 0.35f, 0.95f));

        return new TestCanvas { Ui = ui, Quit = quit, Gauge = gauge.GetComponent<RectTransform>()!, Title = title, Slider = slider };
    }

    /// <summary>
    /// Turns a bare rect into a button with a rounded background and a caption. The rect must not
    /// have an Image or Button yet, since both are added here.
    /// </summary>
    private static void AddButtonLook(UiFixture ui, RectTransform rect, string caption, Color color)
    {
        var image = rect.Object.AddComponent<Image>();
        image.Sprite = new RoundedRectSprite(28);
        image.Color = color;
        rect.Object.AddComponent<Button>();
        var label = ui.AddElement(caption + " Label", default, default, rect.Object);
        label.GetComponent<RectTransform>()!.Stretch();
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = 54;
        // The caption covers the whole button; taken out of raycasts, it does not stand between
        // the pointer and the button.
        text.RaycastTarget = false;
    }

    [WindowFact]
    public void TheTestCanvasIsDrawnWhereItsLayoutSaysAndKeepsItsAnchorsWhenTheWindowIsResized()
    {
        var canvas = BuildCanvas();
        TestDisplay.Acquire();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow); // shown: a hidden window under Xvfb never learns of its new size
        Raylib.InitWindow(1280, 720, "skyhook ui test");
        ShowWindow();
        // Declared outside the try, the painter would be disposed by the using after CloseWindow.
        // The explicit Dispose in the finally block comes first, while the window still exists,
        // and the second call follows at the end.
        using var painter = new RaylibUiPainter();
        try
        {
            Directory.CreateDirectory(ShotFolder);
            // The first two sizes share the canvas's 16:9 shape and differ in scale, 2/3 and 1/2
            // of the reference. The third is wider in proportion, so elements tied to different
            // edges move apart and wrong anchors show up.
            foreach (var (width, height) in new[] { (1280, 720), (960, 540), (1280, 540) })
            {
                ResizeTo(width, height);
                var shot = Path.Combine(ShotFolder, $"canvas-{width}x{height}.png");
                var image = DrawAndCapture(canvas.Ui, painter, shot);
                try
                {
                    CheckCanvas(canvas, image, width, height);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
                _output.WriteLine($"screenshot: {shot}");
            }
        }
        finally
        {
            painter.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>raylib keeps configuration flags from earlier windows of the process (a hidden test window among them).</summary>
    private static void ShowWindow()
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static void ResizeTo(int width, int height)
    {
        // Without this return the first size, which InitWindow already gave the window, would go
        // through the resize wait for nothing.
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height)
            return;
        Raylib.SetWindowSize(width, height);
        // The window system confirms the size (and raylib sets up the new view) a few polls later.
        for (int i = 0; i < 60 && !(Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height && i > 3); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    /// <summary>
    /// Draws one frame, saves it to the path and returns the image, which the caller must unload.
    /// Draw is the one runtime call between a resize and the checks; this test does not step the
    /// runtime.
    /// </summary>
    private static Raylib_cs.Image DrawAndCapture(UiFixture ui, RaylibUiPainter painter, string path)
    {
        Raylib.BeginDrawing();
        // Magenta appears nowhere in the canvas, so any spot the background fails to cover stands
        // out in the picture and fails the colour checks that look for dark pixels.
        Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        ui.Runtime.Ui.Draw(painter);
        // Flushes raylib's pending batch before the pixels are read; the read itself comes before
        // EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, path);
        return image;
    }

    private static void CheckCanvas(TestCanvas canvas, Raylib_cs.Image image, int width, int height)
    {
        // Read after drawing, so it belongs to the current window size. It turns the canvas units
        // used in BuildCanvas into window pixels.
        float scale = canvas.Ui.Canvas.ScaleFactor;

        // The quit button keeps its place 40 reference pixels in from the top-right corner.
        var quitCenter = canvas.Quit.ScreenPointOf(canvas.Quit.Rect.Center);
        // The inset of 40 plus half of the 260 by 110 button gives 170 and 95 units. At 1280x720
        // with a scale of 2/3, the centre lies at about (1166.7, 656.7).
        Assert.Equal(width - (40 + 130) * scale, quitCenter.X, 1);
        Assert.Equal(height - (40 + 55) * scale, quitCenter.Y, 1);
        // The offset stays within the button's half size of 130 by 55 but leaves the middle, where
        // a caption glyph could cover the blue.
        AssertColour(image, height, quitCenter + new Vector2(-90, 30) * scale, c => c.B > 200 && c.R < 90, "quit button blue");
        // Ten units in from the corner is inside the 40-unit margin. The background's blue is 0.12
        // * 255, about 31, while the clear colour's 255 would fail.
        AssertColour(image, height, new Vector2(width - 10 * scale, height - 10 * scale), c => c.B < 60, "margin above the quit button");

        // The gauge ring: filled clockwise from the top for 70 %, so its right side is red, its upper left grey.
        var center = canvas.Gauge.ScreenPosition;
        float r = 157f * scale; // the middle of the ring
        AssertColour(image, height, center + new Vector2(r, 0), c => c.R > 200 && c.G < 80, "gauge filled (right)");
        // Multiplying by 0.7071 keeps the diagonal point at distance r from the centre, still on
        // the ring. The dial's grey of 0.35 * 255, about 89, sits in the middle of the accepted
        // range.
        AssertColour(image, height, center + new Vector2(-r, r) * 0.7071f, c => c.R is > 70 and < 110 && c.G is > 70 and < 110, "gauge empty (upper left)");

        // The slider's fill stops at 60 % of the track.
        var track = canvas.Slider.RectTransform;
        var trackRect = track.Rect;
        // The track's rect is local to its pivot, so X is its left edge, -350 for 700 units. The
        // points at 30 % and 85 % lie well clear of the handle near 60 %, which would hide both
        // colours.
        AssertColour(image, height, track.ScreenPointOf(new Vector2(trackRect.X + trackRect.Width * 0.3f, 0)), c => c.B > 200 && c.G > 120, "slider fill");
        AssertColour(image, height, track.ScreenPointOf(new Vector2(trackRect.X + trackRect.Width * 0.85f, 0)), c => c.R is > 60 and < 90, "slider track beyond the value");

        // The title: bright glyph pixels on the dark background, with anti-aliased edges between.
        var title = canvas.Title;
        var min = title.ScreenPointOf(title.Rect.Min);
        var max = title.ScreenPointOf(title.Rect.Max);
        int bright = 0, between = 0;
        // Rows count downwards, so the title's upper edge, max.Y, gives the first row and min.Y
        // the last.
        for (int y = (int)(height - max.Y); y < (int)(height - min.Y); y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // The background's red is about 20, so a red above 60 means some glyph coverage,
                // and near-full red and green mean a solid glyph pixel.
                if (c.R > 230 && c.G > 230)
                    bright++;
                else if (c.R > 60)
                    between++;
            }
        // Glyph area grows with the square of the scale, so the minimum does too: about 178 pixels
        // at 2/3 and 100 at 1/2.
        Assert.True(bright > 400 * scale * scale, $"title glyph pixels: {bright}");
        Assert.True(between > 0 && between < bright * 2, $"title edge pixels: {between} against {bright} solid");
    }

    /// <summary>
    /// Takes a point measured from the bottom-left, flips it with the image height and cuts it to
    /// whole pixels. The point must lie inside the image; on failure the message gives the flipped
    /// position and the colour found.
    /// </summary>
    private static void AssertColour(Raylib_cs.Image image, int height, Vector2 screenPoint, Func<Raylib_cs.Color, bool> expected, string what)
    {
        int x = (int)screenPoint.X, y = (int)(height - screenPoint.Y);
        var c = Raylib.GetImageColor(image, x, y);
        Assert.True(expected(c), $"{what} at ({x}, {y}) from the top-left: RGBA({c.R}, {c.G}, {c.B}, {c.A})");
    }

    // ---- input through the window ----

    [WindowFact]
    public void TheWindowBackendFlipsThePointerAndSeesKeysQuickTapsClicksAndTouchModeSlides()
    {
        // Without xdotool the test ends here and counts as passed, with a note in its output.
        if (FindXdotool() is not { } xdotool)
        {
            _output.WriteLine("xdotool is not installed: the window's input is not driven (install xdotool to run this part)");
            return;
        }
        var ui = new UiFixture();
        // From here the fixture's own Backend is no longer read, so FingerDown and its siblings
        // would have no effect in this test.
        ui.Runtime.Input.Backend = new RaylibInputBackend();
        var button = ui.AddButton("Button", new Vector2(300, 300), new Vector2(200, 100));
        TestDisplay.Acquire();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(800, 600, "skyhook input test");
        ShowWindow();
        // raylib's default exit key is Escape; with none set, no key press can ask the window to
        // close.
        Raylib.SetExitKey(KeyboardKey.Null);
        // EndDrawing now waits to hold 60 frames a second, which gives frame counts a real
        // duration: the 120 frames of FramesUntil last about two seconds.
        Raylib.SetTargetFPS(60);
        try
        {
            Frames(ui, 10);
            // --sync waits until a window matches, and the anchored pattern keeps out longer
            // titles. Should several ids come back, one per line, the first is used.
            string window = Run(xdotool, "search", "--sync", "--name", "^skyhook input test$").Trim().Split('\n')[0];
            // The window takes a moment to be mapped; focusing it before then fails.
            for (int attempt = 0; !TryRun(xdotool, "windowfocus", "--sync", window); attempt++)
            {
                Assert.True(attempt < 50, "the test window never became focusable");
                Frames(ui, 3);
            }
            // This test does not draw the UI, so the screen size is set by hand for the pointer to
            // be matched against the layout.
            ui.Runtime.Ui.ScreenSize = new Vector2(800, 600);
            ui.Canvas.ReferenceResolution = new Vector2(800, 600); // one canvas unit per pixel

            // Raylib's top-left (100, 150) is (100, 450) with the origin at the bottom-left.
            Run(xdotool, "mousemove", "--window", window, "100", "150");
            Assert.True(FramesUntil(ui, () => ui.Runtime.Input.MousePosition == new Vector2(100, 450)), $"mouse at {ui.Runtime.Input.MousePosition}");

            // A held key.
            Run(xdotool, "keydown", "w");
            Assert.True(FramesUntil(ui, () => ui.Runtime.Input.GetKey(KeyCode.W)), "W held");
            Assert.True(ui.Runtime.Input.GetAxisRaw("Vertical") > 0f);
            Run(xdotool, "keyup", "w");
            Assert.True(FramesUntil(ui, () => !ui.Runtime.Input.GetKey(KeyCode.W)), "W released");

            // A tap shorter than a frame: only raylib's key queue sees it.
            bool tapped = false;
            Run(xdotool, "key", "--delay", "0", "q");
            // GetKeyDown holds for a single frame, so the result is collected into tapped as the
            // frames go by instead of being asked for afterwards.
            FramesUntil(ui, () => tapped |= ui.Runtime.Input.GetKeyDown(KeyCode.Q), 30);
            Assert.True(tapped, "quick tap of Q");

            // A click on the button: the window's (300, 300) from the top-left is (300, 300) flipped = the button at y 300.
            Run(xdotool, "mousemove", "--window", window, "300", "300");
            FramesUntil(ui, () => ui.Runtime.Input.MousePosition == new Vector2(300, 300));
            Run(xdotool, "mousedown", "1");
            // The release is sent after the press has been seen in a frame; sent at once, both
            // could arrive within the same poll.
            Assert.True(FramesUntil(ui, () => button.IsPressed), "button pressed");
            Run(xdotool, "mouseup", "1");
            Assert.True(FramesUntil(ui, () => ui.Journal.Contains("Button:click")), string.Join(", ", ui.Journal));

            // Touch mode: the mouse is finger 0; sliding onto another button and lifting there
            // sends up to the first and then exit to the second.
            ui.Runtime.Input.TouchMode = true;
            ui.AddButton("Other", new Vector2(600, 300), new Vector2(200, 100));
            // Gives the new button and the changed mode a few frames to take effect; Take then
            // drops what was journalled so far, so the final comparison starts empty.
            Frames(ui, 3);
            ui.Take();
            Run(xdotool, "mousedown", "1");
            Assert.True(FramesUntil(ui, () => button.IsPressed), "finger down");
            Run(xdotool, "mousemove", "--window", window, "600", "300");
            Assert.True(FramesUntil(ui, () => ui.Journal.Contains("Other:enter 0")), string.Join(", ", ui.Journal));
            Run(xdotool, "mouseup", "1");
            Assert.True(FramesUntil(ui, () => ui.Journal.Contains("Other:exit 0")), string.Join(", ", ui.Journal));
            // The up goes to Button, which took the press, although the finger is over Other by
            // then. No click is written, since the finger lifted elsewhere, and Other gets its
            // exit because a lifted finger is over nothing.
            Assert.Equal(new[] { "Button:enter 0", "Button:down 0", "Button:exit 0", "Other:enter 0", "Button:up 0", "Other:exit 0" }, ui.Take());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Frames(UiFixture ui, int count)
    {
        for (int i = 0; i < count; i++)
            Frame(ui);
    }

    private static void Frame(UiFixture ui)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing(); // polls the window's events
        // Stepping after EndDrawing lets the runtime read the events just polled in this same
        // frame.
        ui.Step();
    }

    /// <summary>
    /// Runs a frame before the first test of the condition, so input just sent has a chance to
    /// arrive. False means the condition did not hold after any of the frames.
    /// </summary>
    private static bool FramesUntil(UiFixture ui, Func<bool> done, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Frame(ui);
            if (done())
                return true;
        }
        return false;
    }

    /// <summary>
    /// Looks through the PATH folders in order, split at colons as on Unix, and gives null when
    /// none holds the program.
    /// </summary>
    private static string? FindXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Reports a non-zero exit as false instead of failing the test, which lets the focus loop try
    /// again.
    /// </summary>
    private static bool TryRun(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each string as one argument without shell quoting, so a window title
        // with spaces stays whole.
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000))
            p.Kill();
        return p.ExitCode == 0;
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Output is read to its end before waiting, because a program blocked on a full pipe would
        // not exit.
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000))
            p.Kill();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
