using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// The primary advert network, simulated locally: initialisation, banner views, and interstitial
/// and rewarded adverts loaded by ad unit identifier with a completion callback. Every callback and
/// event is queued and delivered on the main thread at the start of a later frame.
/// </summary>
public sealed class PellarAds : SimulatedAdNetwork
{
    private PellarAds(GameHost host) : base(host, "Pellar", 0x50E11A) { }

    public static PellarAds Of(GameHost host) => ServiceRegistry.GetOrCreate(host, h => new PellarAds(h));

    public static PellarAds Current => Of(GameHost.RequireCurrent());

    /// <summary>
    /// Asks for every event on the main thread. The simulation has no other thread, so it only
    /// records the request; the game switches it on before anything else.
    /// </summary>
    public bool deliverEventsOnMainThread { get; set; }

    public bool initialized { get; private set; }
    public int bannerViewsCreated { get; private set; }
    public int bannerViewsAlive { get; internal set; }

    public void Initialize(Action<PellarInitializationStatus>? onComplete)
    {
        Record("Initialize");
        bool reachable = reachability.isReachable;
        Post(initLatency, () =>
        {
            initialized = true;
            onComplete?.Invoke(new PellarInitializationStatus(reachable && reachability.isReachable));
        });
    }

    public PellarBannerView CreateBannerView(string adUnitId, PellarAdSize size, PellarAdPosition position)
    {
        Record("CreateBannerView " + adUnitId);
        bannerViewsCreated++;
        bannerViewsAlive++;
        return new PellarBannerView(this, adUnitId ?? "", size, position);
    }

    public void LoadInterstitial(string adUnitId, PellarAdRequest request, Action<PellarInterstitialAd?, PellarAdError?> onLoaded)
        => LoadFullScreen(AdFormat.Interstitial, adUnitId, request, (ad, error) => onLoaded((PellarInterstitialAd?)ad, error));

    public void LoadRewarded(string adUnitId, PellarAdRequest request, Action<PellarRewardedAd?, PellarAdError?> onLoaded)
        => LoadFullScreen(AdFormat.Rewarded, adUnitId, request, (ad, error) => onLoaded((PellarRewardedAd?)ad, error));

    private void LoadFullScreen(AdFormat format, string adUnitId, PellarAdRequest request, Action<PellarFullScreenAd?, PellarAdError?> onLoaded)
    {
        Record((format == AdFormat.Rewarded ? "Rewarded.Load " : "Interstitial.Load ") + adUnitId);
        var sim = Simulation(format);
        var error = ErrorFor(adUnitId, request, LoadFailure(sim));
        Post(sim.loadLatency, () =>
        {
            // Losing the connection while the request is out fails it as well.
            var late = error ?? (reachability.isReachable ? null : new PellarAdError(PellarAdError.NetworkError, "No network connection"));
            if (late is not null) { onLoaded(null, late); return; }
            PellarFullScreenAd ad = format == AdFormat.Rewarded ? new PellarRewardedAd(this, adUnitId) : new PellarInterstitialAd(this, adUnitId);
            onLoaded(ad, null);
        });
    }

    internal PellarAdError? ErrorFor(string? adUnitId, PellarAdRequest? request, string? failure)
    {
        if (string.IsNullOrEmpty(adUnitId)) return new PellarAdError(PellarAdError.InvalidRequest, "Invalid ad unit identifier");
        if (request is null) return new PellarAdError(PellarAdError.InternalError, "The ad request is missing");
        if (failure is null) return null;
        return failure == "No fill"
            ? new PellarAdError(PellarAdError.NoFill, "No fill")
            : new PellarAdError(PellarAdError.NetworkError, failure);
    }

    internal string? BannerLoadFailure() => LoadFailure(banner);
    internal bool Reachable => reachability.isReachable;
    internal void RecordCall(string call) => Record(call);
    internal void Queue(float delay, Action action) => Post(delay, action);
}
