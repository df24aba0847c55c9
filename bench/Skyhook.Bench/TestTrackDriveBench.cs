using System.Diagnostics;
using System.Numerics;
using Skyhook.Content;
using Skyhook.Content.Scenes;
using Skyhook.Content.Ui;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The game's own cost of a frame while the player drives the test track: the scripted driver on
/// the arrow keys, the player input, the car and its wheels, physics, the player camera, the
/// headless renderer's culling, and the UI (dashboard, scene strip, hint banners; with --touch
/// the touch controls too) laid out and drawn into the recording painter, one fixed step per
/// frame. The UI's share is measured by switching it off and on in alternating blocks of frames.
/// Printed with the bytes allocated per frame once warm (the frame loop is meant to allocate nothing).
/// </summary>
public static class TestTrackDriveBench
{
    private const int Block = 100;     // frames per block
    private const int Blocks = 30;     // blocks with the UI on, and as many with it off

    public static void Run(string[] args)
    {
        bool touch = args.Contains("--touch");
        var runtime = new Runtime();
        runtime.Application.IsMobilePlatform = touch;
        // The button scheme: its steering buttons leave the scripted arrow keys in charge of the steering.
        runtime.Store.SetInt(MobileUI.MobileControlsIndexKey, Array.IndexOf(TouchControlsLayout.SchemeOrder, TouchControlsLayout.ButtonsScheme));
        ContentCatalog.Install(runtime);
        runtime.AddSystem(new RenderSystem(runtime, new HeadlessRenderBackend()));
        runtime.LoadScene(TestTrackScene.Name);
        var painter = new UiRecorder(new Vector2(1280, 720));
        runtime.Ui.ScreenSize = painter.ScreenSize;
        runtime.RunFrames(1);
        var car = PlayerController.Instance!.Car!;
        var keys = new DriverKeys(car, new TestTrackAutoDriver());
        runtime.Input.Backend = keys;
        var ui = UiRoots(runtime);

        Frames(runtime, painter, 500); // warm up: tiering, first contacts, the first curve, every glyph and readout value
        double withUi = 0, withoutUi = 0;
        long allocated = 0;
        for (int b = 0; b < Blocks * 2; b++)
        {
            bool on = b % 2 == 0;
            foreach (var o in ui)
                if (o.IsAlive)
                    o.SetActive(on);
            Frames(runtime, painter, 5); // let the switch settle outside the timing
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Frames(runtime, painter, Block);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (on)
            {
                withUi += ms;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else
                withoutUi += ms;
        }
        foreach (var o in ui)
            if (o.IsAlive)
                o.SetActive(true);
        Frames(runtime, painter, 1);
        int frames = Blocks * Block;
        double perFrameWith = withUi / frames, perFrameWithout = withoutUi / frames;
        Console.WriteLine($"test track, first car, scripted lap driver{(touch ? ", touch controls" : "")}, one fixed step (0.02 s) per frame, 1280x720 UI");
        Console.WriteLine($"game frame (everything but drawing): {perFrameWith:0.000} ms   (target under 2 ms)");
        Console.WriteLine($"  without the UI:                    {perFrameWithout:0.000} ms");
        Console.WriteLine($"  the UI's share:                    {perFrameWith - perFrameWithout:0.000} ms   (target under 0.5 ms; {painter.CommandCount} draw calls)");
        Console.WriteLine($"allocated per frame:                 {allocated / (double)frames:0} bytes");
        Console.WriteLine($"car at {car.CurrentSpeed * 3.6f:0} km/h after {runtime.Time.FrameTime:0} s");
    }

    /// <summary>Every screen canvas and world-space banner of the scene and the player rig.</summary>
    private static List<SceneObject> UiRoots(Runtime runtime)
    {
        var roots = new List<SceneObject>();
        foreach (var canvas in runtime.Ui.Canvases)
            if (canvas.IsRootCanvas)
                roots.Add(canvas.Object);
        return roots;
    }

    private static void Frames(Runtime runtime, UiRecorder painter, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Input.BeginFrame(0.02f);
            runtime.RunFrame(0.02f);
            painter.Clear();
            runtime.Ui.Draw(painter);
        }
    }

    private sealed class DriverKeys(CarController car, TestTrackAutoDriver driver) : IInputBackend
    {
        public void Poll(InputFeed feed)
        {
            var k = driver.Decide(car.Node.Position, car.Node.Forward, car.CurrentSpeed, car.Time.GameTime);
            feed.SetKey(KeyCode.UpArrow, k.Throttle);
            feed.SetKey(KeyCode.DownArrow, k.Brake);
            feed.SetKey(KeyCode.LeftArrow, k.Left);
            feed.SetKey(KeyCode.RightArrow, k.Right);
            feed.SetKey(KeyCode.R, k.Reset);
        }

        public void ApplyCursor(CursorLockMode mode, bool visible)
        {
        }
    }
}
