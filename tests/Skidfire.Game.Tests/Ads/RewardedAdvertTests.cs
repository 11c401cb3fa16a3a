using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Tests.Ads;

public class RewardedAdvertTests
{
    [Theory]
    [InlineData("Pellar", false, false, 1, "Pellar rewarded loaded")]
    [InlineData("Pellar", true, false, 0, "Pellar rewarded loaded")]
    [InlineData("Pellar", false, true, 0, "Pellar rewarded failed: The advert could not be shown")]
    [InlineData("Talven", false, false, 1, "Talven ad completed: Rewarded_Android - Completed")]
    [InlineData("Talven", true, false, 0, "Talven ad completed: Rewarded_Android - Skipped")]
    [InlineData("Talven", false, true, 0, "Talven ad show failed: Rewarded_Android - VideoPlayerError - The advert could not be played")]
    public void OnlyARewardedAdvertWatchedToTheEndPaysOnce(string network, bool skipped, bool showFails, int rewards, string logged)
    {
        using var f = new AdFixture();
        if (network == "Talven") f.Pellar.rewarded.fill = AdFill.Never;
        var sim = (network == "Pellar" ? (SimulatedAdNetwork)f.Pellar : f.Talven).rewarded;
        sim.showSeconds = 2f;
        sim.skipAfterSeconds = skipped ? 1f : null;
        sim.showFails = showFails;
        f.Start();
        var results = new Entity("Results").AddComponent<RewardCounter>();
        f.RunFor(2f);
        f.Log.Clear();

        f.Manager.ShowRewardedAd();
        Assert.True(f.Log.Contains("Showing " + network + " rewarded ad"));
        f.RunFor(4f);

        Assert.Equal(rewards, results.granted);
        Assert.True(f.Log.Contains(logged));
        Assert.Null(f.Screen.fullScreen);
        Assert.False(f.Log.Contains("Ads Denginai"));
    }

    [Fact]
    public void ARewardWithNoResultsScreenIsLoggedAndPaysNothing()
    {
        using var f = new AdFixture();
        f.Pellar.rewarded.showSeconds = 1f;
        f.Start();
        f.RunFor(2f);

        f.Manager.ShowRewardedAd();
        f.RunFor(2f);

        Assert.True(f.Log.Contains(LogLevel.Error, "Ads Denginai"));
    }

    [Fact]
    public void TheOverlayCountsDownAndTheSkipButtonForfeitsTheReward()
    {
        using var f = new AdFixture();
        f.Pellar.rewarded.showSeconds = 10f;
        f.Start();
        var results = new Entity("Results").AddComponent<RewardCounter>();
        f.RunFor(2f);

        f.Manager.ShowRewardedAd();
        f.RunFor(3f);
        var overlay = f.Screen.fullScreen;
        Assert.NotNull(overlay);
        Assert.Equal(AdFormat.Rewarded, overlay.format);
        Assert.InRange(overlay.remainingSeconds, 6.9f, 7.1f);
        Assert.Equal("Skip", overlay.closeLabel);

        overlay.Close();
        f.RunFor(0.1f);

        Assert.Null(f.Screen.fullScreen);
        Assert.Equal(0, results.granted);
        // Closing reloads Pellar's rewarded advert.
        Assert.Equal(3, f.Log.Count("Loading Pellar rewarded ad"));
    }
}
