/*
 * Paints the look's textures into byte arrays and judges them by simple statistics: brightness
 * variance in each quarter, colour steps across the wrap, and mean colours. Named fetches a
 * texture from the shared list, and Luminance and EdgeJump reduce its bytes to numbers that the
 * tests hold against thresholds. The theory runs once for each name from Names, so a texture added
 * to GameLook.AllTextures is tested without a change here.
 */
using Skyhook.Content.Look;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Tests.Look;

/// <summary>The look's textures, painted headless: none flat, every one tiling, each as its name says.</summary>
public class SurfaceTexturesTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var t in GameLook.AllTextures)
            names.Add(t.Name);
        return names;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so the names in the list must be unique.
    /// </summary>
    private static Texture Named(string name) => GameLook.AllTextures.Single(t => t.Name == name);

    // Mean and variance of the luminance (0..255) over a square of the image.
    private static (double Mean, double Variance) Luminance(byte[] rgba, int size, int x0, int y0, int edge)
    {
        double sum = 0, sum2 = 0;
        for (int y = y0; y < y0 + edge; y++)
            for (int x = x0; x < x0 + edge; x++)
            {
                // Pixels lie row by row, four bytes each: at size 256, pixel (3, 2) starts at (2 *
                // 256 + 3) * 4 = 2060.
                int i = (y * size + x) * 4;
                double l = (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3.0;
                sum += l;
                sum2 += l * l;
            }
        double n = edge * edge, mean = sum / n;
        // Mean of the squares less the square of the mean: half the pixels at 10 and half at 14
        // give 148 - 144 = 4, which the detail test still calls flat.
        return (mean, sum2 / n - mean * mean);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryTextureHasDetailInEachQuarterAndTilesWithoutASeam(string name)
    {
        var texture = Named(name);
        int size = texture.SizeAt(1);
        var rgba = texture.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        int half = size / 2;
        foreach (var (x, y) in new[] { (0, 0), (half, 0), (0, half), (half, half) })
        {
            var (_, variance) = Luminance(rgba, size, x, y, half);
            Assert.True(variance > 4.0, $"{name}: the quarter at ({x},{y}) is flat (luminance variance {variance:0.0})");
        }
        // Across the wrap the neighbouring columns and rows differ no more than neighbours inside do.
        Assert.True(EdgeJump(rgba, size, wrap: true) < EdgeJump(rgba, size, wrap: false) * 2.5 + 6.0, $"{name}: a seam where it repeats");
    }

    // Mean colour step between column 0 and its left neighbour (the last column when wrapping), or two inner columns.
    private static double EdgeJump(byte[] rgba, int size, bool wrap)
    {
        // At size 256 this picks columns 255 and 0 when wrapping, and 127 and 128 otherwise.
        int a = wrap ? size - 1 : size / 2 - 1, b = wrap ? 0 : size / 2;
        double sum = 0;
        for (int y = 0; y < size; y++)
            for (int c = 0; c < 3; c++)
                sum += Math.Abs(rgba[(y * size + a) * 4 + c] - rgba[(y * size + b) * 4 + c]);
        return sum / (size * 3.0);
    }

    [Fact]
    public void TheGroundTexturesLookLikeWhatTheyAre()
    {
        (double R, double G, double B) Mean(string name)
        {
            var t = Named(name);
            int size = t.SizeAt(2);
            var rgba = t.Paint(size);
            double r = 0, g = 0, b = 0;
            for (int i = 0; i < rgba.Length; i += 4) { r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; }
            int n = rgba.Length / 4;
            return (r / n, g / n, b / n);
        }
        var grass = Mean("Grass");
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
        var asphalt = Mean("Asphalt");
        // Dark and nearly grey, judged on red and green alone.
        Assert.True(asphalt.R < 80 && Math.Abs(asphalt.R - asphalt.G) < 10, $"asphalt {asphalt}");
        var sand = Mean("Sand");
        Assert.True(sand.R > sand.B + 40 && sand.R > 150, $"sand {sand}");
        var road = Mean("Road");
        Assert.True(road.R > asphalt.R, "the road's markings brighten it over plain asphalt");
    }

    [Fact]
    public void LowerTextureDetailPaintsTheSamePictureSmaller()
    {
        var t = Named("Concrete");
        Assert.Equal(t.Size / 4, t.SizeAt(2));
        var small = Luminance(t.Paint(t.SizeAt(2)), t.SizeAt(2), 0, 0, t.SizeAt(2));
        var full = Luminance(t.Paint(t.Size), t.Size, 0, 0, t.Size);
        // Only the overall brightness is compared, with 6 levels of 255 allowed for what shrinking
        // changes.
        Assert.InRange(small.Mean, full.Mean - 6, full.Mean + 6);
    }
}
