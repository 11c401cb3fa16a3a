using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.Match;

public class ScoreBoardTests
{
    private static string TabText(ScoreBoard board, Entity car)
        => board.carToTab[car].GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Fact]
    public void RegistrationNamesTabsAndTiesKeepRegistrationOrder()
    {
        using var f = new MatchFixture();
        var you = new Entity("Player Car");
        var a = new Entity("Enemy A");
        var b = new Entity("Enemy B");
        f.Board.RegisterCar(you, 1);
        f.Board.RegisterCar(a, 0);
        f.Board.RegisterCar(a, 0);
        f.Board.RegisterCar(b, 0);
        Assert.Equal(3, f.Board.registeredCars.Count);
        Assert.Equal(3, f.Board.carToTab.Count);
        Assert.Equal("You", f.Board.carNames[you]);
        Assert.NotEqual(f.Board.carNames[a], f.Board.carNames[b]);
        Assert.Equal(48, f.Board.availableNames.Count);

        for (int i = 0; i < 3; i++) { f.Board.AwardPoint(b); f.Board.AwardPoint(a); }
        f.RunFor(0.6f);
        // a and b tie at 3: registration order decides, and both are top scorers.
        Assert.Equal(0, f.Board.carToTab[a].transform.GetSiblingIndex());
        Assert.Equal(1, f.Board.carToTab[b].transform.GetSiblingIndex());
        Assert.Equal(1, f.Board.IsTopScorer(a));
        Assert.Equal(1, f.Board.IsTopScorer(b));
        Assert.Equal(0, f.Board.IsTopScorer(you));
        Assert.EndsWith(f.Board.carNames[a] + " - 3", TabText(f.Board, a));
        Assert.StartsWith("      ", TabText(f.Board, a));
        // Each tab slides to its rank's slot, one height and five pixels apart; the player's label is white.
        float step = f.Board.carToTab[b].GetComponent<RectTransform>()!.rect.height + 5f;
        foreach (var (car, rank) in new[] { (a, 0), (b, 1), (you, 2) })
            Assert.Equal(-rank * step, f.Board.carToTab[car].GetComponent<RectTransform>()!.anchoredPosition.Y, 2);
        Assert.Equal(Color.white, f.Board.carToTab[you].GetComponentInChildren<Text>(includeInactive: true)!.color);
    }

    [Fact]
    public void TheStartCascadeDropsEachTabFromBehindThePlayersWithABounceThenUpdatesTheBoard()
    {
        using var f = new MatchFixture();
        var a = new Entity("Enemy A");
        var b = new Entity("Enemy B");
        var you = new Entity("Player Car");
        f.Board.RegisterCar(a, 0);
        f.Board.RegisterCar(b, 0);
        f.Board.RegisterCar(you, 1);                 // all on 0: the player ranks last
        f.RunFor(0.6f);
        RectTransform Tab(Entity car) => f.Board.carToTab[car].GetComponent<RectTransform>()!;
        float step = Tab(a).rect.height + 5f;

        f.Board.ShowScoreboard();
        Assert.False(Tab(a).entity.activeSelf);
        Assert.Equal(-2f * step, Tab(a).anchoredPosition.Y, 2);   // waiting behind the player's tab
        f.Board.carNames[b] = "Renamed";             // only the closing update shows this

        for (int i = 0; i < 8; i++) f.Host.Step(0.01f);
        Assert.False(Tab(a).entity.activeSelf);      // the 0.1 s start delay
        for (int i = 0; i < 11; i++) f.Host.Step(0.01f);
        // About 0.09 s into a 0.3 s out-bounce: well past where a plain or quadratic ease would be.
        Assert.True(Tab(a).entity.activeSelf);
        float done = (Tab(a).anchoredPosition.Y - (-2f * step)) / (2f * step);
        Assert.InRange(done, 0.58f, 0.8f);
        Assert.False(Tab(b).entity.activeSelf);      // the next tab waits its turn

        f.RunFor(0.8f);
        Assert.Equal(0f, Tab(a).anchoredPosition.Y, 2);
        Assert.Equal(-step, Tab(b).anchoredPosition.Y, 2);
        Assert.EndsWith("Renamed - 0", TabText(f.Board, b));
    }

    [Fact]
    public void PoolRunsOutIntoGuestsAndResetRefillsIt()
    {
        using var f = new MatchFixture();
        var cars = Enumerable.Range(0, 51).Select(i => new Entity("ai" + i)).ToList();
        foreach (var c in cars) f.Board.RegisterCar(c, 0);
        Assert.Equal(50, cars.Take(50).Select(c => f.Board.carNames[c]).Distinct().Count());
        Assert.Matches("^Guest[0-9]{4}$", f.Board.carNames[cars[50]]);

        f.Board.ResetForNewScene();
        f.Step();
        Assert.Empty(f.Board.scores);
        Assert.Equal(50, f.Board.availableNames.Count);
        Assert.Equal(0, f.Board.leaderboardParent!.transform.childCount);
        Assert.Contains("ScoreBoard reset for new scene", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void UnregisteredPointsAndOwnKillsChangeNothing()
    {
        using var f = new MatchFixture();
        var you = new Entity("Player Car");
        var stranger = new Entity("Stranger");
        f.Board.RegisterCar(you, 1);
        f.Board.AwardPoint(stranger);
        Assert.Contains("Stranger not registered in scoreboard!", f.Log.Messages(LogLevel.Warning));
        Assert.Equal(0, f.Board.GetScore(you));
        Assert.Equal(0, f.Board.GetScore(stranger));

        f.Board.SetKilledBy(you);
        Assert.False(f.Board.killedByText!.entity.activeSelf);
        var enemy = new Entity("Enemy");
        f.Board.RegisterCar(enemy, 0);
        f.Board.SetKilledBy(enemy);
        Assert.True(f.Board.killedByText.entity.activeSelf);
        Assert.Equal("Killed By " + f.Board.carNames[enemy], f.Board.killedByText.plainText);
        Assert.Equal("<color=#FFFFFF>Killed By</color> <color=#FF0000>" + f.Board.carNames[enemy] + "</color>", f.Board.killedByText.text);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    public void FadeOutTakesItsDurationOrATenthOfASecond(float duration, float expected)
    {
        using var f = new MatchFixture();
        f.Board.fadeOutDuration = duration;
        var car = new Entity("Car");
        f.Board.RegisterCar(car, 1);
        f.StartButton.Click();
        f.RunFor(0.7f);
        var timer = f.Board.matchTimerCanvasGroup!;
        f.Board.FadeOutEverythingQuickly();
        f.RunFor(expected - 0.02f);
        Assert.True(timer.entity.activeSelf);
        f.RunFor(0.04f);
        Assert.False(timer.entity.activeSelf);
        Assert.False(f.Board.carToTab[car].activeSelf);
        Assert.Contains($"Fading out match timer and score tabs over {expected.ToString(System.Globalization.CultureInfo.InvariantCulture)}s", f.Log.Messages(LogLevel.Info));
    }
}
