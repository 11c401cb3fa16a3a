using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

public class LadderTests
{
    private const double OneFrame = 1.0 / 60.0 + 1e-4;

    private static int RankOf(Entity tab) => int.Parse(tab.GetComponentInChildren<Text>(true)!.text.TrimStart('#'));

    private static PlayerTabScaler PlayerTab(ResultsFixture f)
        => f.Ladder.secondLeaderboardPanel!.GetComponentInChildren<PlayerTabScaler>(includeInactive: true)!;

    /// <summary>The ladder opens over the results panel, as it does at the end of a match.</summary>
    private static void OpenLadder(ResultsFixture f)
    {
        f.Results.resultsTab!.SetActive(true);
        f.Results.leaderboardUIController!.ShowLeaderboard();
    }

    /// <summary>Opens the panels, starts a scroll and returns the game time at which the ladder's event came (or -1).</summary>
    private static float Scroll(ResultsFixture f, int from, int amount, bool worse, float timeout = 20f)
    {
        OpenLadder(f);
        f.Ladder.SetCurrentRank(from);
        f.Ladder.SetRankChangeAmount(amount);
        float done = -1f;
        f.Ladder.OnFakeLeaderboardScaleDownComplete += () => done = Time.time;
        f.Ladder.StartScrollAnimation(worse ? f.Ladder.currentRank + f.Ladder.rankChangeAmount : f.Ladder.currentRank - f.Ladder.rankChangeAmount, worse);
        f.RunUntil(() => done >= 0f, timeout);
        return done;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-40, 1)]
    [InlineData(1, 1)]
    [InlineData(2000, 2000)]
    [InlineData(5000, 2000)]
    public void TheCurrentRankStaysOnTheLadder(int asked, int kept)
    {
        using var f = new ResultsFixture();
        f.Ladder.SetCurrentRank(asked);
        Assert.Equal(kept, f.Ladder.GetCurrentRank());
        Assert.True(f.Log.Contains("Current rank set to: " + kept));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    public void TheRankChangeIsKeptWithinAHundred(int asked, int kept)
    {
        using var f = new ResultsFixture();
        f.Ladder.SetRankChangeAmount(asked);
        Assert.Equal(kept, f.Ladder.rankChangeAmount);
        Assert.True(f.Log.Contains("Rank change amount set to: " + kept));
    }

    [Fact]
    public void AMoveOfNothingStillRunsTheWholeSequence()
    {
        using var f = new ResultsFixture();
        float start = Time.time;
        float done = Scroll(f, 1100, 0, worse: true);
        Assert.InRange(done - start, 3f + 3.05f - OneFrame, 3f + 3.05f + OneFrame);
        Assert.Equal(1100, f.Ladder.currentRank);
        Assert.Equal(31, f.Ladder.spawnedTabs.Count);
        // The three player places coincide: only the centre is kept invisible.
        var hidden = f.Ladder.spawnedTabs.Where(t => t.GetComponent<CanvasGroup>()?.alpha == 0f).ToList();
        Assert.Single(hidden);
        Assert.Equal(1100, RankOf(hidden[0]));
        Assert.Equal("#1100", PlayerTab(f).rankText!.text);
    }

    [Fact]
    public void TheLongestColumnIsMadeAtLoadAndEveryLadderShowsThoseTabsAgainWithNewFlags()
    {
        using var f = new ResultsFixture();
        var column = f.Ladder.leaderboardPanel!.transform;
        int made = column.childCount;
        // The longest column's rivals and the player's three places wait hidden from the start.
        Assert.Equal(f.Ladder.MostTabs + 2, made);
        Assert.Equal(made, f.Ladder.SpareTabCount);

        for (int ladder = 0; ladder < 2; ladder++)
        {
            int flags = f.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Enemy tab flag set", StringComparison.Ordinal));
            Assert.True(Scroll(f, 1500, 100, worse: false) >= 0f);
            Assert.Equal(f.Ladder.MostTabs, f.Ladder.spawnedTabs.Count);
            Assert.Equal(made, column.childCount); // nothing new was built
            Assert.All(f.Ladder.spawnedTabs, t => Assert.True(t.activeSelf));
            Assert.Equal(made - f.Ladder.MostTabs, f.Ladder.SpareTabCount);
            // Every rival shown drew its flag in this ladder, whether the tab was new or shown before.
            int rivals = f.Ladder.spawnedTabs.Count(t => !t.GetComponent<TabController>()!.isPlayerTab);
            Assert.True(f.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Enemy tab flag set", StringComparison.Ordinal)) - flags >= rivals);
            var ranks = f.Ladder.spawnedTabs.Select(RankOf).ToList();
            Assert.Equal(Enumerable.Range(1500 - (f.Ladder.MostTabs - 1) / 2, f.Ladder.MostTabs), ranks.Order()); // round the rank it starts from
            f.RunUntil(() => !f.Ladder.isAnimating, 10f);
        }
    }

    [Fact]
    public void TabsLaidOutAgainMidScrollAreNotMovedByTheScrollTheyLeft()
    {
        using var f = new ResultsFixture();
        OpenLadder(f);
        f.Ladder.SetCurrentRank(1100);
        f.Ladder.SetRankChangeAmount(10);
        f.Ladder.StartScrollAnimation(1090, false);
        f.RunFor(2f); // a second into the scroll
        f.Ladder.Init(); // the column round #1100 again, from the tabs the scroll was moving
        f.RunFor(1f); // the scroll still runs
        Assert.True(f.Ladder.isAnimating);
        foreach (var t in f.Ladder.spawnedTabs)
            Assert.Equal(120f * (1100 - RankOf(t)), t.GetComponent<RectTransform>()!.anchoredPosition.Y, 2);
    }

    [Fact]
    public void AScrollBringsTheNewRankToTheMiddleAndGrowsAndShrinksThePlayersTab()
    {
        using var f = new ResultsFixture();
        var tab = PlayerTab(f);
        float start = Time.time;
        OpenLadder(f);
        f.Ladder.SetCurrentRank(1100);
        f.Ladder.SetRankChangeAmount(10);
        float done = -1f;
        f.Ladder.OnFakeLeaderboardScaleDownComplete += () => done = Time.time;
        f.Ladder.StartScrollAnimation(1090, false);
        // 2 × (10 + 1 + 15) + 1 tabs; the player's three places are invisible.
        Assert.Equal(53, f.Ladder.spawnedTabs.Count);
        Assert.Equal(3, f.Ladder.spawnedTabs.Count(t => t.GetComponent<CanvasGroup>()?.alpha == 0f));
        Assert.True(tab.greenArrow!.activeSelf);
        Assert.False(tab.redArrow!.activeSelf);

        f.RunFor(1f);
        Assert.True(f.Ladder.isAnimating);
        Assert.Equal(1.2f, tab.transform.localScale.X, 2);
        f.RunUntil(() => !f.Ladder.isAnimating, 10f);
        Assert.InRange(Time.time - start, 1f + 3.5f - OneFrame, 1f + 3.5f + OneFrame);
        Assert.Equal(1090, f.Ladder.currentRank);
        foreach (var t in f.Ladder.spawnedTabs)
            Assert.Equal(120f * (1090 - RankOf(t)), t.GetComponent<RectTransform>()!.anchoredPosition.Y, 2);
        Assert.Equal("#1090", tab.rankText!.text);

        f.RunUntil(() => done >= 0f, 5f);
        Assert.InRange(done - start, 3f + 3.5f - OneFrame, 3f + 3.5f + OneFrame);
        Assert.Equal(1f, tab.transform.localScale.X, 3);
        Assert.Equal("You", tab.playerNameText!.text);
    }

    [Theory]
    [InlineData(true, 1103, 1101)]  // counting up (worse): 1101.5 shows as 1101
    [InlineData(false, 1097, 1099)] // counting down (better): 1098.5 shows as 1099
    public void TheCountingRankRoundsTowardsWhereItStarted(bool worse, int target, int atHalfway)
    {
        using var f = new ResultsFixture();
        var tab = PlayerTab(f);
        OpenLadder(f);
        f.Ladder.SetCurrentRank(1100);
        f.Ladder.SetRankChangeAmount(3);
        f.Ladder.StartScrollAnimation(target, worse);
        float duration = f.Ladder.ScrollDuration(3);
        f.RunFor(1f); // the tab grows; the count starts as it has grown
        var shown = new List<(float time, string text)>();
        float countStart = Time.time;
        while (Time.time < countStart + duration + 0.2f)
        {
            f.RunFor(ResultsFixture.Frame);
            shown.Add((Time.time - countStart, tab.rankText!.text));
        }
        var halfway = shown.First(s => s.time >= duration / 2f);
        Assert.Equal("#" + atHalfway, halfway.text);
        // The target shows only once the whole count has run.
        var reached = shown.First(s => s.text == "#" + target);
        Assert.True(reached.time >= duration - 2 * ResultsFixture.Frame, $"reached at {reached.time}, duration {duration}");
        var numbers = shown.Select(s => int.Parse(s.text.TrimStart('#'))).ToList();
        for (int i = 1; i < numbers.Count; i++) Assert.True(worse ? numbers[i] >= numbers[i - 1] : numbers[i] <= numbers[i - 1]);
    }

    [Theory]
    [InlineData(4, 30, false, 1)]
    [InlineData(1990, 40, true, 2000)]
    public void ALadderMovePastAnEndStopsThereAndShowsNoRankBeyond(int from, int amount, bool worse, int end)
    {
        using var f = new ResultsFixture();
        var tab = PlayerTab(f);
        float done = Scroll(f, from, amount, worse);
        Assert.True(done >= 0f, "the ladder's event still comes");
        Assert.Equal(end, f.Ladder.currentRank);
        Assert.Equal("#" + end, tab.rankText!.text);
        Assert.All(f.Ladder.spawnedTabs, t => Assert.InRange(RankOf(t), 1, 2000));
        // The end is the player's place: the rival column keeps it empty there.
        var atEnd = Assert.Single(f.Ladder.spawnedTabs, t => RankOf(t) == end);
        Assert.Equal(0f, atEnd.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void ReopeningThePanelsCancelsAPendingAutoClose()
    {
        using var f = new ResultsFixture();
        var ui = f.Results.leaderboardUIController!;
        Assert.True(Scroll(f, 1100, 5, worse: false) >= 0f);
        f.RunFor(2f);
        ui.ShowLeaderboard();
        f.RunFor(3f);
        Assert.True(ui.leaderboardPanel!.activeInHierarchy);
        Assert.Equal(0, f.CountPrefix("Panels hidden at"));

        // The next ladder event arms it again: closed 3 s later, hidden after the 0.5 s shrink.
        f.Ladder.StartScrollAnimation(f.Ladder.currentRank - 5, false);
        Assert.True(f.RunUntil(() => f.CountPrefix("ScaleDown completed at") == 2, 15f));
        f.RunFor(3.4f);
        Assert.Equal(0, f.CountPrefix("Panels hidden at"));
        f.RunFor(0.2f);
        Assert.Equal(1, f.CountPrefix("Panels hidden at"));
        Assert.False(ui.leaderboardPanel.activeSelf);
        Assert.False(f.Ladder.entity.activeSelf);
    }

    [Fact]
    public void ARankButtonDuringAScrollReopensThePanelsButStartsNoSecondScroll()
    {
        using var f = new ResultsFixture();
        var ui = f.Results.leaderboardUIController!;
        OpenLadder(f);
        f.Ladder.SetRankChangeAmount(10);
        ui.OnIncreaseButtonClicked();
        f.RunFor(1.5f);
        Assert.True(f.Ladder.isAnimating);
        ui.OnDecreaseButtonClicked();
        f.RunFor(10f);
        Assert.Equal(1, f.Log.Count("ScaleUp called, scaling to <1.2, 1.2, 1.2>"));
        Assert.Equal(1090, f.Ladder.currentRank);
    }

    [Fact]
    public void RivalTabsCarryANameFromTheListAndAFlag()
    {
        using var f = new ResultsFixture();
        OpenLadder(f);
        var rivals = f.Ladder.spawnedTabs.Where(t => !t.GetComponent<TabController>()!.isPlayerTab).ToList();
        // 31 places around #1100, three of them the player's (1090, 1100, 1110 with a change of 10).
        Assert.Equal(31, f.Ladder.spawnedTabs.Count);
        Assert.Equal(28, rivals.Count);
        Assert.All(rivals, t =>
        {
            var c = t.GetComponent<TabController>()!;
            Assert.Contains(c.playerNameText!.text, RivalNames.All);
            var flag = c.flagImage!.transform;
            Assert.Contains(Enumerable.Range(0, flag.childCount), i => flag.GetChild(i).entity.name.StartsWith("Flag Stripe"));
        });
        Assert.Equal(145, RivalNames.All.Count);
    }
}
