using System.Diagnostics;
using Skyhook.Content;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Bench;

/// <summary>
/// The game's own cost of a frame while the player drives the test track: the scripted driver on
/// the arrow keys, the player input, the car and its wheels, physics, the player camera and the
/// headless renderer's culling, one fixed step per frame. Printed with the bytes allocated per
/// frame once warm (the frame loop is meant to allocate nothing).
/// </summary>
public static class TestTrackDriveBench
{
    public static void Run(string[] args)
    {
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        runtime.AddSystem(new RenderSystem(runtime, new HeadlessRenderBackend()));
        runtime.LoadScene(TestTrackScene.Name);
        runtime.RunFrames(1);
        var car = PlayerController.Instance!.Car!;
        var keys = new DriverKeys(car, new TestTrackAutoDriver());
        runtime.Input.Backend = keys;

        Frames(runtime, 500); // warm up: tiering, first contacts, the first curve
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Frames(runtime, frames);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"test track, first car, scripted lap driver, {frames} frames of one fixed step (0.02 s)");
        Console.WriteLine($"game frame (everything but drawing): {ms:0.000} ms   (target under 2 ms)");
        Console.WriteLine($"allocated per frame:                 {allocated / (double)frames:0} bytes");
        Console.WriteLine($"car at {car.CurrentSpeed * 3.6f:0} km/h after {runtime.Time.FrameTime:0} s");
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Input.BeginFrame(0.02f);
            runtime.RunFrame(0.02f);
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
