using System.Collections;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Ads;

/// <summary>
/// The one advert controller, kept for the whole run. Banners, interstitials and rewarded adverts
/// come from Pellar; Talven steps in whenever Pellar has nothing ready. The banner is re-shown after
/// every scene load and rebuilt by a self-healing loop that also watches the connection.
/// </summary>
public sealed partial class AdManager : Component, ITalvenInitializationListener, ITalvenLoadListener, ITalvenShowListener
{
    // The build's ad unit identifiers; scenes (or the desktop's settings) put the real ones here.
    public string pellarBannerID = "pellar-banner-unit";
    public string pellarInterstitialID = "pellar-interstitial-unit";
    public string pellarRewardedID = "pellar-rewarded-unit";
    public string talvenGameID = "YOUR_TALVEN_GAME_ID";
    public string talvenBannerID = "Banner_Android";
    public string talvenInterstitialID = "Interstitial_Android";
    public string talvenRewardedID = "Rewarded_Android";

    /// <summary>The one live manager.</summary>
    public static AdManager? instance => HostSingleton<AdManager>.Instance;

    public static AdManager? Instance => instance;

    public PellarBannerView? bannerView { get; private set; }
    public PellarInterstitialAd? interstitialAd { get; private set; }
    public PellarRewardedAd? rewardedAd { get; private set; }
    public bool isPellarBannerLoaded { get; private set; }
    public bool isPellarInterstitialLoaded { get; private set; }
    public bool isPellarRewardedLoaded { get; private set; }
    public bool isTalvenBannerLoaded { get; private set; }
    public bool isTalvenInterstitialLoaded { get; private set; }
    public bool isTalvenRewardedLoaded { get; private set; }
    public NetworkReachabilityState lastNetworkStatus { get; private set; } = NetworkReachabilityState.NotReachable;
    public bool isCheckingInternet { get; private set; }

    private static readonly WaitForSeconds waitOneSecond = new(1f);
    private static readonly WaitForSeconds waitFiveSeconds = new(5f);
    private static readonly WaitForSeconds waitSevenSeconds = new(7f);
    private static readonly WaitForSeconds waitTenSeconds = new(10f);
    private static readonly WaitForSeconds waitThirtySeconds = new(30f);

    private PellarAds pellar = null!;
    private TalvenAds talven = null!;
    private NetworkReachability reachability = null!;
    private TalvenBannerLoadOptions talvenBannerOptions = null!;
    private bool duplicate;
    private bool subscribedToSceneLoads;

    protected override void Awake()
    {
        // A second one removes itself and stays inert until it is gone.
        duplicate = !HostSingleton.Claim(this);
        if (duplicate) return;
        DontDestroyOnLoad(entity);
        var host = GameHost.RequireCurrent();
        pellar = PellarAds.Of(host);
        talven = TalvenAds.Of(host);
        reachability = NetworkReachability.Of(host);
        talvenBannerOptions = new TalvenBannerLoadOptions { loadCallback = OnTalvenBannerLoaded, errorCallback = OnTalvenBannerFailed };
    }

    protected override void Start()
    {
        if (duplicate) return;
        pellar.deliverEventsOnMainThread = true;
        pellar.Initialize(_ => { if (Live) Log.Info("Pellar Initialized"); });
        talven.Initialize(talvenGameID, false, this);
        ShowBannerAd();
        LoadInterstitialAd();
        LoadRewardedAd();
        StartRoutine(CheckInternetConnection());
        StartRoutine(ReloadAdsPeriodically());
        SceneManager.sceneLoaded += OnSceneLoaded;
        subscribedToSceneLoads = true;
    }

    protected override void OnDestroy()
    {
        if (!HostSingleton.Release(this)) return;
        isCheckingInternet = false;
        if (subscribedToSceneLoads) SceneManager.sceneLoaded -= OnSceneLoaded;
        subscribedToSceneLoads = false;
    }

    // Network callbacks can arrive after the manager has gone; they are dropped then.
    private bool Live => this.IsAlive() && !duplicate;

    // ---- banner, primary path ----

    public void ShowBannerAd()
    {
        if (bannerView is not null && isPellarBannerLoaded)
        {
            bannerView.Show();
            Log.Info("Pellar banner shown from existing view");
            return;
        }
        if (bannerView is not null)
        {
            Log.Info("Pellar banner exists but not loaded, destroying and retrying");
            DestroyBannerAd();
        }
        var view = CreateBannerView();
        Log.Info("Loading Pellar banner ad");
        view.LoadAd(new PellarAdRequest());
    }

    private PellarBannerView CreateBannerView()
    {
        Log.Info("Creating Pellar banner view");
        if (bannerView is not null)
        {
            bannerView.Hide();
            DestroyBannerAd();
        }
        var view = pellar.CreateBannerView(pellarBannerID, PellarAdSize.Banner, PellarAdPosition.Bottom);
        bannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            if (!Live) return;
            isPellarBannerLoaded = true;
            view.Show();
            Log.Info("Pellar banner loaded and shown successfully");
            Log.Info("Hiding Talven banner as Pellar banner is loaded");
            HideTalvenBannerAd();
        };
        view.OnBannerAdLoadFailed += error =>
        {
            if (!Live) return;
            Log.Error("Pellar banner failed to load: {0}", error);
            isPellarBannerLoaded = false;
            DestroyBannerAd();
            Log.Info("Loading Talven banner as Pellar failed");
            LoadTalvenBannerAd();
        };
        view.OnAdImpressionRecorded += () => { if (Live) Log.Info("Pellar banner impression recorded"); };
        return view;
    }

    public void DestroyBannerAd()
    {
        if (bannerView is null) return;
        Log.Info("Destroying Pellar banner view");
        bannerView.Destroy();
        bannerView = null;
        isPellarBannerLoaded = false;
    }

    // ---- scene loads ----

    private void OnSceneLoaded(Scene scene)
    {
        if (!Live) return;
        Log.Info("Scene loaded: " + scene.name + ", ensuring banner ad visibility");
        if (isPellarBannerLoaded && bannerView is not null)
        {
            bannerView.Show();
            Log.Info("Pellar banner re-shown on scene load");
        }
        else if (isTalvenBannerLoaded)
        {
            talven.Banner.Show(talvenBannerID);
            Log.Info("Talven banner re-shown on scene load");
        }
        else
        {
            ShowBannerAd();
            Log.Info("No banners loaded, attempting to load new banner");
        }
    }

    // ---- routines ----

    private bool Offline => reachability.internetReachability == NetworkReachabilityState.NotReachable;

    private IEnumerator ReloadAdsPeriodically()
    {
        while (true)
        {
            if (Offline)
            {
                Log.Info("No internet, waiting to retry");
                yield return waitTenSeconds;
                continue;
            }
            Log.Info("Attempting to show banner ad");
            DestroyBannerAd();
            HideTalvenBannerAd();
            ShowBannerAd();
            yield return waitFiveSeconds;
            int retryCount = 0;
            while (!isPellarBannerLoaded && !isTalvenBannerLoaded)
            {
                retryCount++;
                Log.Info("No banner loaded, retry attempt {0}", retryCount);
                DestroyBannerAd();
                HideTalvenBannerAd();
                ShowBannerAd();
                yield return waitSevenSeconds;
                if (retryCount >= 3)
                {
                    Log.Warning("Multiple banner load failures, reinitializing Pellar");
                    pellar.Initialize(_ => { if (Live) Log.Info("Pellar Reinitialized"); });
                    retryCount = 0;
                }
            }
            Log.Info("Banner successfully shown, waiting 30 seconds before reset");
            if (!isPellarInterstitialLoaded) LoadInterstitialAd();
            if (!isPellarRewardedLoaded) LoadRewardedAd();
            yield return waitThirtySeconds;
        }
    }

    private IEnumerator CheckInternetConnection()
    {
        isCheckingInternet = true;
        while (isCheckingInternet)
        {
            var current = reachability.internetReachability;
            if (current != lastNetworkStatus)
            {
                Log.Info("Network status changed: {0} -> {1}", lastNetworkStatus, current);
                lastNetworkStatus = current;
                if (current != NetworkReachabilityState.NotReachable)
                {
                    Log.Info("Internet reconnected, reloading ads");
                    ShowBannerAd();
                    if (!isPellarInterstitialLoaded) LoadInterstitialAd();
                    if (!isPellarRewardedLoaded) LoadRewardedAd();
                }
            }
            yield return waitOneSecond;
        }
    }

    private IEnumerator RetryLoadTalvenBanner()
    {
        yield return waitTenSeconds;
        if (!isPellarBannerLoaded) LoadTalvenBannerAd();
    }
}
