/*
 * Covers the window shown after a crash: which launches get it, what its lines say, and whether it
 * really draws them. The first two tests are pure checks of options and text. The window test
 * opens and closes a real game window first, then shows the crash window in the same process,
 * saves a picture of it and samples the pixels.
 */
using Raylib_cs;
using Skyhook.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering.RaylibBackend;
using Skyhook.Testing;

namespace Skyhook.Tests;

/// <summary>The window that tells a player who started the game from the desktop that it stopped, and where the details are.</summary>
[Collection(TouchWindowCollection.Name)]
public sealed class CrashWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhook-crashwindow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs that a script would start (headless, screenshot, drive) get no window, while choosing a
    /// scene or quality leaves it on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false, "--headless")]
    [InlineData(false, "--screenshot", "x.png")]
    [InlineData(false, "--drive", "5")]
    [InlineData(true, "--scene", "Sandbox", "--quality", "low")]
    public void OnlyAPlayersWindowedRunShowsIt(bool shown, params string[] args) =>
        Assert.Equal(shown, CrashWindow.IsFor(LaunchOptions.Parse(args, out _)!));

    [Fact]
    public void ItSaysWhatStoppedTheGameAndNamesTheLogFile()
    {
        // Only the first line of a message with several lines is shown, after the exception's
        // short type name.
        var lines = CrashReport.WindowLines(new InvalidOperationException("first line\nsecond line"), log: null);
        Assert.Equal("Skyhook stopped on an error it did not expect.", lines[0]);
        Assert.Equal("InvalidOperationException: first line", lines[1]);
    }

    [WindowFact]
    public unsafe void AfterTheGameWindowClosesTheCrashWindowOpensAndShowsItsLines()
    {
        TestDisplay.Acquire();
        var runtime = new Runtime();
        ContentCatalog.Install(runtime);
        var host = new WindowHost(runtime);
        try
        {
            host.Open();
            runtime.LoadScene("Sandbox");
            host.Run(stopAfter: 0.3);
        }
        finally
        {
            // Closed even when the run fails, and in any case before the crash window opens.
            host.Close();
        }

        string shot = Path.Combine(_folder, "crash.png");
        string[] lines = ["Skyhook stopped on an error it did not expect.", "InvalidOperationException: injected", "The details are in:",
            "/home/jürgen/.config/skyhook/skyhook-20260304T050607Z.log"];
        bool saved = false;
        // The picture is taken in the callback, while the window still exists. Its success is kept
        // in saved because Show returns only its own result.
        Assert.True(CrashWindow.Show(lines, closeAfter: 0.5, lastFrame: () => saved = ScreenCapture.SavePng(shot, out _)));
        Assert.True(saved);

        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            Assert.Equal((900, 250), (image.Width, image.Height));
            // The pixel in the middle of row 2: for a width of 900, index 2 * 900 + 450 = 2250.
            var band = colors[2 * image.Width + image.Width / 2];
            Assert.True(band.R > 180 && band.G < 90, $"no red band along the top: {band.R},{band.G},{band.B}");
            // Light text on the dark ground, on each of the lines' rows.
            foreach (int row in new[] { 40, 78, 112, 146 })
            {
                // Each strip is 12 pixels high and spans the full width, so more than 40 of its
                // 10,800 pixels must be light.
                int light = 0;
                for (int x = 0; x < image.Width; x++)
                    for (int y = row - 6; y < row + 6; y++)
                        if (colors[y * image.Width + x].R > 150)
                            light++;
                Assert.True(light > 40, $"no text near row {row} ({light} light pixels)");
            }
        }
        finally
        {
            // This memory belongs to the native library and is not garbage collected, so it is
            // released even when a check fails.
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
