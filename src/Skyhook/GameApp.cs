using System.Globalization;
using Skyhook.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Storage;

namespace Skyhook;

/// <summary>The executable's whole life: options, runtime, content, the loop, shutdown.</summary>
public static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Game time a headless run lasts when neither --seconds nor --frames is given, s.</summary>
    public const double DefaultHeadlessSeconds = 5.0;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"skyhook: {error}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        var runtime = new Runtime();
        runtime.Log.EchoToConsole = true;
        runtime.Application.IsMobilePlatform = options.Touch;
        ContentCatalog.Install(runtime);

        string scene = options.Scene ?? runtime.Scenes.NameAt(0);
        if (!runtime.Scenes.Contains(scene))
        {
            stderr.WriteLine($"skyhook: there is no scene named \"{scene}\". Scenes: {string.Join(", ", runtime.Scenes.Names)}.");
            return ExitUsage;
        }

        // Opened only once the options and scene are known good, so a mistyped command never touches
        // the saved state; every way of running the game (window or headless) goes through here.
        runtime.UseStore(KeyValueStore.Open(options.StatePath ?? StatePaths.DefaultStateFile(), runtime.Log));

        if (!options.Headless)
        {
            stderr.WriteLine("skyhook: the game window is not built yet; run with --headless.");
            return ExitFailure;
        }

        try
        {
            runtime.LoadScene(scene);
            var host = new HeadlessHost(runtime);
            if (options.Frames is { } frames)
                host.RunFrames(frames);
            else
                host.RunSeconds(options.Seconds ?? DefaultHeadlessSeconds);
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Ran {0} frames ({1:0.00} s of game time) in scene \"{2}\".",
                runtime.Time.FrameNumber - 1, runtime.Time.FrameTime, runtime.ActiveScene.Name));
            return ExitOk;
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
