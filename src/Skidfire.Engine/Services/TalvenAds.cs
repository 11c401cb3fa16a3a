/*
 * Runs a placement-based advert network through three steps: Initialize, Load, then Show.
 * Initialize sets the flags that loads and shows check. Load and the banner both go through
 * RequestFill, which validates the placement, decides the fill and answers later through the
 * queue. A filled full-screen placement is kept in the ready set until Show takes it out and
 * offers an advert to the shared screen. Listeners may be null, and each result then simply goes
 * unreported.
 */
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// The secondary advert network, simulated locally. It works by placement, with listener objects:
/// initialise with a game identifier, load a placement, show a placement; banners have their own
/// calls on <see cref="Banner"/>. Every callback is queued and delivered on the main thread.
/// </summary>
public sealed class TalvenAds : SimulatedAdNetwork
{
    /// <summary>
    /// Full-screen placements with an unused fill. Being a set, it holds one fill per placement
    /// however many loads succeed.
    /// </summary>
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Clock time at which the running initialisation is due; RequestFill uses it to delay loads
    /// made before then.
    /// </summary>
    private long initReadyAtTicks;

    private TalvenAds(GameHost host) : base(host, "Talven", 0x7A17E4)
    {
        Banner = new TalvenBanner(this);
        placements["Banner_Android"] = AdFormat.Banner;
        placements["Interstitial_Android"] = AdFormat.Interstitial;
        placements["Rewarded_Android"] = AdFormat.Rewarded;
    }

    public static TalvenAds Of(GameHost host) => ServiceRegistry.GetOrCreate(host, h => new TalvenAds(h));

    public static TalvenAds Current => Of(GameHost.RequireCurrent());

    /// <summary>The placements this game has on the network, and the format each serves.</summary>
    public Dictionary<string, AdFormat> placements { get; } = new(StringComparer.Ordinal);

    public TalvenBanner Banner { get; }
    public bool isInitialized { get; private set; }
    public bool isInitializing { get; private set; }
    public string? gameId { get; private set; }
    public bool testMode { get; private set; }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public void Initialize(string gameId, bool testMode, ITalvenInitializationListener? listener)
    {
        Record("Initialize " + gameId + (testMode ? " test" : ""));
        this.gameId = gameId;
        this.testMode = testMode;
        // A repeated call after success is still answered, in a later frame, but does not start
        // over; the new identifier and test mode have already been stored.
        if (isInitialized) { Post(0f, () => listener?.OnInitializationComplete()); return; }
        isInitializing = true;
        initReadyAtTicks = host.Clock.realTicks + GameClock.ToTicks(initLatency);
        Post(initLatency, () =>
        {
            // Cleared before the checks, so a failure leaves both flags false and loads are
            // refused until Initialize is called again.
            isInitializing = false;
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener?.OnInitializationFailed(TalvenInitializationError.InvalidArgument, "The game identifier is empty");
                return;
            }
            if (!reachability.isReachable)
            {
                listener?.OnInitializationFailed(TalvenInitializationError.InternalError, "No network connection");
                return;
            }
            isInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ITalvenLoadListener? listener)
    {
        Record("Load " + placementId);
        RequestFill(placementId, expectBanner: false, (error, message) =>
        {
            // A failed load also drops a fill left by an earlier load of the same placement.
            if (error is { } e) { ready.Remove(placementId); listener?.OnTalvenAdFailedToLoad(placementId, e, message); }
            else { ready.Add(placementId); listener?.OnTalvenAdLoaded(placementId); }
        });
    }

    public void Show(string placementId, ITalvenShowListener? listener)
    {
        Record("Show " + placementId);
        TalvenShowError? refusal = null;
        string why = "";
        // The first failing check gives the reason. Removing the placement from the ready set both
        // tests for a fill and uses it up, so a show that then fails to play, or finds another
        // advert on screen, needs a new load.
        if (!isInitialized) { refusal = TalvenShowError.NotInitialized; why = "Talven is not initialised"; }
        else if (!placements.TryGetValue(placementId, out var format) || format == AdFormat.Banner) { refusal = TalvenShowError.InvalidArgument; why = "Unknown placement " + placementId; }
        else if (!ready.Remove(placementId)) { refusal = TalvenShowError.NotReady; why = "Placement " + placementId + " is not ready"; }
        else if (Simulation(format).showFails) { refusal = TalvenShowError.VideoPlayerError; why = "The advert could not be played"; }
        if (refusal is null)
        {
            // The placement is looked up again because the compiler does not treat the format
            // variable from the checks above as assigned here; a null refusal means the key
            // exists.
            var advert = new FullScreenAdvert(networkName, placements[placementId], placementId, Simulation(placements[placementId]),
                onFinished: _ => { },
                onClosed: a =>
                {
                    screen.ClearFullScreen(a);
                    // Closing before the end counts as skipped, and this is how the game tells
                    // whether to give a reward.
                    var state = a.finished ? TalvenShowCompletionState.Completed : TalvenShowCompletionState.Skipped;
                    Post(0f, () => listener?.OnTalvenShowComplete(placementId, state));
                },
                onClicked: _ => Post(0f, () => listener?.OnTalvenShowClick(placementId)));
            if (screen.TryShowFullScreen(advert)) { Post(0f, () => listener?.OnTalvenShowStart(placementId)); return; }
            refusal = TalvenShowError.AlreadyShowing;
            why = "Another advert is already on screen";
        }
        var error = refusal.Value;
        Post(0f, () => listener?.OnTalvenShowFailure(placementId, error, why));
    }

    /// <summary>Answers a load after the format's latency (and after initialisation, if that is still running).</summary>
    internal void RequestFill(string placementId, bool expectBanner, Action<TalvenLoadError?, string> answer)
    {
        if (!isInitialized && !isInitializing)
        {
            Post(0f, () => answer(TalvenLoadError.NotInitialized, "Talven is not initialised"));
            return;
        }
        // A null identifier is looked up as an empty string. The placement's format must also suit
        // the caller: a banner load of Rewarded_Android is refused just like an unknown name.
        if (!placements.TryGetValue(placementId ?? "", out var format) || (format == AdFormat.Banner) != expectBanner)
        {
            Post(0f, () => answer(TalvenLoadError.InvalidArgument, "Unknown placement " + placementId));
            return;
        }
        var sim = Simulation(format);
        // The outcome is drawn at request time. On delivery a failure stands, while a fill can
        // still turn into a connection failure.
        string? failure = LoadFailure(sim);
        // Waits out what is left of initialisation first. With the default 0.25 s, a banner load
        // made 0.1 s after Initialize waits 0.15 s plus its own 1 s, so 1.15 s in all.
        float wait = isInitialized ? 0f : (float)GameClock.Seconds(Math.Max(0L, initReadyAtTicks - host.Clock.realTicks));
        Post(wait + sim.loadLatency, () =>
        {
            // Initialisation may have failed while this load was waiting for it.
            if (!isInitialized) { answer(TalvenLoadError.NotInitialized, "Talven is not initialised"); return; }
            failure ??= reachability.isReachable ? null : "No network connection";
            if (failure is null) answer(null, "");
            else answer(failure == "No fill" ? TalvenLoadError.NoFill : TalvenLoadError.NoConnection, failure);
        });
    }

    internal void RecordCall(string call) => Record(call);
}
