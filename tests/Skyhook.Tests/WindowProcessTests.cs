/*
 * Starts the game as a separate process and judges it by exit code, output and the screenshot it
 * leaves. One test takes the display variables away and expects a refusal; the other needs a
 * display and inspects the saved image's pixels. Each test has its own temporary folder for state
 * and screenshots, deleted in Dispose.
 */
using Raylib_cs;
using Skyhook.Testing;

namespace Skyhook.Tests;

/// <summary>The game's window as a user starts it: no display, and a screenshot run.</summary>
public sealed class WindowProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-window-" + Guid.NewGuid().ToString("N"));

    public WindowProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void WithoutADisplayTheGameExplainsItselfSuggestsHeadlessAndExitsWithThree()
    {
        var run = GameProcess.RunWithEnvironment(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--state", Path.Combine(_folder, "state.json"));

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}: {run.Output}");
        Assert.Contains("cannot open the game window", run.Output);
        Assert.Contains("--headless", run.Output);
    }

    [WindowFact]
    public unsafe void AScreenshotRunSavesALitSceneWhereItWasToldAndExits()
    {
        string display = TestDisplay.Acquire();
        string shot = Path.Combine(_folder, "shots", "sandbox.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        var run = GameProcess.RunWithEnvironment(
            new Dictionary<string, string?> { ["DISPLAY"] = display },
            "--screenshot", shot, "--after", "0.5", "--state", Path.Combine(_folder, "state.json"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}");
        Assert.True(File.Exists(shot), run.Output);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // This is a native buffer the garbage collector does not know, so it and the image are
            // released in finally blocks even when an assertion throws.
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var distinct = new HashSet<int>();
                // Every seventh pixel is enough: 1280 x 720 gives 921,600 pixels and 131,658
                // samples. Red, green and blue are packed into one integer, so alpha does not add
                // shades.
                for (int i = 0; i < image.Width * image.Height; i += 7)
                    distinct.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
                // A lit, shadowed, fogged world has many shades; a flat clear colour or a bare mesh has few.
                Assert.True(distinct.Count > 200, $"only {distinct.Count} distinct colours in the screenshot");
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
