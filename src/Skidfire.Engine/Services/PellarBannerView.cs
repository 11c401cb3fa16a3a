/*
 * Tracks whether one banner should be on screen and reports its loads and impressions. LoadAd
 * settles the request's outcome, then queues a callback that sets isLoaded and raises the loaded
 * or failed event. Load results, Show, Hide and Destroy change only flags and then call Refresh,
 * the single place that compares those flags with the screen and shows or hides the banner.
 */
namespace Skidfire.Engine.Services;

/// <summary>
/// A Pellar banner view. Created visible; it appears on screen once a load has succeeded, until it
/// is hidden or destroyed. A destroyed view raises no more events, even for a load still out.
/// </summary>
public sealed class PellarBannerView
{
    private readonly PellarAds network;
    private readonly ShownBanner shown;
    /// <summary>
    /// Goes up with each accepted LoadAd. Queued callbacks keep the value they started with and do
    /// nothing if it has moved on, so only the newest load is answered.
    /// </summary>
    private int loadGeneration;
    private bool impressionRecorded;

    internal PellarBannerView(PellarAds network, string adUnitId, PellarAdSize size, PellarAdPosition position)
    {
        this.network = network;
        this.adUnitId = adUnitId;
        this.size = size;
        this.position = position;
        shown = new ShownBanner(network.networkName, adUnitId);
    }

    public string adUnitId { get; }
    public PellarAdSize size { get; }
    public PellarAdPosition position { get; }
    public bool isLoaded { get; private set; }
    public bool isHidden { get; private set; }
    public bool isDestroyed { get; private set; }
    public bool isOnScreen => shown.visible;

    public event Action? OnBannerAdLoaded;
    public event Action<PellarAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;

    public void LoadAd(PellarAdRequest request)
    {
        if (isDestroyed) return;
        network.RecordCall("Banner.Load " + adUnitId);
        var sim = network.banner;
        // The fill is decided here, at request time; the callback can only add a failure if the
        // connection has gone by then.
        var error = network.ErrorFor(adUnitId, request, network.BannerLoadFailure());
        int generation = ++loadGeneration;
        network.Queue(sim.loadLatency, () =>
        {
            if (isDestroyed || generation != loadGeneration) return;
            var late = error ?? (network.Reachable ? null : new PellarAdError(PellarAdError.NetworkError, "No network connection"));
            if (late is not null)
            {
                // A failed reload also clears an earlier success, so a banner already showing
                // leaves the screen.
                isLoaded = false;
                Refresh();
                OnBannerAdLoadFailed?.Invoke(late);
                return;
            }
            isLoaded = true;
            // Each successful load may count one new impression; hiding and showing again after
            // the same load does not.
            impressionRecorded = false;
            Refresh();
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (isDestroyed) return;
        network.RecordCall("Banner.Show " + adUnitId);
        isHidden = false;
        Refresh();
    }

    public void Hide()
    {
        if (isDestroyed) return;
        network.RecordCall("Banner.Hide " + adUnitId);
        isHidden = true;
        Refresh();
    }

    public void Destroy()
    {
        if (isDestroyed) return;
        network.RecordCall("Banner.Destroy " + adUnitId);
        // Set before Refresh, which then sees the view as not visible and takes it off screen.
        isDestroyed = true;
        network.bannerViewsAlive--;
        Refresh();
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        OnAdImpressionRecorded = null;
    }

    private void Refresh()
    {
        bool visible = isLoaded && !isHidden && !isDestroyed;
        // Without a change in visibility there is nothing to do, so a reload of a banner already
        // on screen stops here and queues no impression.
        if (visible == shown.visible) return;
        if (!visible) { network.screen.HideBanner(shown); return; }
        network.screen.ShowBanner(shown);
        if (impressionRecorded) return;
        impressionRecorded = true;
        int generation = loadGeneration;
        // Queued, so when a load makes the banner visible its loaded event is raised first and the
        // impression follows in a later frame.
        network.Queue(0f, () =>
        {
            if (!isDestroyed && generation == loadGeneration) OnAdImpressionRecorded?.Invoke();
        });
    }
}
