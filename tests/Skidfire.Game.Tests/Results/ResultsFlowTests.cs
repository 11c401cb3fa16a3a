using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

public class ResultsFlowTests
{
    private const double OneFrame = 1.0 / 60.0 + 1e-4;

    [Fact]
    public void AZeroKillMatchStoresNothingShowsZeroAndOnlyContinue()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("Coins", 40));
        f.PlayMatch(0, 0, 0, 0);
        f.RunToButtons();

        Assert.Equal(40, f.Coins);
        Assert.Equal(0, f.Host.Store.GetInt("BestKills"));
        Assert.Equal("0", f.Results.coinsEarnedText!.text);
        Assert.Equal("0 KILLS", f.Results.currentKillsText!.text);
        Assert.Equal("BEST: 0", f.Results.bestKillsText!.text);
        Assert.True(ResultsFixture.Showing(f.Results.continueButton));
        Assert.False(ResultsFixture.Showing(f.Results.doubleCoinsButton));
        Assert.False(ResultsFixture.Showing(f.Results.noThanksButton));
        // A best of 0 is not beaten by 0 kills: no crown.
        Assert.False(ResultsFixture.Showing(f.Results.crownImage));
        Assert.Equal(0, f.CountPrefix("New best kills"));
        Assert.Equal(0, f.CountPrefix("SaveBox saved"));
        // Nobody scored: the player, registered first, heads the podium.
        Assert.True(f.Log.Contains("Rank change calculated: Position=1, Kills=0, HighScore=False, Change=15, NewRank=1085"));
        Assert.Equal("You", f.Results.spawnedTabs[0].GetComponentsInChildren<Text>(true)[1].text);
        // Enter answers the continue button once it has faded in.
        f.RunFor(0.6f);
        Assert.Equal(f.Results.continueButton!.GetComponent<Button>(), f.Ui.FindDefaultButton());
    }

    [Fact]
    public void AZeroCoinMatchFliesNoCoinsAndTheBalanceStays()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("Coins", 40));
        f.PlayMatch(0, 0, 0, 0);
        Assert.True(f.RunUntil(() => f.CountPrefix("CoinsEarnedImage and CoinsEarnedText shown") > 0, 40f));
        for (int i = 0; i < 120; i++)
        {
            f.RunFor(ResultsFixture.Frame);
            Assert.Equal(ResultsManager.CoinBurstState.Idle, f.Results.coinBurstState);
            Assert.Empty(f.Results.activeCoins);
        }
        Assert.False(f.Results.isCountingNormalCoins);
        Assert.Equal("40", f.Results.coinDisplayText!.text);
        Assert.Equal(40, f.Coins);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TheCoinBurstBuzzesThroughTheScenesHapticsFacade(int vibration)
    {
        var device = new Skidfire.Engine.Feedback.RecordingHapticsDevice();
        using var f = new ResultsFixture(beforeLoad: h =>
        {
            h.Store.SetInt("vibration", vibration);
            Skidfire.Engine.Feedback.HapticsDevice.Use(h, device);
        });
        f.PlayMatch(2, 0, 0, 0);
        Assert.True(f.RunUntil(() => f.Results.coinBurstState == ResultsManager.CoinBurstState.Bursting, 40f));
        f.RunFor(0.2f);
        if (vibration == 1)
            Assert.Contains(device.Entries, e => e.preset == Skidfire.Engine.Feedback.HapticPreset.MediumImpact);
        else
        {
            // The facade refuses with its own line when the player has switched vibration off.
            Assert.Contains(Skidfire.Game.Effects.Haptics.MissingMessage, f.Log.Messages(LogLevel.Error));
            Assert.DoesNotContain(device.Entries, e => e.preset == Skidfire.Engine.Feedback.HapticPreset.MediumImpact);
        }
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void TheTimelineKeepsItsMomentsWithTheDefaults(int storedBest, bool newBest)
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("BestKills", storedBest));
        var ears = Ears.On(f.Host);
        f.PlayMatch(2, 1, 1, 0);
        // The crown must not show before its own moment (with the kill texts, say): watch every frame.
        double crownSeen = -1;
        Assert.True(f.RunUntil(() =>
        {
            if (crownSeen < 0 && ResultsFixture.Showing(f.Results.crownImage))
                crownSeen = GameClock.Seconds(f.Host.Clock.realTimeInTicks);
            return f.CountPrefix("Results shown:") > 0;
        }, 40f), "the results screen reaches its buttons");
        double t0 = f.TimeOf("Time’s up! GameOver = true") + 1.0 / 60.0;
        // Under the results the match's clock and its score tabs have faded away.
        Assert.NotEmpty(f.Board.carToTab);
        Assert.False(ResultsFixture.Showing(f.Board.matchTimerCanvasGroup!.entity));
        Assert.All(f.Board.carToTab.Values, tab => Assert.False(ResultsFixture.Showing(tab)));

        Assert.InRange(f.TimeOf("ResultsTab shown") - t0, 2.5 - OneFrame, 2.5 + OneFrame);
        Assert.InRange(f.TimeOf("Score tabs spawning after 1.5s delay") - t0, 4.0 - OneFrame, 4.0 + OneFrame);
        Assert.InRange(f.TimeOf("Kill stats image and text spawning after 2s delay") - t0, 7.0 - OneFrame, 7.0 + OneFrame);
        // The podium lands one tab after another (0.4, 1.4 and 3.0 s after it starts), then the kill texts
        // fade in 0.6 s and 1.5 s after their panel.
        double tabs = f.TimeOf("Score tabs spawning after 1.5s delay");
        double[] lands = { 0.4, 1.4, 3.0 };
        for (int i = 0; i < 3; i++)
            Assert.InRange(f.TimeOf("Played scoreTabSound for tab " + (i + 1)) - tabs, lands[i] - OneFrame, lands[i] + 2 * OneFrame);
        double stats = f.TimeOf("Kill stats image and text spawning after 2s delay");
        Assert.InRange(f.TimeOfPrefix("Scheduled currentKillsSound") - stats, 0.6 - OneFrame, 0.6 + 2 * OneFrame);
        Assert.InRange(f.TimeOfPrefix("Scheduled bestKillsSound") - stats, 1.5 - OneFrame, 1.5 + 2 * OneFrame);
        double award = newBest ? 10.2 : 9.7;
        Assert.InRange(f.TimeOfPrefix("SaveBox saved: Coins = 10") - t0, award - OneFrame, award + OneFrame);
        Assert.Equal(newBest ? 1 : 0, f.CountPrefix("Starting crown animation at"));
        if (newBest)
        {
            Assert.InRange(f.TimeOfPrefix("Starting crown animation at") - t0, 9.7 - OneFrame, 9.7 + OneFrame);
            Assert.InRange(crownSeen - t0, 9.7 - OneFrame, 9.7 + OneFrame);
        }
        else Assert.Equal(-1, crownSeen);
        Assert.Equal(newBest, ResultsFixture.Showing(f.Results.crownImage));

        // After the ladder's event: coins panel 1 s, the burst 0.5 s later, double coins and the decline with it 1.5 s.
        double ladderDone = f.TimeOfPrefix("ScaleDown completed at");
        Assert.InRange(f.TimeOfPrefix("CoinsEarnedImage and CoinsEarnedText shown") - ladderDone, 1.0 - OneFrame, 1.0 + OneFrame);
        Assert.InRange(f.TimeOf("DoubleCoinsButton shown") - ladderDone, 1.5 - OneFrame, 1.5 + 2 * OneFrame);
        Assert.InRange(f.TimeOf("NoThanksButton shown") - ladderDone, 1.5 - OneFrame, 1.5 + 2 * OneFrame);
        Assert.Equal("2 KILLS", f.Results.currentKillsText!.text);
        Assert.Equal(newBest ? "BEST: 2" : "BEST: 5", f.Results.bestKillsText!.text);
        Assert.Equal(newBest ? 2 : 5, f.Host.Store.GetInt("BestKills"));
        Assert.Equal("20", f.Results.doubleCoinsText!.text);

        // Each moment is heard: every landing tab a step higher, the panel's swoosh from a little into
        // its clip, the two kill bells pitched apart, and the fanfare only for a new best.
        var r = f.Results;
        void Heard(AudioClip? clip, float pitch, double at, float from = 0f)
        {
            var v = ears.started.Where(e => e.clip == clip && MathF.Abs(e.pitch - pitch) < 1e-3f).ToList();
            Assert.True(v.Count == 1, $"{clip?.name} at pitch {pitch}: heard {v.Count} times");
            Assert.InRange(v[0].at, at - OneFrame, at + 2 * OneFrame);
            Assert.Equal(from, v[0].from, 3);
        }
        for (int i = 0; i < 3; i++) Heard(r.scoreTabSound, 1f + 0.1f * i, f.TimeOf("Played scoreTabSound for tab " + (i + 1)));
        Heard(r.killStatsImageSound, 1f, stats, r.killStatsImageSoundOffset);
        Heard(r.currentKillsSound, 1.4f, f.TimeOfPrefix("Scheduled currentKillsSound") + r.currentKillsSoundOffset);
        Heard(r.bestKillsSound, 1.6f, f.TimeOfPrefix("Scheduled bestKillsSound") + r.bestKillsSoundOffset);
        Assert.Equal(1, ears.started.Count(e => e.clip == r.burstSound));   // the coins burst out with a bang
        if (newBest) Heard(r.HIGHSCOREsound, 1f, f.TimeOfPrefix("Starting crown animation at"));
        else Assert.DoesNotContain(ears.started, e => e.clip == r.HIGHSCOREsound);
    }

    /// <summary>Every sound the host starts: its clip, pitch, real time and where in the clip it began.</summary>
    private sealed class Ears(GameHost host) : IAudioBackend
    {
        public readonly List<(AudioClip? clip, float pitch, double at, float from)> started = new();

        public static Ears On(GameHost host)
        {
            var ears = new Ears(host);
            AudioSystem.For(host).backend = ears;
            return ears;
        }

        public void Start(AudioVoice voice) => started.Add((voice.clip, voice.pitch, GameClock.Seconds(host.Clock.realTimeInTicks), voice.time));
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { }
    }

    [Theory]
    [InlineData(new[] { 6, 1, 1, 1 }, 25, 25)]    // first with six kills
    [InlineData(new[] { 2, 3, 4, 1 }, 0, 0)]      // third
    [InlineData(new[] { 0, 3, 2, 1 }, -30, -21)]  // off the podium
    public void TheLadderMovesFromADrawnRankByTheMatchsChangeAndTheCoinsPanelFollows(int[] kills, int least, int most)
    {
        // A best the match cannot beat, so no new-best bonus blurs the change.
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("BestKills", 50));
        f.PlayMatch(kills);
        f.RunToButtons();

        var set = System.Text.RegularExpressions.Regex.Match(f.Log.Entries.First(e => e.Message.StartsWith("Set rank:", StringComparison.Ordinal)).Message,
            @"^Set rank: (\d+), change: (-?\d+)$");
        int start = int.Parse(set.Groups[1].Value), change = int.Parse(set.Groups[2].Value);
        Assert.NotEqual(LeaderboardManager.DefaultRank, start); // drawn for this match, not the ladder's default
        Assert.InRange(change, least, most);
        Assert.Equal(start - change, f.Ladder.currentRank);
        var tab = f.Ladder.secondLeaderboardPanel!.GetComponentInChildren<PlayerTabScaler>(includeInactive: true)!;
        Assert.Equal("#" + (start - change), tab.rankText!.text);
        if (change != 0)
        {
            Assert.Equal(change > 0, tab.greenArrow!.activeSelf);
            Assert.Equal(change < 0, tab.redArrow!.activeSelf);
        }

        Assert.True(ResultsFixture.Showing(f.Results.coinsEarnedImage));
        Assert.True(ResultsFixture.Showing(f.Results.coinsEarnedText!.entity));
        Assert.Equal((kills[0] * 5).ToString(), f.Results.coinsEarnedText.text);
        Assert.Equal(kills[0] > 0, ResultsFixture.Showing(f.Results.doubleCoinsText!.entity));
    }

    [Fact]
    public void TheKillStatsTheirTextsAndTheCrownFallInLargeAndClearAndComeToRestInPlace()
    {
        using var f = new ResultsFixture(); // no best yet: two kills earn the crown
        var r = f.Results;
        Entity[] dropping = { r.killStatsImage!, r.currentKillsText!.entity, r.bestKillsText!.entity, r.crownImage! };
        float[] lifts = { 100f, 50f, 50f, 100f };
        var rest = dropping.Select(e => (pos: e.GetComponent<RectTransform>()!.anchoredPosition, scale: e.transform.localScale)).ToArray();
        f.PlayMatch(2, 1, 1, 0);
        var first = new (Vector2 pos, Vector3 scale, float alpha)?[dropping.Length];
        Assert.True(f.RunUntil(() =>
        {
            for (int i = 0; i < dropping.Length; i++)
                if (first[i] is null && ResultsFixture.Showing(dropping[i]))
                    first[i] = (dropping[i].GetComponent<RectTransform>()!.anchoredPosition, dropping[i].transform.localScale,
                        dropping[i].GetComponent<CanvasGroup>()?.alpha ?? 1f);
            return f.CountPrefix("Results shown:") > 0;
        }, 40f), "the results screen reaches its buttons");

        float scaleFactor = r.resultsTab!.transform.localScale.Y;
        for (int i = 0; i < dropping.Length; i++)
        {
            var e = dropping[i];
            Assert.True(first[i].HasValue, e.name + " shows");
            var (pos, scale, alpha) = first[i]!.Value;
            // The frame it appears: above its place by the lift, half as large again, still clear.
            Assert.InRange(pos.Y - rest[i].pos.Y, 0.8f * lifts[i] / scaleFactor, 1.001f * lifts[i] / scaleFactor);
            Assert.InRange(scale.X / rest[i].scale.X, 1.4f, 1.5001f);
            Assert.InRange(alpha, 0f, 0.1f);
            // At the end: in place, its own size, opaque.
            Assert.True(ResultsFixture.Showing(e), e.name + " still shows");
            Assert.Equal(rest[i].pos.Y, e.GetComponent<RectTransform>()!.anchoredPosition.Y, 2);
            Assert.Equal(rest[i].pos.X, e.GetComponent<RectTransform>()!.anchoredPosition.X, 2);
            Assert.Equal(rest[i].scale.X, e.transform.localScale.X, 3);
            Assert.Equal(1f, e.GetComponent<CanvasGroup>()!.alpha, 3);
        }
    }

    [Fact]
    public void WithoutALadderTheCoinsPanelWaitsTheCloseDelayAfterTheAward()
    {
        using var f = new ResultsFixture(beforeLoad: h => h.Store.SetInt("BestKills", 9), configure: r => r.leaderboardManager = null);
        f.PlayMatch(2, 1, 1, 0);
        Assert.True(f.RunUntil(() => f.CountPrefix("CoinsEarnedImage and CoinsEarnedText shown") > 0, 40f));
        double award = f.TimeOfPrefix("SaveBox saved: Coins = 10");
        Assert.InRange(f.TimeOfPrefix("CoinsEarnedImage and CoinsEarnedText shown") - award,
            f.Results.leaderboardCloseButtonDelay - OneFrame, f.Results.leaderboardCloseButtonDelay + 2 * OneFrame);
    }

    [Theory]
    [InlineData(1, new[] { "Gold Tab" })]
    [InlineData(2, new[] { "Gold Tab", "Silver Tab" })]
    [InlineData(4, new[] { "Gold Tab", "Silver Tab", "Bronze Tab" })]
    public void ThePodiumBuildsATabPerCarUpToThree(int cars, string[] tabs)
    {
        using var f = new ResultsFixture(cars: cars, playerSlot: cars - 1);
        var kills = new int[cars];
        for (int i = 0; i < cars; i++) kills[i] = i + 1; // the player, registered last, scores most
        f.PlayMatch(kills);
        Assert.True(f.RunUntil(() => f.CountPrefix("Kill stats image and text spawning") > 0, 20f));

        Assert.Equal(tabs, f.Results.spawnedTabs.Select(t => t.name).ToArray());
        var first = f.Results.spawnedTabs[0].GetComponentsInChildren<Text>(true);
        Assert.Equal("You", first[1].text);
        Assert.Equal(cars.ToString(), first[2].text);
        // Every tab has landed on its row, one below the other.
        var ys = f.Results.spawnedTabs.Select(t => t.GetComponent<RectTransform>()!.anchoredPosition.Y).ToArray();
        Assert.Equal(50f, ys[0], 3);
        for (int i = 1; i < ys.Length; i++) Assert.Equal(ys[i - 1] - 88f, ys[i], 3);
        Assert.All(f.Results.spawnedTabs, t => Assert.Equal(1f, t.GetComponent<CanvasGroup>()!.alpha, 3));
        // The kill texts wait for the last tab to land.
        double cascade = f.TimeOf("Score tabs spawning after 1.5s delay");
        double expected = 0.4 + (tabs.Length - 1) * 0.3 + 2.0;
        Assert.InRange(f.TimeOf("Kill stats image and text spawning after 2s delay") - cascade, expected - OneFrame, expected + OneFrame);
    }

    [Theory]
    [InlineData("crown")]
    [InlineData("panel")]
    [InlineData("current")]
    [InlineData("best")]
    public void AMissingKillTextOrCrownEndsTheScreenBeforeAnyKillTextShowsAndAwardsNothing(string missing)
    {
        using var f = new ResultsFixture(configure: r =>
        {
            if (missing == "crown") r.crownImage = null;
            if (missing == "panel") r.killStatsImage = null;
            if (missing == "current") r.currentKillsText = null;
            if (missing == "best") r.bestKillsText = null;
        });
        f.PlayMatch(2, 1, 1, 0);
        Assert.True(f.RunUntil(() => f.Log.Contains(LogLevel.Error, "KillStatsImage, TextLabel, or CrownImage components not assigned!"), 20f));
        f.RunFor(12f);
        // The elements still referenced stay hidden (one left unreferenced is not the screen's to hide).
        Assert.All(new[] { f.Results.killStatsImage, f.Results.currentKillsText?.entity, f.Results.bestKillsText?.entity },
            e => Assert.False(ResultsFixture.Showing(e)));
        Assert.False(f.Results.isShowingResults);
        // Nothing of the award ran: no new best, no coins, no ladder move.
        Assert.Equal(0, f.Host.Store.GetInt("BestKills"));
        Assert.Equal(0, f.Coins);
        Assert.Equal(0, f.CountPrefix("Rank change calculated"));
        Assert.Equal(0, f.CountPrefix("Results shown:"));
    }

    [Fact]
    public void AScoreboardWithNoCarsEndsTheScreenWithAWarningAndStoresNothing()
    {
        using var f = new ResultsFixture(cars: 0);
        f.PlayMatch();
        f.RunFor(6f);
        Assert.True(f.Log.Contains(LogLevel.Warning, "No cars registered in ScoreBoard, cannot display results!"));
        Assert.False(f.Results.isShowingResults);
        Assert.True(f.Results.hasProcessedGameOver);
        Assert.Equal(0, f.Coins);
        // It does not start again while the match is still over.
        f.RunFor(3f);
        Assert.Equal(1, f.Log.Count("ResultsTab shown"));
    }
}
