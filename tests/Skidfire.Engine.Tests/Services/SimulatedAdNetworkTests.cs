/*
 * Drives the two simulated advert networks, Pellar and Talven, along with the simulated network
 * reachability they depend on. Requests are answered through callbacks or listeners while the host
 * is stepped, so the tests make a request, step some frames and then look at what was heard.
 * AdScreen shows which banners and full-screen adverts are visible. Latency and fill are set on
 * the network before the request is made.
 */
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Services;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// The connection is simulated, so the tests don't depend on whether the machine running them
    /// is online.
    /// </summary>
    private static TestHost Online(int seed = 1)
    {
        var t = new TestHost(seed);
        NetworkReachability.Of(t.Host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        return t;
    }

    [Fact]
    public void AnswersArriveOnALaterFrameAfterTheirLatency()
    {
        using var t = Online();
        var pellar = PellarAds.Of(t.Host);
        pellar.interstitial.loadLatency = 0.5f;
        // A negative time means no answer yet. Checking it straight after the call proves that the
        // callback doesn't run inside LoadInterstitial.
        double answeredAt = -1;
        PellarInterstitialAd? loaded = null;
        pellar.LoadInterstitial("unit", new PellarAdRequest(), (ad, error) => { loaded = ad; answeredAt = t.Host.Clock.realtimeSinceStartup; });
        Assert.Equal(-1, answeredAt);

        t.Step(40);

        Assert.NotNull(loaded);
        Assert.True(loaded.CanShowAd());
        // Answers are delivered on frames, so one can come up to a frame after its latency:
        // between 0.5 and about 0.517 seconds, plus a little for rounding.
        Assert.InRange(answeredAt, 0.5, 0.5 + 1 / 60.0 + 1e-4);
    }

    [Fact]
    public void FillByProbabilityIsRepeatableForASeedAndLeavesTheGameGeneratorAlone()
    {
        // Each call runs on a host of its own, so two calls with one seed share nothing but that
        // seed.
        static List<bool> Fills(int seed, out uint nextGameDraw)
        {
            using var t = Online(seed);
            var pellar = PellarAds.Of(t.Host);
            pellar.rewarded.fill = AdFill.Probability;
            pellar.rewarded.fillProbability = 0.5f;
            pellar.rewarded.loadLatency = 0f;
            var fills = new List<bool>();
            // With zero latency, the single step below answers all forty requests. Forty draws at
            // one half also make it very unlikely that a seed gives only fills or only misses,
            // which the Contains checks rely on.
            for (int i = 0; i < 40; i++) pellar.LoadRewarded("unit", new PellarAdRequest(), (ad, _) => fills.Add(ad is not null));
            t.Step();
            nextGameDraw = t.Host.Random.NextUInt();
            return fills;
        }

        var first = Fills(11, out uint gameDraw);
        var again = Fills(11, out _);
        Assert.Equal(first, again);
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        // The host's generator must still give the first number of a fresh generator with the same
        // seed. Had the forty fill decisions drawn from it, the number would have moved on and
        // adverts would change the game's random events.
        Assert.Equal(new RandomSource(11).NextUInt(), gameDraw);
    }

    [Fact]
    public void ADestroyedBannerViewRaisesNothingAndLeavesTheScreen()
    {
        using var t = Online();
        var pellar = PellarAds.Of(t.Host);
        var screen = AdScreen.Of(t.Host);
        var kept = pellar.CreateBannerView("unit", PellarAdSize.Banner, PellarAdPosition.Bottom);
        var dropped = pellar.CreateBannerView("unit", PellarAdSize.Banner, PellarAdPosition.Bottom);
        int keptLoads = 0, droppedEvents = 0, impressions = 0;
        kept.OnBannerAdLoaded += () => keptLoads++;
        kept.OnAdImpressionRecorded += () => impressions++;
        dropped.OnBannerAdLoaded += () => droppedEvents++;
        dropped.OnBannerAdLoadFailed += _ => droppedEvents++;
        kept.LoadAd(new PellarAdRequest());
        dropped.LoadAd(new PellarAdRequest());
        // Destroyed while its load is still unanswered, so the answer that comes later must raise
        // neither the loaded nor the failed event.
        dropped.Destroy();

        t.Step(90);

        Assert.Equal(1, keptLoads);
        Assert.Equal(0, droppedEvents);
        Assert.Equal(1, impressions);
        Assert.True(kept.isOnScreen);
        Assert.Single(screen.banners);
        kept.Hide();
        // Showing the banner again without a new LoadAd must leave the impression count at 1.
        kept.Show();
        t.Step(2);
        Assert.Equal(1, impressions); // one impression per load, not per show
        kept.Destroy();
        Assert.Empty(screen.banners);
        Assert.Equal(0, pellar.bannerViewsAlive);
    }

    [Fact]
    public void OfflineRequestsFailAndSoDoRequestsOutWhenTheConnectionDrops()
    {
        using var t = Online();
        var pellar = PellarAds.Of(t.Host);
        var reach = NetworkReachability.Of(t.Host);
        var errors = new List<string>();
        // A null error means the request was filled, so the list holds one readable word or
        // message for each answer.
        pellar.LoadInterstitial("unit", new PellarAdRequest(), (_, e) => errors.Add(e?.message ?? "filled"));
        // The first request is already out and the second is made offline; both must end with the
        // same message.
        reach.Flip();
        Assert.False(reach.isReachable);
        pellar.LoadInterstitial("unit", new PellarAdRequest(), (_, e) => errors.Add(e?.message ?? "filled"));
        t.Step(40);
        Assert.Equal(new[] { "No network connection", "No network connection" }, errors);

        reach.Flip();
        // The connection is back, so the empty unit name is the only reason for this failure. The
        // errors list keeps its two earlier entries, which is why the new answers sit at indexes 2
        // and 3.
        pellar.LoadInterstitial("", new PellarAdRequest(), (_, e) => errors.Add(e?.message ?? "filled"));
        pellar.LoadInterstitial("unit", new PellarAdRequest(), (_, e) => errors.Add(e?.message ?? "filled"));
        t.Step(40);
        Assert.Equal("Invalid ad unit identifier", errors[2]);
        Assert.Equal("filled", errors[3]);
    }

    [Fact]
    public void ReachabilityForcedOfflineOverridesEverythingAndAFailingCheckCountsAsOffline()
    {
        // Three sources are ranked here: forcedOffline beats simulatedState, which beats the check
        // passed to the constructor. The simulated carrier connection therefore counts for nothing
        // yet.
        var reach = new NetworkReachability(() => true) { simulatedState = NetworkReachabilityState.ReachableViaCarrierDataNetwork, forcedOffline = true };
        Assert.Equal(NetworkReachabilityState.NotReachable, reach.internetReachability);
        // Flipping from forced offline clears the force and goes to the local network, not back to
        // the carrier state set before.
        Assert.Equal(NetworkReachabilityState.ReachableViaLocalAreaNetwork, reach.Flip());
        Assert.False(reach.forcedOffline);
        // Without a simulated state, the constructor's check decides, and true is reported as the
        // local network. A check that throws, as below, counts as not reachable.
        reach.simulatedState = null;
        Assert.Equal(NetworkReachabilityState.ReachableViaLocalAreaNetwork, reach.internetReachability);

        var broken = new NetworkReachability(() => throw new System.Net.NetworkInformation.NetworkInformationException());
        Assert.Equal(NetworkReachabilityState.NotReachable, broken.internetReachability);

        using var t = new TestHost();
        Assert.False(NetworkReachability.Of(t.Host).forcedOffline);
    }

    /// <summary>
    /// One object takes all three kinds of callback and writes them to a single list, so tests can
    /// assert the order across initialising, loading and showing.
    /// </summary>
    private sealed class Listener : ITalvenInitializationListener, ITalvenLoadListener, ITalvenShowListener
    {
        public readonly List<string> heard = new();
        public void OnInitializationComplete() => heard.Add("init");
        public void OnInitializationFailed(TalvenInitializationError error, string message) => heard.Add("init failed " + error);
        public void OnTalvenAdLoaded(string placementId) => heard.Add("loaded " + placementId);
        public void OnTalvenAdFailedToLoad(string placementId, TalvenLoadError error, string message) => heard.Add("load failed " + placementId + " " + error);
        public void OnTalvenShowFailure(string placementId, TalvenShowError error, string message) => heard.Add("show failed " + placementId + " " + error);
        public void OnTalvenShowStart(string placementId) => heard.Add("start " + placementId);
        public void OnTalvenShowClick(string placementId) => heard.Add("click " + placementId);
        public void OnTalvenShowComplete(string placementId, TalvenShowCompletionState state) => heard.Add("complete " + placementId + " " + state);
    }

    [Fact]
    public void TalvenWorksByPlacementAfterInitialisation()
    {
        using var t = Online();
        var talven = TalvenAds.Of(t.Host);
        talven.interstitial.showSeconds = 1f;
        var l = new Listener();
        // No initialisation has been started, so this load fails; the one made after Initialize is
        // held until it finishes.
        talven.Load("Interstitial_Android", l);
        t.Step();
        Assert.Equal("load failed Interstitial_Android NotInitialized", Assert.Single(l.heard));

        l.heard.Clear();
        talven.Initialize("game", false, l);
        talven.Load("Interstitial_Android", l);   // waits for the initialisation still running
        talven.Load("Nowhere", l);
        talven.Show("Rewarded_Android", l);
        t.Step(60);
        // The bad placement and the early show are refused without waiting, so both come before
        // init. The held load is answered only after it.
        Assert.Equal(new[] { "load failed Nowhere InvalidArgument", "show failed Rewarded_Android NotInitialized", "init", "loaded Interstitial_Android" }, l.heard);

        l.heard.Clear();
        talven.Show("Interstitial_Android", l);
        t.Step();
        AdScreen.Of(t.Host).fullScreen!.Click();
        // At sixty frames a second, seventy steps outlast the one-second show, so the completion
        // is heard before the next Show.
        t.Step(70);
        talven.Show("Interstitial_Android", l);     // consumed by the first show
        t.Step();
        Assert.Equal(new[] { "start Interstitial_Android", "click Interstitial_Android", "complete Interstitial_Android Completed", "show failed Interstitial_Android NotReady" }, l.heard);
    }

    [Fact]
    public void TheTalvenBannerHidesWithoutForgettingItsAdvert()
    {
        using var t = Online();
        var talven = TalvenAds.Of(t.Host);
        var screen = AdScreen.Of(t.Host);
        talven.Initialize("game", false, null);
        int loaded = 0;
        // Asked for right after Initialize, with no step between, so the ninety frames below must
        // cover both the initialisation and the load.
        talven.Banner.Load("Banner_Android", new TalvenBannerLoadOptions { loadCallback = () => loaded++ });
        t.Step(90);
        Assert.Equal(1, loaded);
        Assert.Empty(screen.banners);   // loaded, not yet shown
        talven.Banner.Show("Banner_Android");
        Assert.Equal("Talven", Assert.Single(screen.banners).network);
        talven.Banner.Hide();
        Assert.Empty(screen.banners);
        // No second Load is made: the advert loaded earlier must still be there after Hide.
        talven.Banner.Show("Banner_Android");
        Assert.Single(screen.banners);
    }
}
