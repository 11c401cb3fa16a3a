using System.Collections;
using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Storage;
using Skidfire.Game.Garage;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;
using Skidfire.Game.Match;
using Skidfire.Game.Stats;
using Random = Skidfire.Engine.Random;

using Skidfire.Game.Effects;

namespace Skidfire.Game.Results;

/// <summary>
/// The end of a match: when the match controller calls time, the results screen shows the three
/// best killers, the player's kills and best, turns the kills into coins, moves the player on the
/// rank ladder and offers to double the coins for a rewarded advert. Owns "Coins" and "BestKills".
/// </summary>
public sealed partial class ResultsManager : Component, IRewardedAdvertReceiver
{
    public const string BEST_KILLS_KEY = "BestKills";
    public const string COINS_KEY = Coins.KEY;
    public const string ArenaSceneName = "SampleScene";

    public static ResultsManager? Instance => HostSingleton<ResultsManager>.Instance;

    public Entity? resultsTab;
    public Entity? killStatsImage;
    public Text? currentKillsText;
    public Text? bestKillsText;
    public float displayDelay = 2.5f;
    public float scoreTabDelay = 1.5f;
    public float killStatsDelay = 2f;
    public float killStatsDropDuration = 0.5f;
    public Entity? crownImage;
    public int coinsPerKill = 5;
    public Entity? coinsEarnedImage;
    public Text? coinsEarnedText;
    public Text? doubleCoinsText;
    public Entity? doubleCoinsButton;
    public Entity? noThanksButton;
    public float noThanksButtonDelay = 1f;
    public Entity? continueButton;
    public float leaderboardCloseButtonDelay = 1f;
    public float coinsEarnedDisplayDelay = 0.5f;
    public LeaderboardManager? leaderboardManager;
    public LeaderboardUIController? leaderboardUIController;
    public List<Entity> spawnedTabs = new();
    public bool isShowingResults;
    public bool hasProcessedGameOver;
    public int matchCoins;
    public bool RewardedAdWatched;

    private bool duplicate;

    protected override void Awake()
    {
        // A second one removes itself and stays inert until it is gone.
        duplicate = !HostSingleton.Claim(this);
        if (duplicate) return;
        Log.Info("ResultsManager singleton initialized for this scene");

        if (!Prefs.HasKey(BEST_KILLS_KEY))
        {
            Prefs.SetInt(BEST_KILLS_KEY, 0);
            Prefs.Save();
            Log.Info("BestKills initialized to 0 in SaveBox");
        }
        if (!Prefs.HasKey(COINS_KEY))
        {
            Prefs.SetInt(COINS_KEY, 0);
            Prefs.Save();
            Log.Info("Coins initialized to 0 in SaveBox");
        }

        HideAtBoot(resultsTab, "ResultsTab");
        HideAtBoot(killStatsImage, "KillStatsImage");
        HideAtBoot(currentKillsText.IsAlive() ? currentKillsText.entity : null, "CurrentKillsText");
        HideAtBoot(bestKillsText.IsAlive() ? bestKillsText.entity : null, "BestKillsText");
        HideAtBoot(crownImage, "CrownImage");
        HideAtBoot(coinsEarnedImage, "CoinsEarnedImage");
        HideAtBoot(coinsEarnedText.IsAlive() ? coinsEarnedText.entity : null, "CoinsEarnedText");
        HideAtBoot(doubleCoinsButton, "DoubleCoinsButton");
        HideAtBoot(noThanksButton, "NoThanksButton");
        HideAtBoot(continueButton, "ContinueButton");

        if (!audioSource.IsAlive())
        {
            audioSource = entity.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.bus = AudioBus.Interface; });
            Log.Info("AudioSource added to ResultsManager");
        }
    }

    private static void HideAtBoot(Entity? element, string label)
    {
        if (!element.IsAlive())
        {
            Log.Error(label + " not assigned!");
            return;
        }
        element.SetActive(false);
        Log.Info(label + " hidden at Boot");
    }

    protected override void Start()
    {
        if (duplicate || !resultsTab.IsAlive()) return;
        var canvas = resultsTab.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas.IsAlive() && canvas.entity.name.Contains("ResultsCanvas", StringComparison.Ordinal))
            Log.Info("ResultsTab is under ResultsCanvas, hierarchy confirmed");
        else
            Log.Warning("ResultsTab is not under a Canvas named ResultsCanvas!");
        Log.Info("ResultsTab scale: {0}", resultsTab.transform.localScale);
    }

    protected override void OnDestroy()
    {
        if (!HostSingleton.Release(this)) return;
        // The loop dies with the facade when the whole scene goes; only a facade that stays needs telling.
        if (softLoopOn && Haptics.Present) Haptics.PlaySoftImpactLoop(false);
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game.IsAlive())
        {
            if (game.GameOver && !isShowingResults && !hasProcessedGameOver) StartRoutine(ShowResults());
            else if (!game.GameOver && hasProcessedGameOver) hasProcessedGameOver = false;
        }
        UpdateCountUp();
    }

    public IEnumerator ShowResults()
    {
        if (isShowingResults)
        {
            Log.Info("ShowResults already running, skipping!");
            yield break;
        }
        isShowingResults = true;
        hasProcessedGameOver = true;
        yield return new WaitForSeconds(displayDelay);

        if (!resultsTab.IsAlive())
        {
            Log.Error("ResultsTab is null, cannot show results!");
            isShowingResults = false;
            yield break;
        }
        resultsTab.SetActive(true);
        var board = ScoreBoard.Instance;
        var game = GameManager.Instance;
        if (board.IsAlive() && game.IsAlive())
        {
            board.FadeOutEverythingQuickly();
            game.ShowCoinsAndSettings();
        }
        else Log.Warning("ScoreBoard.Instance or GameManager.Instance is null");
        FadeIn(resultsTab);
        Log.Info("ResultsTab shown");
        yield return new WaitForSeconds(scoreTabDelay);

        Log.Info("Score tabs spawning after {0}s delay", scoreTabDelay);
        DestroyScoreTabs();
        board = ScoreBoard.Instance;
        if (!board.IsAlive())
        {
            Log.Error("ScoreBoard not found! Cannot fetch scores.");
            isShowingResults = false;
            yield break;
        }
        var scores = board.GetAllScores();
        var carNames = board.carNames;
        if (scores is null || carNames is null)
        {
            Log.Error("Failed to fetch scores or carNames from ScoreBoard!");
            isShowingResults = false;
            yield break;
        }
        var sortedCars = TopThree(scores);
        if (sortedCars.Count == 0)
        {
            Log.Warning("No cars registered in ScoreBoard, cannot display results!");
            isShowingResults = false;
            yield break;
        }
        int playerKills = PlayerKills(scores, carNames);
        float scaleFactor = resultsTab.transform.localScale.Y;
        PlayScoreTabCascade(sortedCars, carNames, scaleFactor);
        yield return new WaitForSeconds(tabDropDuration + (sortedCars.Count - 1) * 0.3f);

        yield return new WaitForSeconds(killStatsDelay);

        Log.Info("Kill stats image and text spawning after {0}s delay", killStatsDelay);
        if (!killStatsImage.IsAlive() || !currentKillsText.IsAlive() || !bestKillsText.IsAlive() || !crownImage.IsAlive())
        {
            Log.Error("KillStatsImage, TextLabel, or CrownImage components not assigned!");
            isShowingResults = false;
            yield break;
        }
        int bestKills = Prefs.GetInt(BEST_KILLS_KEY, 0);
        bool isNewHighScore = bestKills < playerKills;
        if (isNewHighScore)
        {
            bestKills = playerKills;
            Prefs.SetInt(BEST_KILLS_KEY, bestKills);
            Prefs.Save();
            Log.Info("New best kills: {0}", bestKills);
        }
        currentKillsText.text = string.Format(CultureInfo.InvariantCulture, "{0} KILLS", playerKills);
        bestKillsText.text = string.Format(CultureInfo.InvariantCulture, "BEST: {0}", bestKills);
        PlayKillStatsDropIn(scaleFactor);
        matchCoins = playerKills * coinsPerKill;
        Log.Info("Match coins calculated: {0} (Kills: {1}, CoinsPerKill: {2})", matchCoins, playerKills, coinsPerKill);
        yield return new WaitForSeconds(killStatsDropDuration + 0.2f + 2f);

        if (isNewHighScore && crownImage.IsAlive())
        {
            Log.Info("Starting crown animation at: {0}", Time.time);
            PlayCrownDropIn(scaleFactor);
            Log.Info("CrownImage shown for new high score");
            yield return new WaitForSeconds(killStatsDropDuration);
        }

        if (playerKills >= 1)
        {
            int balance = Coins.Change(matchCoins);
            // A failed save has been reported by the store, which tries again at the next change.
            if (Prefs.Save()) Log.Info("SaveBox saved: Coins = {0}, MatchCoins = {1}", balance, matchCoins);
            Career.Current?.AddCoins(matchCoins);
        }
        int change = CalculateRankChange(sortedCars, carNames, playerKills, isNewHighScore);
        var ladder = leaderboardManager;
        var panels = leaderboardUIController;
        if (!ladder.IsAlive() || !panels.IsAlive())
        {
            yield return new WaitForSeconds(leaderboardCloseButtonDelay);
        }
        else
        {
            ladder.SetCurrentRank(DrawStartingRank());
            ladder.SetRankChangeAmount(Math.Abs(change));
            Log.Info("Set rank: {0}, change: {1}", ladder.currentRank, change);
            panels.ShowLeaderboard();
            if (!ladder.isAnimating)
            {
                if (change < 1) ladder.StartScrollAnimation(ladder.currentRank + ladder.rankChangeAmount, true);
                else ladder.StartScrollAnimation(ladder.currentRank - ladder.rankChangeAmount, false);
            }
            bool finished = false;
            Action onDone = () => finished = true;
            ladder.OnFakeLeaderboardScaleDownComplete += onDone;
            try
            {
                while (!finished) yield return null;
            }
            finally
            {
                ladder.OnFakeLeaderboardScaleDownComplete -= onDone;
            }
            Log.Info("Leaderboard scale-down complete at {0}", Time.time);
            yield return new WaitForSeconds(leaderboardCloseButtonDelay);
        }

        if (coinsEarnedImage.IsAlive() && coinsEarnedText.IsAlive())
        {
            coinsEarnedText.text = matchCoins.ToString(CultureInfo.InvariantCulture);
            coinsEarnedImage.SetActive(true);
            coinsEarnedText.entity.SetActive(true);
            FadeIn(coinsEarnedImage);
            Log.Info("CoinsEarnedImage and CoinsEarnedText shown at {0}", Time.time);
            coinStartTransform = coinsEarnedImage.transform;
            // Nothing earned, nothing flies into the balance.
            if (matchCoins > 0) StartRoutine(DelayedCoinBurst(matchCoins, false));
        }
        yield return new WaitForSeconds(coinsEarnedDisplayDelay);

        if (playerKills >= 1)
        {
            if (doubleCoinsButton.IsAlive() && doubleCoinsText.IsAlive())
            {
                doubleCoinsText.text = (2 * matchCoins).ToString(CultureInfo.InvariantCulture);
                doubleCoinsText.entity.SetActive(true);
                doubleCoinsButton.SetActive(true);
                FadeIn(doubleCoinsButton);
                Log.Info("DoubleCoinsButton shown");
            }
            // The choice is offered whole: the decline comes with the double, as a centred pair, so
            // the double never stands alone off centre. The wait before the summary stays.
            if (noThanksButton.IsAlive() && !RewardedAdWatched)
            {
                noThanksButton.SetActive(true);
                FadeIn(noThanksButton);
                Log.Info("NoThanksButton shown");
            }
            yield return new WaitForSeconds(noThanksButtonDelay);
        }
        else if (continueButton.IsAlive())
        {
            continueButton.SetActive(true);
            FadeIn(continueButton);
            Log.Info("ContinueButton shown for zero kills");
        }

        Log.Info("Results shown: Current Kills: {0}, Best Kills: {1}, Coins Earned: {2}", playerKills, bestKills, matchCoins);
    }

    /// <summary>The best three killers, best first; equal kills keep the board's registration order.</summary>
    private static List<KeyValuePair<Entity, int>> TopThree(Dictionary<Entity, int> scores)
    {
        var all = new List<KeyValuePair<Entity, int>>(scores.Count);
        foreach (var pair in scores) all.Add(pair);
        for (int i = 1; i < all.Count; i++)
        {
            var item = all[i];
            int j = i - 1;
            while (j >= 0 && all[j].Value < item.Value) { all[j + 1] = all[j]; j--; }
            all[j + 1] = item;
        }
        if (all.Count > 3) all.RemoveRange(3, all.Count - 3);
        return all;
    }

    private static int PlayerKills(Dictionary<Entity, int> scores, Dictionary<Entity, string> carNames)
    {
        foreach (var (car, kills) in scores)
            if (carNames.TryGetValue(car, out var name) && name.Contains("You", StringComparison.Ordinal)) return kills;
        return 0;
    }

    public int CalculateRankChange(List<KeyValuePair<Entity, int>> sortedCars, Dictionary<Entity, string> carNames, int playerKills, bool isNewHighScore)
    {
        int position = 4;
        for (int i = 0; i < sortedCars.Count; i++)
        {
            if (carNames.TryGetValue(sortedCars[i].Key, out var name) && name.Contains("You", StringComparison.Ordinal))
            {
                position = i + 1;
                break;
            }
        }
        int change = position switch
        {
            1 => playerKills >= 6 ? 25 : 15,
            2 => playerKills >= 6 ? 10 : 5,
            3 => 0,
            _ => Random.Range(-30, -20),
        };
        if (isNewHighScore) change += Random.Range(90, 101);
        change = Math.Clamp(change, -LeaderboardManager.MaxRankChange, LeaderboardManager.MaxRankChange);
        int current = leaderboardManager.IsAlive() ? leaderboardManager.currentRank : LeaderboardManager.DefaultRank;
        int newRank = Math.Clamp(current - change, LeaderboardManager.MinRank, LeaderboardManager.MaxRank);
        int result = current - newRank;
        Log.Info("Rank change calculated: Position={0}, Kills={1}, HighScore={2}, Change={3}, NewRank={4}",
            position, playerKills, isNewHighScore, change, newRank);
        return result;
    }

    /// <summary>Where the player stands on the ladder before this match's move: any rank from #1 to #2000, both ends included.</summary>
    public static int DrawStartingRank() => Random.Range(LeaderboardManager.MinRank, LeaderboardManager.MaxRank + 1);
}
