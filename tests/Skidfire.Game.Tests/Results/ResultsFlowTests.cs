using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

public class ResultsFlowTests
{
    [Fact]
    public void AMatchWithKillsPaysFivePerKillAndOffersDoubleCoins()
    {
        using var f = new ResultsFixture();
        f.PlayMatch(3, 1, 0, 2);
        f.RunToButtons();
        Assert.Equal(15, f.Coins);
        Assert.True(ResultsFixture.Showing(f.Results.doubleCoinsButton));
        foreach (var e in f.Log.Entries) if (e.Level != LogLevel.Info || e.Message.Contains("Rank") || e.Message.Contains("Results") || e.Message.Contains("Coin") || e.Message.Contains("Tab") || e.Message.Contains("Kill")) System.Console.WriteLine($"{e.Time:0.000} {e.Level} {e.Message}");
    }
}
