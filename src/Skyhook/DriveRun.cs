using System.Diagnostics;
using System.Globalization;
using Skyhook.Content.Levels;
using Skyhook.Content.Scenes;
using Skyhook.Game.GameFlow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering.RaylibBackend;
using Skyhook.Game.AI;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook;

/// <summary>
/// "--drive N": the player's car laps the test track on scripted arrow keys (and the reset key when
/// it is stuck) for N seconds (with "--drive-script sounds", it plays the car's sounds through
/// instead); in a scene with a racing line (an AI path with a tuning of its own) an AI driver
/// drives it round that line, and a car its own AI driver drives is watched as it is. In the
/// window it prints the frame times (mean and 99th percentile) and the share of a frame spent
/// outside drawing, and with "--shots DIR" saves one screenshot per second of game time.
/// </summary>
internal sealed class DriveRun
{
    private readonly Runtime _runtime;
    private readonly CarController _car;
    private readonly double _seconds;
    private readonly FrameClock _clock;

    private DriveRun(Runtime runtime, CarController car, double seconds)
    {
        _runtime = runtime;
        _car = car;
        _seconds = seconds;
        _clock = new FrameClock((int)(seconds * 400) + 64);
    }

    /// <summary>Puts the scripted driver in charge of the input (or a pilot on the level's line); null (after saying why) when the scene has no player car.</summary>
    public static DriveRun? Start(Runtime runtime, double seconds, TextWriter stderr, string? script = null)
    {
        // In the gameplay scene a pilot drives the level's course instead.
        if (GameManager.instance is { } game && game.Runtime == runtime)
        {
            int selected = runtime.Store.GetInt(StoredKeys.SelectedCar);
            if (LevelPilot.TakeOver(game) is null || (uint)selected >= (uint)game._cars.Length)
            {
                stderr.WriteLine("skyhook: --drive found no level to drive in the gameplay scene.");
                return null;
            }
            return new DriveRun(runtime, game._cars[selected], seconds);
        }
        var player = PlayerController.Instance;
        // A scene controller binds the player before its first frame; its car is known already.
        if ((player?.Car ?? player?.TargetVehicle ?? GameController.Instance?.PlayerCar1) is not CarController car)
        {
            stderr.WriteLine($"skyhook: --drive needs a scene with a player car; \"{runtime.ActiveScene.Name}\" has none.");
            return null;
        }
        bool lap = script is null or "lap";
        if (lap && car.GetComponent<BaseAIControl>() is not null)
        {
            // The scene starts on a car its own AI driver drives: it is watched as it is.
        }
        else if (lap && AIPath.FirstPath is { AIConfigAsset: not null })
            car.Object.AddComponent<RaceAIControl>(); // takes the path and its tuning
        else
        {
            IDrivingScript driver = script == "sounds" ? new TestTrackSoundDriver() : new TestTrackAutoDriver();
            runtime.Input.Backend = new AutoDriveInput(car, driver);
        }
        return new DriveRun(runtime, car, seconds);
    }

    public void RunHeadless(TextWriter stdout)
    {
        var start = _car.Node.Position;
        var host = new Engine.Platform.HeadlessHost(_runtime);
        host.RunSeconds(_seconds);
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Drove {0:0.0} s: {1:0} m from the start, now at {2:0} km/h.",
            _runtime.Time.FrameTime, (_car.Node.Position - start).Length(), _car.CurrentSpeed * 3.6f));
    }

    public int RunWindowed(WindowHost host, string? shotsFolder, TextWriter stdout, TextWriter stderr)
    {
        var poses = _runtime.AddSystem(new DrawnPoseCounter(_car));
        _runtime.AddSystem(new RenderPhaseMark(_clock, start: true));
        _runtime.AddSystem(new RenderPhaseMark(_clock, start: false));
        host.BeforeFrame.Insert(0, _clock.FrameStart);
        host.DrawOverlay.Insert(0, _clock.SimulationDone);
        int shotsTaken = 0, shotsFailed = 0;
        if (shotsFolder is not null)
        {
            Directory.CreateDirectory(shotsFolder);
            host.DrawOverlay.Add(() =>
            {
                // One per second of game time: a loaded machine that draws slowly takes fewer, each a
                // second's drive after the last, instead of more of them closer together.
                if (_runtime.Time.FrameTime < shotsTaken + 1)
                    return;
                shotsTaken++;
                string path = Path.Combine(shotsFolder, string.Format(CultureInfo.InvariantCulture, "drive-{0:00}.png", shotsTaken));
                if (!ScreenCapture.SavePng(path, out _))
                    shotsFailed++;
            });
        }
        host.Run(stopAfter: _seconds);
        stdout.WriteLine(_clock.Summary(host.FramesShown));
        stdout.WriteLine(poses.Summary());
        if (shotsFolder is not null)
            stdout.WriteLine($"Saved {shotsTaken - shotsFailed} screenshots to {Path.GetFullPath(shotsFolder)}.");
        if (shotsFailed > 0)
        {
            stderr.WriteLine($"skyhook: {shotsFailed} screenshots could not be saved.");
            return GameApp.ExitFailure;
        }
        return GameApp.ExitOk;
    }

    /// <summary>Holds the keys the scripted driver asks for (arrows and the handbrake), read fresh at every poll.</summary>
    private sealed class AutoDriveInput(CarController car, IDrivingScript driver) : IInputBackend
    {
        public void Poll(InputFeed feed)
        {
            var keys = car.IsAlive ? driver.Decide(car.Node.Position, car.Node.Forward, car.CurrentSpeed, car.Time.UnscaledDeltaTime) : default;
            feed.SetKey(KeyCode.UpArrow, keys.Throttle);
            feed.SetKey(KeyCode.DownArrow, keys.Brake);
            feed.SetKey(KeyCode.LeftArrow, keys.Left);
            feed.SetKey(KeyCode.RightArrow, keys.Right);
            feed.SetKey(KeyCode.Space, keys.HandBrake);
            feed.SetKey(KeyCode.R, keys.Reset);
        }

        public void ApplyCursor(CursorLockMode mode, bool visible)
        {
        }
    }

    /// <summary>Counts the frames that draw the moving car exactly where the frame before drew it (a visible judder).</summary>
    private sealed class DrawnPoseCounter(CarController car) : IRuntimeSystem
    {
        private const float MovingSpeed = 1f; // m/s; slower than this a repeated pose is not seen
        private System.Numerics.Vector3 _lastPosition = new(float.NaN);
        private System.Numerics.Quaternion _lastRotation;
        private int _moving, _repeated;

        public int Order => -2;

        public void Render()
        {
            if (!car.IsAlive)
                return;
            var position = car.Node.Position;
            var rotation = car.Node.Rotation;
            if (car.CurrentSpeed > MovingSpeed)
            {
                _moving++;
                if (position == _lastPosition && rotation == _lastRotation)
                    _repeated++;
            }
            _lastPosition = position;
            _lastRotation = rotation;
        }

        public string Summary() => string.Format(CultureInfo.InvariantCulture,
            "Car drawn at the pose of the frame before in {0} of {1} frames at speed.", _repeated, _moving);
    }

    /// <summary>Stamps the start and the end of the render phase (the systems just before and after the 3D pass).</summary>
    private sealed class RenderPhaseMark(FrameClock clock, bool start) : IRuntimeSystem
    {
        public int Order => start ? -1 : 1;

        public void Render()
        {
            if (start)
                clock.RenderStart();
            else
                clock.RenderDone();
        }
    }

    /// <summary>Per-frame wall time and the time of each frame spent outside drawing, in buffers made once.</summary>
    private sealed class FrameClock(int capacity)
    {
        private readonly double[] _frames = new double[capacity];
        private readonly double[] _game = new double[capacity];
        private readonly double[] _draw = new double[capacity];
        private int _count;
        private long _frameStart = -1, _renderStart;
        private double _renderTicks;

        public void FrameStart()
        {
            long now = Stopwatch.GetTimestamp();
            if (_frameStart >= 0 && _count < _frames.Length)
                _frames[_count] = Milliseconds(now - _frameStart);
            _frameStart = now;
            _renderTicks = 0;
        }

        public void RenderStart() => _renderStart = Stopwatch.GetTimestamp();

        public void RenderDone() => _renderTicks += Stopwatch.GetTimestamp() - _renderStart;

        public void SimulationDone()
        {
            if (_count >= _game.Length)
                return;
            _game[_count] = Milliseconds(Stopwatch.GetTimestamp() - _frameStart - (long)_renderTicks);
            _draw[_count] = Milliseconds((long)_renderTicks);
            _count++;
        }

        public string Summary(long framesShown)
        {
            // The first second warms up (shader compile, first uploads, tiering); it is left out.
            int skip = Math.Min(_count / 4, 60);
            var frames = _frames[skip..Math.Max(skip, _count - 1)];
            var game = _game[skip..Math.Max(skip, _count - 1)];
            double draw = _draw[skip..Math.Max(skip, _count - 1)].Average();
            if (frames.Length == 0)
                return "No frames were measured.";
            Array.Sort(frames);
            Array.Sort(game);
            return string.Format(CultureInfo.InvariantCulture,
                "Frames: {0} shown, {1} measured. Frame time mean {2:0.00} ms, 99th percentile {3:0.00} ms ({4:0.0} fps). " +
                "Game code outside drawing: mean {5:0.00} ms, 99th percentile {6:0.00} ms. Issuing the 3D draw: mean {7:0.00} ms.",
                framesShown, frames.Length, frames.Average(), Percentile(frames, 0.99), 1000.0 / frames.Average(),
                game.Average(), Percentile(game, 0.99), draw);
        }

        private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

        private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }
}
