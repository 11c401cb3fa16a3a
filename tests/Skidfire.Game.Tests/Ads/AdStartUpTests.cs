using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Game.Ads;

namespace Skidfire.Game.Tests.Ads;

public class AdStartUpTests
{
    [Fact]
    public void StartUpOnAConnectedDeviceRequestsTheBannerThreeTimesInItsFirstFrame()
    {
        using var f = new AdFixture().Start();

        Assert.True(f.Pellar.deliverEventsOnMainThread);
        Assert.Equal("Initialize", f.Pellar.callLog[0]);
        Assert.Equal("Initialize YOUR_TALVEN_GAME_ID", f.Talven.callLog[0]);
        Assert.False(f.Talven.testMode);
        // Start-up, the first connection check and the first reload cycle each ask for a banner,
        // and each new request destroys the view before it.
        Assert.Equal(3, f.Pellar.CountCalls("Banner.Load pellar-banner-unit"));
        Assert.Equal(3, f.Pellar.bannerViewsCreated);
        Assert.Equal(1, f.Pellar.bannerViewsAlive);
        Assert.Equal(2, f.Log.Count("Destroying Pellar banner view"));
        Assert.Equal(1, f.Log.Count("Pellar banner exists but not loaded, destroying and retrying"));
        int banner = f.IndexOf("Creating Pellar banner view");
        int interstitial = f.IndexOf("Loading Pellar interstitial ad");
        int rewarded = f.IndexOf("Loading Pellar rewarded ad");
        int watch = f.IndexOf("Network status changed: NotReachable -> ReachableViaLocalAreaNetwork");
        int reconnect = f.IndexOf("Internet reconnected, reloading ads");
        int cycle = f.IndexOf("Attempting to show banner ad");
        Assert.True(0 <= banner && banner < interstitial && interstitial < rewarded && rewarded < watch && watch < reconnect && reconnect < cycle);
        // Nothing the networks answer arrives inside the call that asked.
        Assert.False(f.Manager.isPellarBannerLoaded);
        Assert.False(f.Log.Contains("Pellar Initialized"));

        f.RunFor(2f);

        Assert.True(f.Log.Contains("Pellar Initialized"));
        Assert.True(f.Log.Contains("Talven Ads initialized"));
        Assert.True(f.Manager.isPellarBannerLoaded);
        Assert.Equal(1, f.Log.Count("Pellar banner loaded and shown successfully"));
        Assert.True(f.Log.Contains("Pellar banner impression recorded"));
        var shown = Assert.Single(f.Screen.banners);
        Assert.Equal("Pellar", shown.network);
        Assert.True(f.Manager.isPellarInterstitialLoaded);
        Assert.True(f.Manager.isPellarRewardedLoaded);
        Assert.True(f.Manager.isTalvenInterstitialLoaded);
        Assert.True(f.Manager.isTalvenRewardedLoaded);
        Assert.True(f.Log.Contains("Talven ad loaded: Interstitial_Android"));
        Assert.True(f.Log.Contains("Talven ad loaded: Rewarded_Android"));
        // Two interstitial loads were out at once; the older advert was let go.
        Assert.Equal(2, f.Log.Count("Pellar interstitial loaded"));
        Assert.Equal(1, f.Pellar.CountCalls("Interstitial.Destroy pellar-interstitial-unit"));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WhileOnlineTheBannerIsRebuiltEveryThirtyFiveSeconds()
    {
        using var f = new AdFixture().Start();
        f.RunFor(75f);

        var cycles = f.TimesOf("Attempting to show banner ad");
        Assert.Equal(3, cycles.Count);
        Assert.InRange(cycles[1] - cycles[0], 34.99, 35.02);
        Assert.InRange(cycles[2] - cycles[1], 34.99, 35.02);
        var settled = f.TimesOf("Banner successfully shown, waiting 30 seconds before reset");
        Assert.InRange(settled[0] - cycles[0], 4.99, 5.02);
        Assert.Equal(0, f.Log.Count("No banner loaded, retry attempt 1"));
        Assert.Equal(5, f.Pellar.bannerViewsCreated);
        Assert.Equal(1, f.Pellar.bannerViewsAlive);
        Assert.Equal("Pellar", f.Screen.topBanner?.network);
    }

    [Theory]
    [InlineData(true, true, "Pellar banner re-shown on scene load")]
    [InlineData(false, true, "Talven banner re-shown on scene load")]
    [InlineData(false, false, "No banners loaded, attempting to load new banner")]
    public void EverySceneLoadMakesSureABannerShows(bool pellarFills, bool talvenFills, string expected)
    {
        using var f = new AdFixture();
        if (!pellarFills) f.Pellar.banner.fill = AdFill.Never;
        if (!talvenFills) f.Talven.banner.fill = AdFill.Never;
        f.Start();
        f.RunFor(3f);
        var manager = f.Manager;

        SceneManager.LoadScene("SampleScene");
        f.RunFor(0.1f);

        Assert.True(f.Log.Contains("Scene loaded: SampleScene, ensuring banner ad visibility"));
        Assert.True(f.Log.Contains(expected));
        Assert.True(manager.IsAlive());
        Assert.Same(manager, AdManager.instance);
    }

    [Fact]
    public void ASecondControllerInALaterSceneRemovesItself()
    {
        using var f = new AdFixture().Start();
        f.RunFor(1f);
        var first = f.Manager;
        int initialised = f.Pellar.CountCalls("Initialize");

        SceneManager.LoadScene("Start");
        f.RunFor(0.5f);

        Assert.Same(first, AdManager.instance);
        Assert.Single(SceneObject.FindObjectsOfType<AdManager>());
        Assert.Equal(initialised, f.Pellar.CountCalls("Initialize"));
        Assert.True(f.Log.Contains("Scene loaded: Start, ensuring banner ad visibility"));
    }
}
