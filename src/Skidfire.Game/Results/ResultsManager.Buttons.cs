/*
 * Handles the buttons at the end of the results screen and the cleanup before the arena loads
 * again. Asking for the rewarded advert pays nothing by itself; GrantReward books the coins,
 * starts the coin burst and swaps the two offer buttons for the continue button. It also sets
 * RewardedAdWatched, which makes both ways out skip the interstitial. Continuing resets the score
 * board, the game manager and this screen, in that order, before the load.
 */
using Skidfire.Engine;
using Skidfire.Engine.Storage;
using Skidfire.Game.Ads;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Garage;
using Skidfire.Game.Match;
using Skidfire.Game.Stats;

namespace Skidfire.Game.Results;

// The offer and the way out: double coins for a rewarded advert, decline, continue.
public sealed partial class ResultsManager
{
    public void OnDoubleCoinsClicked()
    {
        var ads = FindAdvertController();
        ads?.ShowRewardedAd();
    }

    public void GrantReward()
    {
        // Without both offer buttons nothing is booked, since the steps below use them.
        if (!doubleCoinsButton.IsAlive() || !noThanksButton.IsAlive()) return;
        // Adds the match's coins one more time: with matchCoins at 40 the balance changes by 40,
        // not 80.
        int balance = Coins.Change(matchCoins);
        Log.Info("Double coins applied: Additional {0}, Total Coins = {1}", matchCoins, balance);
        Career.Current?.AddCoins(matchCoins);
        RewardedAdWatched = true;
        // The burst reads this position half a second later, so its coins fly out of the button
        // although that is hidden by then.
        coinStartTransform = doubleCoinsButton.transform;
        if (entity.activeInHierarchy) StartRoutine(DelayedCoinBurstWithHaptics(matchCoins, true));
        doubleCoinsButton.SetActive(false);
        noThanksButton.SetActive(false);
        if (continueButton.IsAlive()) continueButton.SetActive(true);
    }

    public void OnNoThanksClicked()
    {
        if (!RewardedAdWatched) FindAdvertController()?.ShowInterstitialAd();
        LoadArena();
    }

    public void OnContinueClicked()
    {
        if (!RewardedAdWatched) FindAdvertController()?.ShowInterstitialAd();
        if (!continueButton.IsAlive()) return;
        continueButton.SetActive(false);
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) board.ResetForNewScene();
        var game = GameManager.Instance;
        if (game.IsAlive())
        {
            game.ResetGameState();
            game.ResetForNewScene();
        }
        ResetForNewScene();
        LoadArena();
    }

    public void ResetForNewScene()
    {
        isShowingResults = false;
        hasProcessedGameOver = false;
        // GrantReward pays from this field, so the reward has to be booked before the reset.
        matchCoins = 0;
        DestroyScoreTabs();
        Hide(resultsTab);
        Hide(killStatsImage);
        Hide(currentKillsText.IsAlive() ? currentKillsText.entity : null);
        Hide(bestKillsText.IsAlive() ? bestKillsText.entity : null);
        Hide(crownImage);
        Hide(coinsEarnedImage);
        Hide(coinsEarnedText.IsAlive() ? coinsEarnedText.entity : null);
        Hide(doubleCoinsText.IsAlive() ? doubleCoinsText.entity : null);
        Hide(doubleCoinsButton);
        Hide(noThanksButton);
        Hide(continueButton);
        Log.Info("ResultsManager reset for new scene");
    }

    private static void Hide(Entity? e)
    {
        if (e.IsAlive()) e.SetActive(false);
    }

    /// <summary>
    /// Returns null after a warning when there is no controller; callers use a null-conditional
    /// call, so leaving the screen does not depend on adverts.
    /// </summary>
    private static AdManager? FindAdvertController()
    {
        var ads = FindObjectOfType<AdManager>();
        if (ads is null) Log.Warning("AdManager not found; no advert is shown");
        return ads;
    }

    // Behind the loading screen; a second press while the arena is already reloading is dropped.
    private static void LoadArena() => SceneRouter.Load(ArenaSceneName);
}
