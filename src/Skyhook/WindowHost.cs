using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Rendering.RaylibBackend;
using Skyhook.Icon;

namespace Skyhook;

/// <summary>
/// Runs a runtime in the desktop window: opens it, drives one runtime frame per displayed frame,
/// and closes it cleanly. The whole loop is in <see cref="Run"/>.
///
/// Hook points for the other backends, each called on the main thread once per frame, in order:
///   1. <see cref="BeforeFrame"/>  before the runtime runs the frame: poll input here, so game
///      code of this frame sees it (raylib gathers window events at the end of the previous frame).
///   2. the runtime frame itself (fixed steps, updates, ...; its render phase draws the 3D world
///      through <see cref="RenderSystem"/>; IRuntimeSystem.Render hooks with Order above 0 run after it).
///   3. <see cref="DrawOverlay"/>  after the 3D pass and before the frame is shown: draw the UI
///      here in raylib 2D calls (window pixels, top-left origin, back-face culling as normal).
///   4. the frame is presented (raylib swaps buffers and waits for the frame-rate cap).
///   5. <see cref="AfterFrame"/>   after the frame is shown: pump audio streams here.
/// <see cref="Closing"/> runs once before the window closes, after the runtime has shut down.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Skyhook";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public readonly List<Action> BeforeFrame = new();
    public readonly List<Action> DrawOverlay = new();
    public readonly List<Action> AfterFrame = new();
    public readonly List<Action> Closing = new();

    /// <summary>
    /// Turns the measured length of a frame into the one the runtime runs (null: as measured). A
    /// replay gives the recorded lengths, so the run's own time plays back whatever the display does.
    /// </summary>
    public Func<float, float>? FrameTime;

    private int _appliedFrameRate = -1;
    private bool _focused = true;

    public WindowHost(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public RenderSystem? Render { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>
    /// Opens the window (the caller has checked that a display exists) and sets up drawing. The
    /// window multisamples when the quality level asks for it and <paramref name="antialiasing"/>
    /// allows it (it cannot be switched later).
    /// </summary>
    public void Open(int width = DefaultWidth, int height = DefaultHeight, bool hidden = false, bool antialiasing = true)
    {
        var settings = Runtime.Rendering.Settings;
        var flags = ConfigFlags.ResizableWindow;
        if (antialiasing && settings.QualitySettings.Antialiasing > 0)
            flags |= ConfigFlags.Msaa4xHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(320, 180);
        // Esc belongs to the game (pause, back); the window closes from its close button or a quit request.
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate();
        Render = Runtime.AddSystem(new RenderSystem(Runtime, new RaylibRenderBackend()));
        // The window draws 60 or more frames a second against 50 physics steps: show bodies between steps.
        Runtime.Physics.InterpolatePoses = true;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or <paramref name="stopAfter"/>
    /// (real seconds) has passed; <paramref name="lastFrame"/> then runs inside the last frame after
    /// everything is drawn (a screenshot is taken there).
    /// </summary>
    public void Run(double? stopAfter = null, Action? lastFrame = null)
    {
        float dt = Runtime.Time.FixedDeltaTime; // the first frame has no measured length yet
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            HandleWindowKeys();
            ApplyFrameRate();
            TrackFocus();
            foreach (var hook in BeforeFrame)
                hook();

            Raylib.BeginDrawing();
            Runtime.RunFrame(FrameTime?.Invoke(dt) ?? dt);
            foreach (var hook in DrawOverlay)
                hook();
            bool last = stopAfter is { } s && Runtime.Time.RealTime >= s;
            if (last)
                lastFrame?.Invoke();
            Raylib.EndDrawing();
            if (++FramesShown == 1)
                ReportFirstFrame();

            foreach (var hook in AfterFrame)
                hook();
            if (last)
                break;
            dt = Raylib.GetFrameTime();
        }
    }

    /// <summary>Shuts the runtime down (releasing GPU objects while the context lives), then closes the window.</summary>
    public void Close()
    {
        try
        {
            Runtime.Shutdown();
        }
        finally
        {
            foreach (var hook in Closing)
                hook();
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
        }
    }

    // How long a player waits for the first picture: from the process's start, the runtime's own start-up included.
    private void ReportFirstFrame()
    {
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Runtime.Log.Message(string.Format(CultureInfo.InvariantCulture, "First frame shown {0:0.000} s after the process started.", seconds));
    }

    private static void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
    }

    private void ApplyFrameRate()
    {
        int fps = Math.Max(0, Runtime.Application.TargetFrameRate);
        if (fps == _appliedFrameRate)
            return;
        Raylib.SetTargetFPS(fps);
        _appliedFrameRate = fps;
    }

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused)
            return;
        _focused = focused;
        Runtime.NotifyApplicationFocus(focused);
    }

    /// <summary>Mean frames per second so far, from the runtime's real clock.</summary>
    public string DescribeRate() => string.Format(CultureInfo.InvariantCulture, "{0} frames in {1:0.00} s",
        FramesShown, Runtime.Time.RealTime);
}
