/*
 * Keeps the network's one banner and the placement loaded into it. Load asks the network for a
 * fill and, on success, prepares a ShownBanner without displaying it; Show then puts it on screen,
 * so it has to follow a successful load of the same placement. A plain Hide keeps the banner for
 * another Show, while a destroying one discards it.
 */
namespace Skidfire.Engine.Services;

/// <summary>The secondary network's banner: one banner, placed, loaded, shown and hidden by placement.</summary>
public sealed class TalvenBanner
{
    private readonly TalvenAds network;
    private ShownBanner? shown;
    /// <summary>
    /// Moves on only when a destroying hide happens; an answer carrying an older value is dropped
    /// without calling either callback.
    /// </summary>
    private int loadGeneration;

    internal TalvenBanner(TalvenAds network) { this.network = network; }

    public TalvenBannerPosition position { get; private set; } = TalvenBannerPosition.BottomCenter;
    public string? loadedPlacement { get; private set; }
    public bool isLoaded => loadedPlacement is not null;
    public bool isOnScreen => shown is { visible: true };

    public void SetPosition(TalvenBannerPosition position)
    {
        network.RecordCall("Banner.SetPosition " + position);
        this.position = position;
    }

    public void Load(string placementId, TalvenBannerLoadOptions? options)
    {
        network.RecordCall("Banner.Load " + placementId);
        // Every load is answered; only a destroying hide makes answers still out stale.
        int generation = loadGeneration;
        network.RequestFill(placementId, expectBanner: true, (error, message) =>
        {
            if (generation != loadGeneration) return;
            if (error is not null)
            {
                // A failed load leaves the banner loaded before it untouched, on screen or not.
                options?.errorCallback?.Invoke(message);
                return;
            }
            // Reloading the same placement keeps its banner, so one on screen stays there. A
            // different placement takes the old banner down first, since its reference is about to
            // be replaced.
            if (loadedPlacement != placementId || shown is null)
            {
                HideShown();
                shown = new ShownBanner(network.networkName, placementId);
            }
            loadedPlacement = placementId;
            options?.loadCallback?.Invoke();
        });
    }

    public void Show(string placementId)
    {
        network.RecordCall("Banner.Show " + placementId);
        // A show for a placement that is not loaded is recorded but otherwise ignored.
        if (loadedPlacement != placementId || shown is null) return;
        network.screen.ShowBanner(shown);
    }

    /// <summary>Takes the banner off screen; with <paramref name="destroy"/> it must be loaded again.</summary>
    public void Hide(bool destroy = false)
    {
        network.RecordCall(destroy ? "Banner.Hide destroy" : "Banner.Hide");
        // Must come before the reference is cleared, or the banner could no longer be taken off
        // screen.
        HideShown();
        if (!destroy) return;
        loadedPlacement = null;
        shown = null;
        loadGeneration++;
    }

    private void HideShown()
    {
        if (shown is not null) network.screen.HideBanner(shown);
    }
}
