/*
 * Plays the touch controls end to end: one thread runs the game window while a second one moves
 * the real pointer through xdotool child processes. The frame callback finds the player's car,
 * hands the on-screen positions of pedal and wheel to the driver thread once, and then records a
 * sample per frame. The driver publishes the current step of its script in a shared phase number,
 * which tags each sample. After the window has closed, the assertions group the samples by phase
 * and check driving, steering and the wheel's return.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Content;
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.UI;
using Skyhook.Testing;
using Xunit.Abstractions;

namespace Skyhook.Tests;

/// <summary>
/// The touch controls in the game's own window, driven by real pointer events: xdotool presses,
/// drags and lifts the mouse on the window, which the game takes as finger 0, as with --touch.
/// </summary>
[Collection(TouchWindowCollection.Name)]
public sealed class TouchControlsWindowTests(ITestOutputHelper output)
{
    private const int Width = WindowHost.DefaultWidth, Height = WindowHost.DefaultHeight;

    /// <summary>
    /// Phase is 0 until the script presses the pedal, then 1 to 4. Forward is the distance from the
    /// start position measured along the car's heading in that frame, so sideways movement does not
    /// count.
    /// </summary>
    private sealed record Sample(int Phase, float Forward, float WheelAngle, float Steering, float Acceleration);

    [WindowFact]
    public void HoldingThePedalDrivesDraggingTheWheelSteersAndLettingGoSwingsItBack()
    {
        if (FindXdotool() is not { } xdotool)
        {
            // Returning here lets the test pass, so this message is the only sign that nothing was
            // driven.
            output.WriteLine("xdotool is not installed: the window's pointer is not driven (install xdotool to run this test)");
            return;
        }
        TestDisplay.Acquire();
        var runtime = new Runtime();
        runtime.Application.IsMobilePlatform = true;
        // Drawn at Low: the phases are timed in real seconds and counted in frames, and on a busy
        // software renderer High's frames come too few.
        runtime.Application.SetQualityLevel(0);
        ContentCatalog.Install(runtime);
        var host = new WindowHost(runtime);
        var samples = new List<Sample>();
        // Carries the positions from the frame callback to the driver, which blocks on the result
        // until a car exists. Continuations run asynchronously, so completing it never runs
        // waiting code inside a frame.
        var places = new TaskCompletionSource<(Vector2 Pedal, Vector2 Wheel)>(TaskCreationOptions.RunContinuationsAsynchronously);
        int phase = 0;
        Exception? driverFailure = null;
        try
        {
            host.Open();
            GameApp.ConnectInputAndUi(host);
            runtime.LoadScene(TestTrackScene.Name);
            SteerWheelControls? scheme = null;
            CarControllerInput? input = null;
            Vector3 start = default;
            host.DrawOverlay.Add(() =>
            {
                // Frames drawn before the player has a car leave no sample.
                var player = PlayerController.Instance;
                if (player?.Car is not { } car)
                    return;
                input ??= player.GetComponentInChildren<CarControllerInput>();
                if (scheme is null)
                {
                    scheme = player.GetComponentInChildren<SteerWheelControls>()!;
                    start = car.Node.Position;
                    // Window pixels from the top-left, as xdotool takes them.
                    Vector2 Window(RectTransform rt) => new(rt.ScreenPosition.X, Height - rt.ScreenPosition.Y);
                    // ScreenPosition counts Y from the bottom, hence the flip: a control at Y 100
                    // is pointed at in row Height - 100.
                    places.TrySetResult((Window(scheme.AccelerationBtn!.RectTransform), Window(scheme.SteerWheelUI!.GetComponent<RectTransform>()!)));
                }
                samples.Add(new Sample(Volatile.Read(ref phase), Vector3.Dot(car.Node.Position - start, car.Node.Forward),
                    scheme.SteerWheelUI!.CurrentSteerAngle, input!.TargetHorizontal, input.Acceleration));
            });

            var driver = new Thread(() =>
            {
                try
                {
                    Drive(xdotool, places.Task.Result, p => Volatile.Write(ref phase, p));
                }
                catch (Exception e)
                {
                    // An exception escaping a thread would end the whole test process, so it is
                    // kept and asserted on after the window has closed.
                    driverFailure = e;
                }
            }) { IsBackground = true };
            driver.Start();
            // The pauses in Drive add up to about 9.4 seconds. The rest of the 14 covers scene
            // start and the time the xdotool processes take.
            host.Run(stopAfter: 14.0);
            driver.Join(TimeSpan.FromSeconds(20));
        }
        finally
        {
            host.Close();
        }
        Assert.Null(driverFailure);

        // Phase 0 frames are never asserted on.
        Sample[] In(int p) => samples.Where(s => s.Phase == p).ToArray();
        var held = In(1);
        Assert.True(held.Length > 10, $"{held.Length} frames with the pedal held");
        // One full-throttle frame is enough, because phase 1 begins just before the button goes
        // down and its first frames may still show no acceleration.
        Assert.Contains(held, s => s.Acceleration == 1f);
        // Phase 2 also spans the whole wheel drag, so only its first frame marks the distance at
        // which the pedal was let go.
        float driven = In(2).First().Forward - held.First().Forward;
        Assert.True(driven > 5f, $"the car moved {driven:0.0} m forward while the pedal was held");

        var turned = In(3);
        Assert.True(turned.Length > 5, $"{turned.Length} frames with the wheel held turned");
        var last = turned[^1];
        Assert.InRange(last.WheelAngle, 60f, 120f);            // a quarter turn counter-clockwise
        Assert.True(last.Steering < -0.3f, $"steering {last.Steering} while the wheel is turned left");

        var released = In(4);
        Assert.True(released.Length > 10, $"{released.Length} frames after letting go");
        // Compared to one decimal, so 0.04 degrees still passes; the steering below is compared to
        // two.
        Assert.Equal(0f, released[^1].WheelAngle, 1);          // swung back to the middle
        Assert.Equal(0f, released[^1].Steering, 2);
        output.WriteLine($"driven {driven:0.0} m; wheel held at {last.WheelAngle:0} degrees, steering {last.Steering:0.00}; {samples.Count} frames");
    }

    /// <summary>The finger's script: 1 pedal held, 2 wheel taken, 3 wheel turned a quarter counter-clockwise and held, 4 let go.</summary>
    private static void Drive(string xdotool, (Vector2 Pedal, Vector2 Wheel) at, Action<int> phase)
    {
        // The search waits for a window with exactly this title and prints one id per line, of
        // which the first is used.
        string window = Run(xdotool, "search", "--sync", "--name", $"^{WindowHost.Title}$").Trim().Split('\n')[0];
        // Focusing is retried every 100 ms and gives up on the 52nd failure, after at least 5.1
        // seconds.
        for (int attempt = 0; !TryRun(xdotool, "windowfocus", "--sync", window); attempt++)
        {
            if (attempt > 50)
                throw new InvalidOperationException("the game window never became focusable");
            Thread.Sleep(100);
        }
        void Move(Vector2 p) => Run(xdotool, "mousemove", "--window", window, ((int)p.X).ToString(), ((int)p.Y).ToString());

        Thread.Sleep(1500); // the car has settled and its engine started
        Move(at.Pedal);
        Thread.Sleep(200);
        phase(1);
        Run(xdotool, "mousedown", "1");
        Thread.Sleep(3000);
        Run(xdotool, "mouseup", "1");
        phase(2);

        // Take the wheel on the right of its rim and turn it up and over to the top, in steps a frame can follow.
        const float grip = 110f;
        // Angles run counter-clockwise from the right, and the sine is negated because window Y
        // grows downwards: 0 gives (+110, 0) from the centre, 90 gives (0, -110), the top.
        Vector2 Rim(float degrees) => at.Wheel + grip * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), -MathF.Sin(degrees * MathF.PI / 180f));
        Move(Rim(0f));
        Thread.Sleep(200);
        Run(xdotool, "mousedown", "1");
        Thread.Sleep(200);
        for (float a = 10f; a <= 90f; a += 10f)
        {
            Move(Rim(a));
            Thread.Sleep(80);
        }
        Thread.Sleep(300);
        // Set only after the pause, so phase 3 samples show the wheel held rather than still
        // turning.
        phase(3);
        Thread.Sleep(800);
        Run(xdotool, "mouseup", "1");
        phase(4);
        Thread.Sleep(2500);
    }

    /// <summary>
    /// Takes the first match in PATH order, or null when PATH is unset or holds none.
    /// </summary>
    private static string? FindXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Reports failure as false, for polling, where Run throws with the program's error text. Both
    /// drain the output before waiting, since a child blocked on a full pipe would not exit.
    /// </summary>
    private static bool TryRun(string program, params string[] args)
    {
        using var p = Start(program, args);
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000))
            p.Kill();
        return p.ExitCode == 0;
    }

    private static string Run(string program, params string[] args)
    {
        using var p = Start(program, args);
        string text = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000))
            p.Kill();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
        return text;
    }

    /// <summary>
    /// Arguments go in one by one without a shell, so spaces or pattern characters in a window
    /// title need no quoting.
    /// </summary>
    private static Process Start(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}

/// <summary>Opens the game's window in this process; raylib has one window per process, so such tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TouchWindowCollection
{
    /// <summary>
    /// A constant because both collection attributes need a compile-time value.
    /// </summary>
    public const string Name = "Game window in the test process";
}
