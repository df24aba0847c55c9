/*
 * Runs the game as a separate process on a scripted drive and judges it from outside. The window
 * test reads the saved screenshots: it finds the car by its red paint, checks that it stays near
 * the middle, and compares each picture with the one before to see that the ground moves. The
 * headless test has no pictures and relies on the distance the game prints.
 */
using Raylib_cs;
using Skyhook.Testing;

namespace Skyhook.Tests;

/// <summary>The scripted drive on the test track in a real window: what the player camera shows.</summary>
public sealed class DriveWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhook-drive-" + Guid.NewGuid().ToString("N"));

    public DriveWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public unsafe void WhileDrivingTheCarStaysInTheMiddleThirdAndTheGroundMoves()
    {
        string display = TestDisplay.Acquire();
        string shots = Path.Combine(_folder, "shots");
        // The game is a process of its own, so it is told through its environment which display to
        // draw on.
        var run = GameProcess.RunWithEnvironment(
            new Dictionary<string, string?> { ["DISPLAY"] = display },
            "--scene", "TestTrack", "--drive", "6", "--shots", shots, "--quality", "medium", "--state", Path.Combine(_folder, "state.json"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}");
        Assert.Contains("Frame time mean", run.Output);
        // Shots come a second of game time apart, however fast the display draws: a loaded machine
        // shows fewer of them, never ones too close together to have moved.
        var files = Directory.GetFiles(shots, "drive-*.png").Order().ToArray();
        Assert.Contains($"Saved {files.Length} screenshots", run.Output);
        Assert.True(files.Length >= 2, $"{files.Length} screenshots: {run.Output}");

        // Pixels of the preceding screenshot; null for the first one, which has nothing to be
        // compared with.
        byte[]? previous = null;
        foreach (var file in files)
        {
            var image = Raylib.LoadImage(file);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    int w = image.Width, h = image.Height;
                    var pixels = new byte[w * h * 3];
                    // Sum of the red pixels' columns and their number. The sum is a long because
                    // it grows with both the width and the count of pixels.
                    long redX = 0, red = 0;
                    for (int i = 0; i < w * h; i++)
                    {
                        var c = colors[i];
                        pixels[i * 3] = c.R;
                        pixels[i * 3 + 1] = c.G;
                        pixels[i * 3 + 2] = c.B;
                        // The car's paint: strongly red, unlike sky, grass, road and barriers.
                        if (c.R > 170 && c.G < 90 && c.B < 90)
                        {
                            // Pixels lie row by row, so the remainder is the column: with a width
                            // of 1280, pixel 3000 is in column 440.
                            redX += i % w;
                            red++;
                        }
                    }
                    // Also guards the division below, which would give NaN without any red pixel.
                    Assert.True(red > 2000, $"{Path.GetFileName(file)}: the car is hardly visible ({red} red pixels)");
                    double x = redX / (double)red;
                    // The mean column of the red pixels stands for the car's position; at a width
                    // of 1200 it must lie between 400 and 800.
                    Assert.InRange(x, w / 3.0, w * 2 / 3.0);
                    if (previous is not null)
                        Assert.True(ChangedShare(previous, pixels, w, h) > 0.01, $"{Path.GetFileName(file)}: the ground did not move");
                    previous = pixels;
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

    // Share of pixels in the lower half (ground, road, car) that changed noticeably between two frames.
    private static double ChangedShare(byte[] a, byte[] b, int w, int h)
    {
        // Both arrays must hold w * h pixels of three bytes. Every second row and column is
        // sampled, about a quarter of the lower half.
        int changed = 0, total = 0;
        for (int y = h / 2; y < h; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                int i = (y * w + x) * 3;
                int d = Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
                // The three channel differences are added up, so (100, 100, 100) against (112,
                // 110, 108) gives exactly 30 and does not count as changed.
                if (d > 30)
                    changed++;
                total++;
            }
        return changed / (double)total;
    }
}

/// <summary>The scripted drive without a window.</summary>
public sealed class HeadlessDriveTests
{
    [Fact]
    public void AScriptedDriveOnTheTestTrackCoversGround()
    {
        string state = Path.Combine(Path.GetTempPath(), $"skyhook-drive-{Guid.NewGuid():N}.json");
        try
        {
            var run = GameProcess.Run("--headless", "--scene", "TestTrack", "--drive", "8", "--state", state);
            Assert.True(run.ExitCode == 0, run.Output);
            var match = System.Text.RegularExpressions.Regex.Match(run.Output, @"Drove 8\.0 s: (\d+) m from the start");
            Assert.True(match.Success, run.Output);
            // The printed distance is measured from the start, so driving in circles would not
            // pass.
            Assert.True(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 100, run.Output);
            // Leaves out the first letter to match both "Error" and "error".
            Assert.DoesNotContain("rror", run.Output);
        }
        finally
        {
            // Does not throw when the game never wrote the file, so a failed check above stays the
            // reported one.
            File.Delete(state);
        }
    }
}
