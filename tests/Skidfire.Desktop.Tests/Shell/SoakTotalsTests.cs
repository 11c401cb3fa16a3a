using Skidfire.Desktop.Shell;
using Skidfire.Game.AI;

namespace Skidfire.Desktop.Tests.Shell;

public sealed class SoakTotalsTests
{
    private static MatchSoak.MatchFigures Match(int n, long memory)
        => new(n, [], 0, 0, 0, 0, [], 100, 50, memory, 200, 1, true, 0, 0, 0, 0);

    [Fact]
    public void MemoryIsMeasuredFromTheBaselineMatchOnWithTheMatchesOfItsExtremesAndTheLastReading()
    {
        var totals = new SoakTotals();
        // Pools and caches still growing before the baseline match do not count against it.
        long[] memory = [50, 90, 95, 99, 99, 99, 99, 99, 99, 100, 104, 97, 101];
        for (int i = 0; i < memory.Length; i++) totals.Add(Match(i + 1, memory[i] * 1000));

        Assert.Equal((SoakTotals.MemoryBaselineMatch, 100_000L), (totals.MemoryBaselineOf, totals.MemoryBaseline));
        Assert.Equal((97_000L, 12), (totals.MemoryMin, totals.MemoryMinAt));
        Assert.Equal((104_000L, 11), (totals.MemoryMax, totals.MemoryMaxAt));
        Assert.Equal((101_000L, 13), (totals.MemoryLast, totals.MemoryLastAt));
        Assert.Equal(-0.03, totals.MemorySpread.low, 9);
        Assert.Equal(0.04, totals.MemorySpread.high, 9);
        Assert.Equal(0.01, totals.MemoryGrowth, 9);
    }

    [Fact]
    public void ASoakShorterThanTheBaselineMatchMeasuresFromItsFirst()
    {
        var totals = new SoakTotals();
        totals.Add(Match(1, 100));
        totals.Add(Match(2, 120));
        Assert.Equal((1, 100L), (totals.MemoryBaselineOf, totals.MemoryBaseline));
        Assert.Equal(0.2, totals.MemorySpread.high, 9);
        Assert.Equal((120L, 2), (totals.MemoryLast, totals.MemoryLastAt));
    }
}
