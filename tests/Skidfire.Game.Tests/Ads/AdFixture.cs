using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Game.Ads;

namespace Skidfire.Game.Tests.Ads;

/// <summary>
/// A headless host whose start scene holds the advert controller, online unless told otherwise,
/// with both simulated networks at hand to configure before <see cref="Start"/>.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public readonly GameHost Host;
    private readonly string dataDir;

    public AdFixture(bool offline = false, int seed = 7)
    {
        dataDir = TestFolder.NewPath("ads");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, CaptureLog = true, Offline = offline });
        Reach = NetworkReachability.Of(Host);
        // Tests never depend on the machine's own network.
        if (!offline) Reach.simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        Pellar = PellarAds.Of(Host);
        Talven = TalvenAds.Of(Host);
        Screen = AdScreen.Of(Host);
        Host.RegisterScene("Start", _ => new Entity("Ads").AddComponent<AdManager>());
        Host.RegisterScene("SampleScene", _ => new Entity("Arena"));
    }

    public NetworkReachability Reach { get; }
    public PellarAds Pellar { get; }
    public TalvenAds Talven { get; }
    public AdScreen Screen { get; }
    public LogCapture Log => Host.LogCapture!;
    public AdManager Manager => AdManager.instance ?? throw new InvalidOperationException("no advert controller");

    /// <summary>Every simulated format, on one network, never fills.</summary>
    public static void NoFill(SimulatedAdNetwork network)
    {
        network.banner.fill = AdFill.Never;
        network.interstitial.fill = AdFill.Never;
        network.rewarded.fill = AdFill.Never;
    }

    /// <summary>Loads the start scene and runs its first frame (the controller's start-up).</summary>
    public AdFixture Start()
    {
        Host.LoadScene("Start");
        Host.Step(Host.Options.FrameSeconds);
        return this;
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float timeout = 60f) => Host.RunUntil(condition, timeout);

    /// <summary>Times (real seconds since start) at which the message was logged.</summary>
    public List<double> TimesOf(string message)
    {
        var times = new List<double>();
        foreach (var e in Log.Entries) if (e.Message == message) times.Add(e.Time);
        return times;
    }

    public int IndexOf(string message, int from = 0)
    {
        var entries = Log.Entries;
        for (int i = from; i < entries.Count; i++) if (entries[i].Message == message) return i;
        return -1;
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(dataDir);
    }
}

/// <summary>Stands where the results screen does: counts the rewards paid to it.</summary>
internal sealed class RewardCounter : Component, IRewardedAdvertReceiver
{
    public int granted;
    public void GrantReward() => granted++;
}
