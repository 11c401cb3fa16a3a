using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;

namespace Skidfire.Game.Tests.Ads;

public class AdOverlayTests
{
    private static Entity Part(string name) => SceneObject.Find(name)!;

    [Fact]
    public void BannerStripFollowsTheBannerAndAFullWindowAdvertFreezesGameTime()
    {
        using var f = new AdFixture();
        f.Pellar.rewarded.showSeconds = 5f;
        f.Start();
        var overlay = new Entity("Ad Overlay").AddComponent<AdOverlay>();
        var results = new Entity("Results").AddComponent<RewardCounter>();
        f.RunFor(2f);
        Assert.True(f.Screen.bannerVisible);
        Assert.NotNull(Part("Banner"));
        Assert.Contains("Pellar", Part("Banner Text").GetComponent<Text>()!.plainText);

        f.Manager.ShowRewardedAd();
        f.RunFor(0.5f);
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        f.RunFor(1f);
        Assert.Equal(gameTime, Time.time);                       // the match clock does not run
        Assert.StartsWith("Reward in ", Part("Advert Countdown").GetComponent<Text>()!.text);
        var close = Part("Advert Close").GetComponent<Button>()!;
        Assert.Equal("Skip", close.GetComponentInChildren<Text>()!.text);
        Assert.Same(close, UiSystem.Current.FindBackButton());    // Esc skips

        Assert.True(UiSystem.Current.QueueBackPress());
        f.RunFor(0.1f);
        Assert.Null(f.Screen.fullScreen);
        f.RunFor(0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(SceneObject.Find("Advert"));                  // the card is hidden again
        Assert.Equal(0, results.granted);
        Assert.True(overlay.IsAlive());
    }

    [Fact]
    public void AnInterstitialShowsItsCloseButtonOnlyAfterTheDelay()
    {
        using var f = new AdFixture();
        f.Pellar.interstitial.showSeconds = 30f;
        f.Start();
        new Entity("Ad Overlay").AddComponent<AdOverlay>(o => o.interstitialCloseDelay = 1.5f);
        f.RunFor(2f);
        f.Manager.ShowInterstitialAd();
        f.RunFor(1f);
        Assert.NotNull(f.Screen.fullScreen);
        Assert.Null(SceneObject.Find("Advert Close"));
        f.RunFor(1f);
        Assert.NotNull(SceneObject.Find("Advert Close"));
    }
}
