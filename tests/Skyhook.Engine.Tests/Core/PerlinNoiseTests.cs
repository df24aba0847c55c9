/*
 * Checks PerlinNoise.Sample by its statistics and continuity rather than against stored values.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class PerlinNoiseTests
{
    [Fact]
    public void SpansAboutZeroToOneAndIsCentredOnAHalf()
    {
        float min = 1f, max = 0f;
        double sum = 0;
        int n = 0;
        // The uneven steps land at varying places inside the unit cells; whole-number steps would
        // keep hitting lattice points, where the noise is flat at one half.
        for (float x = -20f; x < 20f; x += 0.137f)
            for (float y = -20f; y < 20f; y += 0.171f)
            {
                float v = PerlinNoise.Sample(x, y);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                sum += v;
                n++;
            }
        Assert.True(min < 0.2f && max > 0.8f, $"noise spans only {min}..{max}");
        Assert.Equal(0.5, sum / n, 0.05);
    }

    [Fact]
    public void IsSmoothAndRepeatable()
    {
        for (float x = 0.05f; x < 5f; x += 0.31f)
        {
            float a = PerlinNoise.Sample(x, 1.7f * x);
            // Repeatability is exact: the same input gives the same float.
            Assert.Equal(a, PerlinNoise.Sample(x, 1.7f * x));
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, 1.7f * x) - a) < 0.01f);
        }
        // At whole coordinates, negative ones included, the value is exactly 0.5.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f));
    }
}
