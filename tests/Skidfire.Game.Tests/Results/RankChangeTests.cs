using Skidfire.Engine;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

public class RankChangeTests
{
    private static (List<KeyValuePair<Entity, int>> sorted, Dictionary<Entity, string> names) Podium(int playerPosition, int playerKills)
    {
        var sorted = new List<KeyValuePair<Entity, int>>();
        var names = new Dictionary<Entity, string>(ReferenceEqualityComparer.Instance);
        for (int i = 1; i <= 3; i++)
        {
            var car = new Entity("Car " + i);
            names[car] = i == playerPosition ? "You" : "Rival " + i;
            sorted.Add(new(car, i == playerPosition ? playerKills : 10 - i));
        }
        return (sorted, names);
    }

    [Theory]
    [InlineData(1, 5, 15)]
    [InlineData(1, 6, 25)]
    [InlineData(2, 5, 5)]
    [InlineData(2, 6, 10)]
    [InlineData(3, 9, 0)]
    public void ThePodiumPlaceSetsTheChange(int position, int kills, int expected)
    {
        using var f = new ResultsFixture();
        var (sorted, names) = Podium(position, kills);
        Assert.Equal(expected, f.Results.CalculateRankChange(sorted, names, kills, false));
        Assert.True(f.Log.Contains($"Rank change calculated: Position={position}, Kills={kills}, HighScore=False, Change={expected}, NewRank={1100 - expected}"));
    }

    [Theory]
    [InlineData(false, -30, -21)]
    [InlineData(true, 60, 79)]
    public void OutsideTheTopThreeTheChangeIsALossUnlessANewBestLiftsIt(bool newBest, int min, int max)
    {
        using var f = new ResultsFixture();
        var (sorted, names) = Podium(4, 0);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(f.Results.CalculateRankChange(sorted, names, 2, newBest));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    [Fact]
    public void TheChangeNeverCarriesTheRankPastEitherEnd()
    {
        using var f = new ResultsFixture();
        var (sorted, names) = Podium(1, 8);
        f.Ladder.currentRank = 5;
        // 25 + a new best of 90..100 is clamped to 100, and the rank stops at #1.
        Assert.Equal(4, f.Results.CalculateRankChange(sorted, names, 8, true));
        f.Ladder.currentRank = 1990;
        var (worse, worseNames) = Podium(4, 0);
        Assert.Equal(-10, f.Results.CalculateRankChange(worse, worseNames, 0, false));
    }

    [Fact]
    public void TheStartingRankIsDrawnFromOneToTwoThousandBothIncluded()
    {
        using var host = new GameTestHost(seed: 3);
        int low = int.MaxValue, high = int.MinValue;
        for (int i = 0; i < 100_000; i++)
        {
            int r = ResultsManager.DrawStartingRank();
            low = Math.Min(low, r);
            high = Math.Max(high, r);
        }
        Assert.Equal(1, low);
        Assert.Equal(2000, high);
    }
}
