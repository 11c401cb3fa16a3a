/*
 * Loads and shows full-screen adverts from two networks, with Pellar tried first and Talven as the
 * stand-by. A failed Pellar load clears its loaded flag and asks Talven for an advert of the same
 * kind. Showing follows the same order: the held Pellar advert if it can be shown, else Talven if
 * its flag is set, else an error in the log. A Pellar advert that closes or fails on screen starts
 * the next load, so call a load method once before the first show.
 */
using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Ads;

// Interstitial and rewarded adverts, and paying out the reward.
public sealed partial class AdManager
{
    public void LoadInterstitialAd()
    {
        // The old advert goes before the request is sent, so until the callback stores a new one
        // the field is null and a show falls through to Talven.
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Log.Info("Loading Pellar interstitial ad");
        pellar.LoadInterstitial(pellarInterstitialID, new PellarAdRequest(), (ad, error) =>
        {
            // The answer arrives later, so Live is tested again here and in each event handler;
            // when it is false the result is dropped and no fallback load starts.
            if (!Live) return;
            if (error is not null || ad is null)
            {
                Log.Error("Pellar interstitial failed to load: {0}", error?.message ?? "no advert");
                isPellarInterstitialLoaded = false;
                LoadTalvenInterstitialAd();
                return;
            }
            Log.Info("Pellar interstitial loaded");
            // Two loads can be out at once (start-up and the first connection check); keep the
            // newer advert and release the one it replaces unless that one is on screen.
            if (interstitialAd is not null && interstitialAd != ad && interstitialAd.CanShowAd()) interstitialAd.Destroy();
            interstitialAd = ad;
            isPellarInterstitialLoaded = true;
            ad.OnAdFullScreenContentClosed += () => { if (Live) LoadInterstitialAd(); };
            ad.OnAdFullScreenContentFailed += e =>
            {
                if (!Live) return;
                Log.Error("Pellar interstitial failed: {0}", e);
                LoadInterstitialAd();
            };
        });
    }

    public void ShowInterstitialAd()
    {
        // Asks the advert itself, because isPellarInterstitialLoaded stays true after a show and
        // only a failed load clears it.
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            Log.Info("Showing Pellar interstitial ad");
            interstitialAd.Show();
            return;
        }
        Log.Info("Pellar interstitial not ready, trying Talven");
        ShowTalvenInterstitialAd();
    }

    private void ShowTalvenInterstitialAd()
    {
        if (!isTalvenInterstitialLoaded)
        {
            Log.Error("Talven interstitial not ready");
            return;
        }
        Log.Info("Showing Talven interstitial ad");
        talven.Show(talvenInterstitialID, this);
        // Cleared at once, so a second call before the flag is set again logs an error instead of
        // showing the same placement twice.
        isTalvenInterstitialLoaded = false;
    }

    public void LoadTalvenInterstitialAd()
    {
        Log.Info("Loading Talven interstitial ad");
        talven.Load(talvenInterstitialID, this);
    }

    public void LoadRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Info("Loading Pellar rewarded ad");
        pellar.LoadRewarded(pellarRewardedID, new PellarAdRequest(), (ad, error) =>
        {
            if (!Live) return;
            if (error is not null || ad is null)
            {
                Log.Error("Pellar rewarded failed to load: {0}", error?.message ?? "no advert");
                isPellarRewardedLoaded = false;
                LoadTalvenRewardedAd();
                return;
            }
            Log.Info("Pellar rewarded loaded");
            // With advert A ready when B arrives, A is destroyed and B kept; an A that can no
            // longer be shown is replaced without being destroyed.
            if (rewardedAd is not null && rewardedAd != ad && rewardedAd.CanShowAd()) rewardedAd.Destroy();
            rewardedAd = ad;
            isPellarRewardedLoaded = true;
            ad.OnAdFullScreenContentClosed += () => { if (Live) LoadRewardedAd(); };
            ad.OnAdFullScreenContentFailed += e =>
            {
                if (!Live) return;
                Log.Error("Pellar rewarded failed: {0}", e);
                LoadRewardedAd();
            };
        });
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            Log.Info("Showing Pellar rewarded ad");
            // Payment hangs on this callback, not on the closed event, which only loads the next
            // advert.
            rewardedAd.Show(_ => { if (Live) GrantReward(); });
            return;
        }
        Log.Info("Pellar rewarded not ready, trying Talven");
        ShowTalvenRewardedAd();
    }

    private void ShowTalvenRewardedAd()
    {
        if (!isTalvenRewardedLoaded)
        {
            Log.Error("Talven rewarded not ready");
            return;
        }
        Log.Info("Showing Talven rewarded ad");
        // No reward callback is passed here, unlike with Pellar; Talven is handed this object
        // instead.
        talven.Show(talvenRewardedID, this);
        isTalvenRewardedLoaded = false;
    }

    public void LoadTalvenRewardedAd()
    {
        Log.Info("Loading Talven rewarded ad");
        talven.Load(talvenRewardedID, this);
    }

    /// <summary>Pays a watched rewarded advert through the results screen.</summary>
    public void GrantReward()
    {
        // The receiver is looked up at the moment of payment; if none exists, the reward is logged
        // as an error and dropped, not kept for later.
        var receiver = FindObjectOfType<IRewardedAdvertReceiver>();
        if (receiver is null)
        {
            Log.Error("Ads Denginai");
            return;
        }
        receiver.GrantReward();
    }
}
