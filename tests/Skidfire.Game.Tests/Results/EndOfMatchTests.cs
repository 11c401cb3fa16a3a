/*
 * Drives complete matches to the results screen and checks the payout, the coin label, the adverts
 * and the reload of the arena. A test sets up a ResultsFixture, plays a match with given kill
 * counts, runs until the buttons or a log message appear, and then presses a button or calls
 * GrantReward directly. The coin balance lives in the store and carries over to the next match,
 * while the scores, the match coins and the results screen must start afresh. Since the reload
 * replaces the ResultsManager, tests keep a reference to the old one before leaving the screen.
 */
using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

/// <summary>Whole matches played headless to their results screen, its buttons pressed with Enter or a click.</summary>
public class EndOfMatchTests
{
    private static Button ButtonOf(Entity? e) => e!.GetComponent<Button>()!;

    /// <summary>
    /// Waits until the expected button is the one Enter would press, because buttons appear and
    /// change over time; pressing at once could hit another one or none. It fails after three
    /// seconds.
    /// </summary>
    private static void PressEnter(ResultsFixture f, Entity? expected)
    {
        Assert.True(f.RunUntil(() => f.Ui.FindDefaultButton() == ButtonOf(expected), 3f), "Enter answers " + expected?.name);
        Assert.True(f.Ui.PressDefaultButton());
    }

    /// <summary>
    /// Expects the manager from the finished match. A new living instance is how the reload is
    /// recognised, since Instance alone would also be satisfied by the old one.
    /// </summary>
    private static void AssertFreshArena(ResultsFixture f, ResultsManager before)
    {
        Assert.True(f.RunUntil(() => ResultsManager.Instance.IsAlive() && ResultsManager.Instance != before, 5f), "the arena reloads");
        // Two more frames let the old scene's objects be destroyed and the new ones start before
        // their state is read.
        f.RunFor(2 * ResultsFixture.Frame);
        Assert.False(before.IsAlive());
        Assert.False(f.Game.GameOver);
        Assert.False(f.Game.hasStarted);
        Assert.Equal(4, f.Cars.Count);
        Assert.All(f.Cars, c => Assert.Equal(0, f.Board.scores[c]));
        Assert.False(f.Results.isShowingResults);
        Assert.Equal(0, f.Results.matchCoins);
        Assert.False(f.Results.RewardedAdWatched);
        Assert.False(ResultsFixture.Showing(f.Results.resultsTab));
        Assert.True(SceneObject.Find(ArenaHud.StartButtonName)!.activeInHierarchy);
    }

    [Fact]
    public void TakingTheRewardDoublesTheCoinsAndContinueStartsTheNextMatchClean()
    {
        using var f = new ResultsFixture(withAds: true, beforeLoad: h => h.Store.SetInt("Coins", 100));
        // A one-second advert keeps the wait for the reward within the three seconds allowed
        // below.
        f.Pellar!.rewarded.showSeconds = 1f;
        f.PlayMatch(4, 2, 1, 0);
        f.RunToButtons();
        // A kill by the player pays 5 coins, so 4 kills add 20 to the stored 100. The other three
        // numbers passed to PlayMatch are the rivals' kills and pay nothing.
        Assert.Equal(100 + 4 * 5, f.Coins);
        // The offer shows the doubled match coins, 2 * 20 = 40, and not the balance.
        Assert.Equal("40", f.Results.doubleCoinsText!.text);

        var first = f.Results;
        // Emptied so that the later search for an interstitial covers just what happens from the
        // reward onwards.
        f.Log.Clear();
        PressEnter(f, first.doubleCoinsButton);
        Assert.True(f.Log.Contains("Showing Pellar rewarded ad"));
        Assert.True(f.RunUntil(() => first.RewardedAdWatched, 3f), "the reward pays out");
        // The reward pays the match's 20 coins a second time: 100 + 20 + 20 = 140. The 100 brought
        // into the match is not doubled.
        Assert.Equal(100 + 2 * 20, f.Coins);
        Assert.True(f.Log.Contains("Double coins applied: Additional 20, Total Coins = 140"));
        Assert.False(ResultsFixture.Showing(first.doubleCoinsButton));
        Assert.False(ResultsFixture.Showing(first.noThanksButton));
        Assert.True(ResultsFixture.Showing(first.continueButton));
        // The doubled coins fly too, and the balance label counts to the new balance.
        // The label counts on from the balance it shows; it never drops back to the old one.
        var shown = new List<int>();
        for (int i = 0; i < 240; i++) { f.RunFor(ResultsFixture.Frame); shown.Add(int.Parse(first.coinDisplayText!.text)); }
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the balance label went from {shown[i - 1]} to {shown[i]}");
        Assert.Equal(140, shown[^1]);

        PressEnter(f, first.continueButton);
        Assert.False(f.Log.Entries.Any(e => e.Message.Contains("interstitial")), "no interstitial after a paid reward");
        AssertFreshArena(f, first);

        // The next match pays on top of the kept balance.
        f.PlayMatch(1, 0, 0, 0);
        f.RunToButtons();
        // One kill adds 5 to the 140 kept from before, which shows that the reload cleared the
        // match coins but not the balance.
        Assert.Equal(145, f.Coins);
    }

    [Fact]
    public void EachPayoutAddsTheMatchCoinsOnceMore()
    {
        using var f = new ResultsFixture();
        f.PlayMatch(3, 0, 0, 0);
        f.RunToButtons();
        Assert.Equal(15, f.Coins);
        // Calling the method directly stands for a paid reward without an advert. Each call adds
        // the match's 15 coins again, so a caller must make it once per reward: 15, 30, 45.
        f.Results.GrantReward();
        Assert.Equal(30, f.Coins);
        f.Results.GrantReward();
        Assert.Equal(45, f.Coins);
        Assert.False(ResultsFixture.Showing(f.Results.doubleCoinsButton));
    }

    [Fact]
    public void TheBalanceCountsUpACoinAtATimeNeverFasterThanTwentyASecond()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("Coins", 100));
        f.PlayMatch(3, 0, 0, 0);
        // Sampling starts as the coins begin to fly, while the label still shows the old 100, so
        // the first change to 101 is caught.
        Assert.True(f.RunUntil(() => f.Results.coinBurstState == ResultsManager.CoinBurstState.Bursting, 40f));
        var label = f.Results.coinDisplayText!;
        var changes = new List<(double at, int value)>();
        int last = int.Parse(label.text);
        // Ends at the full 115 or after 300 frames; a count that stalls then fails the list
        // comparison below.
        for (int frame = 0; frame < 300 && last < 115; frame++)
        {
            f.Host.Step(ResultsFixture.Frame);
            int shown = int.Parse(label.text);
            if (shown != last) changes.Add((f.Host.Clock.time, shown));
            last = shown;
        }
        // Comparing the complete list shows that no coin is skipped and no value repeats or goes
        // back.
        Assert.Equal(Enumerable.Range(101, 15), changes.Select(c => c.value));
        // Twenty a second means at least 0.05 s between changes; the 1e-4 allows for rounding in
        // the clock.
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i].at - changes[i - 1].at >= 0.05 - 1e-4, $"coin {changes[i].value} came {changes[i].at - changes[i - 1].at:F3} s after the last");
    }

    [Fact]
    public void ADoublePayoutWhileTheFirstCoinsStillFlyNeverDropsTheBalanceLabelBack()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("Coins", 100));
        f.PlayMatch(1, 0, 0, 0);
        Assert.True(f.RunUntil(() => f.Results.coinBurstState == ResultsManager.CoinBurstState.Bursting, 40f));
        // The second 5 coins arrive while the label is still counting the first 5, so the target
        // moves from 105 to 110 in the middle of the count.
        f.Results.GrantReward();
        var label = f.Results.coinDisplayText!;
        int last = int.Parse(label.text);
        for (int frame = 0; frame < 240; frame++)
        {
            f.Host.Step(ResultsFixture.Frame);
            int shown = int.Parse(label.text);
            // The stored balance has already risen, so restarting the count from an older figure
            // would show up here as a fall.
            Assert.True(shown >= last, $"the balance fell from {last} to {shown} at frame {frame}");
            last = shown;
        }
        Assert.Equal(110, f.Coins);
        Assert.Equal("110", label.text);
    }

    [Fact]
    public void ARewardPaidWhileTheChoiceShowsLeavesOnlyContinue()
    {
        using var f = new ResultsFixture();
        f.PlayMatch(2, 0, 0, 0);
        // Stops at the moment the offer appears, before the button sequence has settled, so the
        // reward arrives while the choice is on screen.
        Assert.True(f.RunUntil(() => f.Log.Contains("DoubleCoinsButton shown"), 40f));
        // The double and the decline come as a pair.
        Assert.True(ResultsFixture.Showing(f.Results.noThanksButton));
        f.Results.GrantReward();
        f.RunFor(2f);
        Assert.Equal(20, f.Coins);
        Assert.False(ResultsFixture.Showing(f.Results.noThanksButton));
        Assert.True(ResultsFixture.Showing(f.Results.continueButton));
        // With both choices gone, Enter must move on to Continue, or a keyboard player would be
        // stuck.
        Assert.Equal(ButtonOf(f.Results.continueButton), f.Ui.FindDefaultButton());
    }

    [Fact]
    public void TheInterstitialAfterDecliningShowsOverTheLoadingScreenWhoseBarKeepsMovingAndEscReachesOnlyTheAdvert()
    {
        using var f = new ResultsFixture(withAds: true);
        // Thirty seconds outlasts the whole test, so the advert cannot close by itself and let the
        // later checks pass for the wrong reason.
        f.Pellar!.interstitial.showSeconds = 30f;            // still up when the bar is full
        f.PlayMatch(2, 3, 0, 0);
        f.RunToButtons();
        f.RunFor(0.6f);
        var first = f.Results;
        // The back button stands for Esc, which declines the offer while the choice is showing.
        Assert.True(f.Ui.PressBackButton());                 // NO THANKS
        f.RunFor(0.2f);
        Assert.Equal(AdFormat.Interstitial, f.Screen!.fullScreen?.format);
        Assert.Equal(0f, f.Host.Clock.timeScale);            // the advert holds the game's clock

        // What the player sees in the middle of the window is the advert, not the loading screen.
        var hit = f.Ui.Raycast(new System.Numerics.Vector2(960, 540))!;
        // The point (960, 540) is the middle of a 1920 by 1080 layout. The topmost hit must belong
        // to the overlay, or clicks would land on the loading screen beneath it.
        Assert.True(hit.transform.IsChildOf(Skidfire.Game.Ads.AdOverlay.Instance!.transform), $"{hit.name} is on top");
        // Esc reaches the advert's own button, never the hidden NO THANKS underneath.
        Assert.NotEqual(ButtonOf(first.noThanksButton), f.Ui.FindBackButton());
        f.RunFor(1.6f);                                      // the card's close button appears
        Assert.True(f.Ui.FindBackButton()!.transform.IsChildOf(Skidfire.Game.Ads.AdOverlay.Instance.transform));

        // The loading bar runs on real time under the advert.
        f.RunFor(1f);
        // The game clock stands still, so a bar driven by game time would not move. Either message
        // will do, because the loading may already have gone past the full bar.
        Assert.True(f.Log.Contains("Loading... 100%") || f.Log.Entries.Any(e => e.Message.StartsWith("Foreground complete", StringComparison.Ordinal)),
            "the bar filled while the advert held the clock");
    }

    [Fact]
    public void DecliningAsksForAnInterstitialAndReloadsTheArena()
    {
        using var f = new ResultsFixture(withAds: true);
        f.Pellar!.interstitial.showSeconds = 1f;
        f.PlayMatch(2, 3, 0, 0);
        f.RunToButtons();
        Assert.Equal(10, f.Coins);
        f.RunFor(0.6f);
        // Taken before the decline, because afterwards Instance refers to the new arena's manager.
        var first = f.Results;
        // Esc declines.
        Assert.Equal(ButtonOf(first.noThanksButton), f.Ui.FindBackButton());
        Assert.True(f.Ui.PressBackButton());
        Assert.True(f.Log.Contains("Showing Pellar interstitial ad"));
        Assert.Equal(AdFormat.Interstitial, f.Screen!.fullScreen?.format);
        AssertFreshArena(f, first);
        // Declining gives up just the doubling; the 2 * 5 coins already paid stay in the balance
        // across the reload.
        Assert.Equal(10, f.Coins);
    }

    [Fact]
    public void ContinueAfterAZeroKillMatchAsksForAnInterstitialAndResetsTheMatch()
    {
        using var f = new ResultsFixture(withAds: true);
        f.Pellar!.interstitial.showSeconds = 1f;
        // The player has no kills, so there are no coins to double, and Continue is the button
        // that Enter must reach.
        f.PlayMatch(0, 1, 0, 0);
        f.RunToButtons();
        var first = f.Results;
        f.Log.Clear();
        PressEnter(f, first.continueButton);
        Assert.True(f.Log.Contains("Showing Pellar interstitial ad"));
        // The three messages show that the scores, the game-over flag and the results are reset as
        // part of leaving the screen; the log was cleared first, so they cannot come from the
        // initial load.
        Assert.True(f.Log.Contains("ScoreBoard reset for new scene"));
        Assert.True(f.Log.Contains("GameManager GameOver reset to false"));
        Assert.True(f.Log.Contains("ResultsManager reset for new scene"));
        AssertFreshArena(f, first);
        Assert.Equal(0, f.Coins);
    }

    [Fact]
    public void WhileTheDoubleCoinsOfferShowsEnterTakesItNotTheDecline()
    {
        using var f = new ResultsFixture();
        f.PlayMatch(1, 0, 0, 0);
        f.RunToButtons();
        f.RunFor(0.6f);
        Assert.True(ResultsFixture.Showing(f.Results.noThanksButton));
        // Both choices are on screen, and Enter has to pick the double; declining belongs to Esc,
        // so a hasty Enter does not throw the offer away.
        Assert.Equal(ButtonOf(f.Results.doubleCoinsButton), f.Ui.FindDefaultButton());
    }
}
