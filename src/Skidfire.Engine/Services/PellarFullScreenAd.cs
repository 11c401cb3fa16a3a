/*
 * Carries a loaded interstitial or rewarded advert through its single show. The two sealed classes
 * only choose the format and whether a reward callback is passed; ShowAdvert does the work. It
 * refuses a used or destroyed advert, builds a FullScreenAdvert whose callbacks report back here,
 * and offers it to the network's screen. Results go through the network's queue, so the game hears
 * of them in a later frame and not inside Show.
 */
namespace Skidfire.Engine.Services;

/// <summary>
/// A loaded Pellar full-screen advert. It shows once: after a show (or a failed one) it can no
/// longer show, and the game loads a fresh one.
/// </summary>
public abstract class PellarFullScreenAd
{
    private readonly PellarAds network;
    private readonly AdFormat format;
    private bool shown;

    private protected PellarFullScreenAd(PellarAds network, AdFormat format, string adUnitId)
    {
        this.network = network;
        this.format = format;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }
    public bool isDestroyed { get; private set; }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<PellarAdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown && !isDestroyed;

    public void Destroy()
    {
        if (isDestroyed) return;
        network.RecordCall(Kind + ".Destroy " + adUnitId);
        // Only blocks later shows: the event handlers stay attached, and a Show after this still
        // reports a failure.
        isDestroyed = true;
    }

    private string Kind => format == AdFormat.Rewarded ? "Rewarded" : "Interstitial";

    private protected void ShowAdvert(Action<PellarReward>? onReward)
    {
        network.RecordCall(Kind + ".Show " + adUnitId);
        if (!CanShowAd())
        {
            Fail(new PellarAdError(PellarAdError.AlreadyShown, isDestroyed ? "The advert was destroyed" : "The advert was already shown"));
            return;
        }
        // Set before the remaining checks, so a show that fails to play, or finds another advert
        // on screen, still uses this one up.
        shown = true;
        var sim = network.Simulation(format);
        if (sim.showFails) { Fail(new PellarAdError(PellarAdError.ShowFailed, "The advert could not be shown")); return; }
        var advert = new FullScreenAdvert(network.networkName, format, adUnitId, sim,
            onFinished: _ =>
            {
                // Interstitials pass no reward callback, so finishing one earns nothing.
                if (onReward is null) return;
                var reward = new PellarReward("Reward", 1);
                network.Queue(0f, () => onReward(reward));
            },
            onClosed: a =>
            {
                // The screen is freed at once while the closed event waits in the queue, so a
                // handler that shows another advert does not find this one in the way.
                network.screen.ClearFullScreen(a);
                network.Queue(0f, () => OnAdFullScreenContentClosed?.Invoke());
            },
            onClicked: null);
        if (!network.screen.TryShowFullScreen(advert))
            Fail(new PellarAdError(PellarAdError.ShowFailed, "Another advert is already on screen"));
    }

    /// <summary>
    /// The handler is looked up on delivery, so one attached just after Show returns is still
    /// called.
    /// </summary>
    private void Fail(PellarAdError error) => network.Queue(0f, () => OnAdFullScreenContentFailed?.Invoke(error));
}

public sealed class PellarInterstitialAd : PellarFullScreenAd
{
    internal PellarInterstitialAd(PellarAds network, string adUnitId) : base(network, AdFormat.Interstitial, adUnitId) { }

    public void Show() => ShowAdvert(null);
}

public sealed class PellarRewardedAd : PellarFullScreenAd
{
    internal PellarRewardedAd(PellarAds network, string adUnitId) : base(network, AdFormat.Rewarded, adUnitId) { }

    /// <summary>Shows the advert; <paramref name="onRewardEarned"/> is called if it is watched to the end.</summary>
    public void Show(Action<PellarReward> onRewardEarned) => ShowAdvert(onRewardEarned);
}
