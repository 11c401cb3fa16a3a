using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Tests.Ads;

public class AdFallbackTests
{
    [Fact]
    public void APellarBannerWithoutFillFallsBackToTalven()
    {
        using var f = new AdFixture();
        f.Pellar.banner.fill = AdFill.Never;
        f.Start();
        f.RunFor(3f);

        Assert.True(f.Log.Contains(LogLevel.Error, "Pellar banner failed to load: No fill"));
        Assert.True(f.Log.Contains("Loading Talven banner as Pellar failed"));
        Assert.True(f.Log.Contains("Talven banner loaded successfully"));
        Assert.True(f.Log.Contains("Showing Talven banner ad"));
        Assert.True(f.Manager.isTalvenBannerLoaded);
        Assert.False(f.Manager.isPellarBannerLoaded);
        Assert.Null(f.Manager.bannerView);
        var shown = Assert.Single(f.Screen.banners);
        Assert.Equal("Talven", shown.network);
        Assert.Equal(TalvenBannerPosition.BottomCenter, f.Talven.Banner.position);

        // The next cycle starts again from Pellar, which now fills and takes the banner back.
        f.Pellar.banner.fill = AdFill.Always;
        f.RunFor(35f);
        Assert.True(f.Log.Contains("Hiding Talven banner ad"));
        Assert.True(f.Manager.isPellarBannerLoaded);
        Assert.False(f.Manager.isTalvenBannerLoaded);
        Assert.Equal("Pellar", Assert.Single(f.Screen.banners).network);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullScreenAdvertWithoutPellarFillComesFromTalven(bool rewarded)
    {
        using var f = new AdFixture();
        f.Pellar.interstitial.fill = AdFill.Never;
        f.Pellar.rewarded.fill = AdFill.Never;
        f.Talven.interstitial.showSeconds = 1f;
        f.Talven.rewarded.showSeconds = 1f;
        f.Start();
        f.RunFor(2f);
        string kind = rewarded ? "rewarded" : "interstitial";
        string placement = rewarded ? "Rewarded_Android" : "Interstitial_Android";
        Assert.True(f.Log.Contains(LogLevel.Error, "Pellar " + kind + " failed to load: No fill"));
        int loadsBefore = f.Log.Count("Loading Talven " + kind + " ad");

        if (rewarded) f.Manager.ShowRewardedAd(); else f.Manager.ShowInterstitialAd();

        Assert.True(f.Log.Contains("Pellar " + kind + " not ready, trying Talven"));
        Assert.True(f.Log.Contains("Showing Talven " + kind + " ad"));
        Assert.Equal("Talven", f.Screen.fullScreen?.network);
        Assert.True(f.RunUntil(() => f.Log.Contains("Talven ad completed: " + placement + " - Completed"), 5f));
        Assert.True(f.Log.Contains("Talven ad started: " + placement));
        Assert.Null(f.Screen.fullScreen);
        // A finished Talven interstitial is replaced at once; the rewarded one is not.
        Assert.Equal(rewarded ? loadsBefore : loadsBefore + 1, f.Log.Count("Loading Talven " + kind + " ad"));
    }

    [Fact]
    public void AShowWhilePellarReloadsAfterAShowFallsThroughToTalven()
    {
        using var f = new AdFixture();
        f.Pellar.interstitial.loadLatency = 3f;
        f.Pellar.interstitial.showSeconds = 1f;
        f.Start();
        f.RunFor(4f);
        f.Manager.ShowInterstitialAd();
        Assert.True(f.Log.Contains("Showing Pellar interstitial ad"));
        Assert.Equal("Pellar", f.Screen.fullScreen?.network);
        Assert.True(f.RunUntil(() => f.Log.Count("Loading Pellar interstitial ad") == 3, 5f));

        // The replacement is still loading, yet the flag stays up.
        Assert.True(f.Manager.isPellarInterstitialLoaded);
        Assert.Null(f.Manager.interstitialAd);
        f.Manager.ShowInterstitialAd();

        Assert.True(f.Log.Contains("Pellar interstitial not ready, trying Talven"));
        Assert.True(f.Log.Contains("Showing Talven interstitial ad"));
        Assert.Equal("Talven", f.Screen.fullScreen?.network);
        Assert.False(f.Manager.isTalvenInterstitialLoaded);
    }

    [Fact]
    public void WithNothingOnEitherNetworkEveryPathEndsInItsError()
    {
        using var f = new AdFixture();
        AdFixture.NoFill(f.Pellar);
        AdFixture.NoFill(f.Talven);
        f.Start();
        var results = new Entity("Results").AddComponent<RewardCounter>();
        f.RunFor(3f);

        f.Manager.ShowInterstitialAd();
        f.Manager.ShowRewardedAd();
        Assert.True(f.Log.Contains(LogLevel.Error, "Talven interstitial not ready"));
        Assert.True(f.Log.Contains(LogLevel.Error, "Talven rewarded not ready"));
        Assert.Null(f.Screen.fullScreen);
        Assert.True(f.Log.Contains(LogLevel.Error, "Talven ad failed to load: Interstitial_Android - NoFill - No fill"));
        Assert.True(f.Log.Contains(LogLevel.Error, "Talven banner failed to load: No fill"));

        f.RunFor(25f);
        Assert.Equal(0, results.granted);
        Assert.Empty(f.Screen.banners);
        var cycle = f.TimesOf("Attempting to show banner ad")[0];
        // Talven banner loads: after Pellar's first failure (1 s in), after Pellar fails again in
        // the loop's first retry round (6 s), and ten seconds after Talven's own first failure (12 s).
        var talvenLoads = f.TimesOf("Loading Talven banner ad").Where(t => t - cycle < 12.5).Select(t => Math.Round(t - cycle, 2));
        Assert.Equal(new[] { 1.0, 6.0, 12.0 }, talvenLoads);
        // Three seven-second rounds without a banner reinitialise Pellar.
        var retries = f.TimesOf("No banner loaded, retry attempt 1");
        Assert.InRange(retries[0] - cycle, 4.99, 5.02);
        Assert.InRange(f.TimesOf("No banner loaded, retry attempt 3")[0] - cycle, 18.99, 19.02);
        var warning = Assert.Single(f.Log.Entries, e => e.Message == "Multiple banner load failures, reinitializing Pellar");
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.InRange(warning.Time - cycle, 25.99, 26.02);
        f.RunFor(1f);
        Assert.True(f.Log.Contains("Pellar Reinitialized"));
        Assert.Equal(2, f.Pellar.CountCalls("Initialize"));
    }
}
