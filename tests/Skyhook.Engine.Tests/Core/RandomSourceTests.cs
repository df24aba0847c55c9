/*
 * Tests the seeded generator: its ranges, its replay from a seed and its rough evenness. Seeds are
 * fixed, so the statistical checks give the same outcome on each run. Float scaling is tested
 * through the static Scale, which takes the unit value directly and so can be given the extreme
 * draw.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void ValueIsHalfOpenZeroToOne()
    {
        var r = new RandomSource(7);
        float min = 1f, max = 0f;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Value;
            // 0.99999994 is the largest float below 1, so this bound excludes 1 itself.
            Assert.InRange(v, 0f, 0.99999994f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(min < 0.001f && max > 0.999f, $"draws span {min}..{max}");
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(-3f, 3f)]
    [InlineData(1000f, 1000.5f)]
    public void FloatRangeNeverReachesItsTopEvenWhenRoundingWould(float min, float max)
    {
        // This is 1 - 2^-24, the largest float below 1. For 1..2 the exact result lies halfway
        // between 2 and the float below it and would round to 2, so Scale has to hold it under the
        // top.
        const float largestUnit = 16777215f / 16777216f;
        float top = RandomSource.Scale(min, max, largestUnit);
        Assert.True(top < max);
        // ...yet it comes as close as the floats allow: within one part in a million of the span.
        Assert.True(max - top <= (max - min) * 1e-6f + MathF.BitIncrement(MathF.Abs(max)) - MathF.Abs(max), $"top {top} of {max}");
        Assert.Equal(min, RandomSource.Scale(min, max, 0f));
        Assert.Equal((min + max) / 2f, RandomSource.Scale(min, max, 0.5f), 5);
        Assert.Equal(min + 0.25f * (max - min), RandomSource.Scale(min, max, 0.25f), 5);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(70, 150)]
    public void IntRangeHitsEveryValueAndExcludesTheTop(int min, int max)
    {
        var r = new RandomSource(99);
        var seen = new HashSet<int>();
        // The widest case has 80 values, about 250 draws for each, so a missing value points to a
        // real gap.
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// An empty or reversed range returns min and does not throw.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void EmptyIntRangeGivesItsBottom(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void FullIntRangeStaysInRange()
    {
        var r = new RandomSource(3);
        // The width here is 2^32 - 1, which overflows an int if computed as one.
        for (int i = 0; i < 1000; i++)
            Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void SameSeedReplaysAndReseedRestarts()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray matters: a lazy query would draw new numbers each time it was enumerated.
        var first = Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 16).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 16).Select(_ => c.NextUInt()).ToArray());
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray());
    }

    [Fact]
    public void CoinFlipComesUpBothWaysAboutEvenly()
    {
        var r = new RandomSource(5);
        int heads = Enumerable.Range(0, 10_000).Count(_ => r.CoinFlip);
        // The standard deviation for 10,000 flips is 50, so the band is six deviations wide on
        // each side.
        Assert.InRange(heads, 4700, 5300);
    }
}
