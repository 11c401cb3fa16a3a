using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Ads;

// The Talven banner fallback and the Talven listener callbacks.
public sealed partial class AdManager
{
    public void LoadTalvenBannerAd()
    {
        if (isTalvenBannerLoaded)
        {
            Log.Info("Talven banner already loaded, skipping load.");
            return;
        }
        Log.Info("Loading Talven banner ad");
        talven.Banner.SetPosition(TalvenBannerPosition.BottomCenter);
        talven.Banner.Load(talvenBannerID, talvenBannerOptions);
    }

    private void OnTalvenBannerLoaded()
    {
        if (!Live) return;
        Log.Info("Talven banner loaded successfully");
        isTalvenBannerLoaded = true;
        ShowTalvenBannerAd();
    }

    private void OnTalvenBannerFailed(string message)
    {
        if (!Live) return;
        Log.Error("Talven banner failed to load: " + message);
        isTalvenBannerLoaded = false;
        StartRoutine(RetryLoadTalvenBanner());
    }

    public void ShowTalvenBannerAd()
    {
        if (isTalvenBannerLoaded)
        {
            Log.Info("Showing Talven banner ad");
            talven.Banner.Show(talvenBannerID);
            return;
        }
        Log.Info("Talven banner not ready, retrying load");
        LoadTalvenBannerAd();
    }

    public void HideTalvenBannerAd()
    {
        if (!isTalvenBannerLoaded) return;
        Log.Info("Hiding Talven banner ad");
        talven.Banner.Hide(false);
        isTalvenBannerLoaded = false;
    }

    // ---- Talven listeners ----

    public void OnInitializationComplete()
    {
        if (!Live) return;
        Log.Info("Talven Ads initialized");
        LoadTalvenInterstitialAd();
        LoadTalvenRewardedAd();
    }

    public void OnInitializationFailed(TalvenInitializationError error, string message)
    {
        if (!Live) return;
        Log.Error("Talven Ads initialization failed: {0} - {1}", error, message);
    }

    public void OnTalvenAdLoaded(string placementId)
    {
        if (!Live) return;
        Log.Info("Talven ad loaded: " + placementId);
        if (placementId == talvenInterstitialID) isTalvenInterstitialLoaded = true;
        else if (placementId == talvenRewardedID) isTalvenRewardedLoaded = true;
        else if (placementId == talvenBannerID) isTalvenBannerLoaded = true;
    }

    public void OnTalvenAdFailedToLoad(string placementId, TalvenLoadError error, string message)
    {
        if (!Live) return;
        Log.Error("Talven ad failed to load: {0} - {1} - {2}", placementId, error, message);
        if (placementId != talvenBannerID) return;
        isTalvenBannerLoaded = false;
        if (isPellarBannerLoaded) return;
        Log.Info("Retrying Talven banner load after failure");
        HideTalvenBannerAd();
        StartRoutine(RetryLoadTalvenBanner());
    }

    public void OnTalvenShowFailure(string placementId, TalvenShowError error, string message)
    {
        if (!Live) return;
        Log.Error("Talven ad show failed: {0} - {1} - {2}", placementId, error, message);
    }

    public void OnTalvenShowStart(string placementId)
    {
        if (Live) Log.Info("Talven ad started: " + placementId);
    }

    public void OnTalvenShowClick(string placementId)
    {
        if (Live) Log.Info("Talven ad clicked: " + placementId);
    }

    public void OnTalvenShowComplete(string placementId, TalvenShowCompletionState state)
    {
        if (!Live) return;
        Log.Info("Talven ad completed: {0} - {1}", placementId, state);
        if (placementId == talvenInterstitialID) LoadTalvenInterstitialAd();
        else if (placementId == talvenRewardedID && state == TalvenShowCompletionState.Completed) GrantReward();
    }
}
