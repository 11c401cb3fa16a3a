using Skidfire.Engine;
using Skidfire.Engine.Storage;
using Skidfire.Game.Garage;
using Skidfire.Game.Tests.Results;

namespace Skidfire.Game.Tests.Garage;

public class CoinsTests
{
    [Theory]
    [InlineData(Coins.MAX - 3, 40, Coins.MAX)]   // an award at the top stops there instead of wrapping
    [InlineData(Coins.MAX, int.MaxValue, Coins.MAX)]
    [InlineData(10, -25, 0)]                     // never below nothing
    [InlineData(100, -40, 60)]
    [InlineData(null, 5, 5)]
    public void EveryChangeSaturatesAtTheEndsOfTheRange(int? stored, int amount, int expected)
    {
        using var host = new GameTestHost();
        if (stored is int s) host.Host.Store.SetInt(Coins.KEY, s);

        Assert.Equal(expected, Coins.Change(amount));
        Assert.Equal(expected, host.Host.Store.GetInt(Coins.KEY));
        Assert.Empty(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AMatchAwardAtTheMaximumSavesTheMaximum()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt(Coins.KEY, Coins.MAX - 3));
        f.PlayMatch(8, 0, 0, 0);
        f.RunToButtons();

        Assert.Equal(Coins.MAX, f.Coins);
        Assert.True(f.Log.Contains($"SaveBox saved: Coins = {Coins.MAX}, MatchCoins = 40"));
    }

    [Fact]
    public void AnAwardThatCannotBeSavedIsNotLoggedAsSavedAndReachesTheFileAtTheNextSave()
    {
        string? blocker = null;
        using var f = new ResultsFixture(beforeLoad: h =>
        {
            h.Store.SetInt(Coins.KEY, 40);
            // A folder squatting on the temporary file's name makes every save fail.
            blocker = h.Store.FilePath + ".tmp";
            Directory.CreateDirectory(blocker);
        });
        f.PlayMatch(3, 0, 0, 0);
        f.RunToButtons();

        Assert.Equal(55, f.Coins);
        Assert.Equal(0, f.CountPrefix("SaveBox saved"));
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.StartsWith("Could not save the settings to " + f.Host.Store.FilePath));
        Assert.Contains("\"Coins\": 40", File.ReadAllText(f.Host.Store.FilePath));

        Directory.Delete(blocker!);
        Assert.True(Prefs.Save());
        Assert.Contains("\"Coins\": 55", File.ReadAllText(f.Host.Store.FilePath));
    }
}
