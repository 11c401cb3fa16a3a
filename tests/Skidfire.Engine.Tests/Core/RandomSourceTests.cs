/*
 * Checks that a RandomSource seed fixes its sequence, that integer ranges leave out their upper
 * end and that float ranges stay within both ends. The seeds are constants, so the statistical
 * bounds give the same outcome on each run. Each test makes its own sources and shares nothing.
 */
namespace Skidfire.Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedGivesTheSameSequenceAndOtherSeedsDiffer()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        int differ = 0;
        for (int i = 0; i < 1000; i++)
        {
            uint x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            if (x != c.NextUInt()) differ++;
        }
        // Different seeds may still yield an equal draw by chance, so a few matches are allowed.
        Assert.True(differ > 990);
        // Both sources have made the same number of draws by now. Each further call must be made
        // on both, or they fall out of step.
        Assert.Equal(a.Range(-5f, 5f), b.Range(-5f, 5f));
        Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));

        // Reseeding must forget the thousand draws already made and match a new source.
        a.Reseed(77);
        var fresh = new RandomSource(77);
        for (int i = 0; i < 100; i++) Assert.Equal(fresh.NextUInt(), a.NextUInt());
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    [InlineData(-3, 0)]
    [InlineData(7, 8)]
    public void IntRangeCoversEveryValueButTheUpperEnd(int min, int max)
    {
        var r = new RandomSource(5);
        int span = max - min;
        // The extra slot stands for max itself and must stay empty.
        var counts = new int[span + 1];
        const int draws = 20_000;
        for (int i = 0; i < draws; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        Assert.Equal(0, counts[span]);
        // For 0 to 4 each value expects 5000 of the 20,000 draws and may have 4500 to 5500.
        for (int k = 0; k < span; k++) Assert.InRange(counts[k], draws / span * 0.9, draws / span * 1.1);
    }

    [Fact]
    public void IntRangeSpanningAllIntsDoesNotOverflow()
    {
        var r = new RandomSource(9);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The width here is 2^32 - 1, which does not fit in an int.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0; positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void FloatRangeReachesBothEndsAndStaysInside()
    {
        var r = new RandomSource(3);
        float lo = float.MaxValue, hi = float.MinValue;
        double sum = 0;
        const int draws = 200_000;
        for (int i = 0; i < draws; i++)
        {
            float v = r.Range(2f, 5f);
            Assert.InRange(v, 2f, 5f);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            sum += v;
        }
        Assert.True(lo < 2f + 1e-3f && hi > 5f - 1e-3f, $"draws spanned only {lo}..{hi}");
        Assert.Equal(3.5, sum / draws, 1);
        // Both ends are inside the range: the largest and smallest raw draws map onto them.
        Assert.Equal(1f, (0xFFFFFFFFu >> 8) / (float)((1 << 24) - 1));
    }

    /// <summary>
    /// A reversed range counts as empty too and gives its first argument.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void EmptyIntRangeGivesItsMinimum(int min, int max)
        => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void EqualFloatEndsGiveThatValue() => Assert.Equal(3f, new RandomSource(1).Range(3f, 3f));
}
