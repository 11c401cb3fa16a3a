using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Game.Ads;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.Ads;

/// <summary>
/// Ten minutes of play moving between the arena and the garage while both networks fill always,
/// never or by chance, answer at once or after 3 s, and the connection drops every few seconds.
/// </summary>
public class AdFaultMatrixTests
{
    public static TheoryData<AdFill, float> Faults()
    {
        var data = new TheoryData<AdFill, float>();
        foreach (var fill in new[] { AdFill.Never, AdFill.Always, AdFill.Probability })
            foreach (var latency in new[] { 0f, 3f })
                data.Add(fill, latency);
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void NoExceptionNoStallAndTheBannerFlagsMatchTheScreen(AdFill fill, float latency)
    {
        string dir = TestFolder.NewPath("adfaults");
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 11, DataDirectory = dir, CaptureLog = true });
            foreach (var net in new SimulatedAdNetwork[] { PellarAds.Of(host), TalvenAds.Of(host) })
                foreach (var format in new[] { net.banner, net.interstitial, net.rewarded })
                {
                    format.fill = fill;
                    format.fillProbability = 0.5f;
                    format.loadLatency = latency;
                }
            var reach = NetworkReachability.Of(host);
            reach.simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
            host.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
            GameScenes.RegisterAll(host);
            host.LoadScene(GameScenes.StartScene);

            Assert.True(host.RunUntil(() => host.ActiveScene?.name == SceneRouter.Arena, 10f), "the start scene never reached the arena");
            var screen = AdScreen.Of(host);
            string next = SceneRouter.Garage;
            for (int second = 1; second <= 600; second++)
            {
                host.RunFor(1f);
                if (second % 4 == 0) reach.Flip();
                if (second % 45 == 0)
                {
                    SceneRouter.Load(next);
                    string target = next;
                    Assert.True(host.RunUntil(() => host.ActiveScene?.name == target && LoadingScreenManager.Instance!.activeLoads == 0, 10f),
                        $"the change to {target} stalled at {second} s");
                    next = target == SceneRouter.Garage ? SceneRouter.Arena : SceneRouter.Garage;
                }
                var ads = AdManager.instance!;
                Assert.Equal(ads.isPellarBannerLoaded, Showing(screen, "Pellar"));
                if (ads.isTalvenBannerLoaded) Assert.True(Showing(screen, "Talven"), $"Talven counted as showing but not on screen at {second} s");
            }

            var log = host.LogCapture!;
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains(" threw:") || m.Contains("Exception"));
            Assert.True(AdManager.instance.IsAlive());
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }

    private static bool Showing(AdScreen screen, string network)
    {
        foreach (var b in screen.banners) if (b.network == network && b.visible) return true;
        return false;
    }
}
