using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;
using Random = Skidfire.Engine.Random;

namespace Skidfire.Game.Results;

/// <summary>
/// The rank ladder: a column of rival tabs around the player's rank on the first panel, scrolled to
/// the player's new rank while the player's own tab on the second panel grows, counts and shrinks
/// back. Raises <see cref="OnFakeLeaderboardScaleDownComplete"/> when all of that is over.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const int MinRank = 1;
    public const int MaxRank = 2000;
    public const int MaxRankChange = 100;
    public const int DefaultRank = 1100;

    public EntityTemplate? playerTabTemplate;
    public EntityTemplate? enemyTabTemplate;
    public RectTransform? leaderboardPanel;
    public RectTransform? secondLeaderboardPanel;
    public float tabSpacing = 100f;
    public float tabVerticalOffset = 20f;
    public int bufferAmount = 15;
    public float baseScrollDuration = 3.5f;
    public int baseRankChange = 10;
    public float durationPerRank = 0.045f;
    public float delayBeforeScroll = 1f;
    public float delayBeforeScaleDown = 1f;
    public Ease easeType = Ease.InOutQuad;
    public int currentRank = DefaultRank;
    public int rankChangeAmount = 10;
    public List<Entity> spawnedTabs = new();
    public Entity? secondPanelPlayerTab;
    public bool isAnimating;
    public Sequence scrollSequence;
    public string[] playerNames = RivalNames.All.ToArray();

    /// <summary>Raised once the ladder has scrolled and the player's tab has shrunk back.</summary>
    public event Action? OnFakeLeaderboardScaleDownComplete;

    /// <summary>Distance between two neighbouring tabs of the column.</summary>
    public float spacing => tabSpacing + tabVerticalOffset;

    public void SetCurrentRank(int rank)
    {
        currentRank = Math.Clamp(rank, MinRank, MaxRank);
        Log.Info("Current rank set to: {0}", currentRank);
    }

    public int GetCurrentRank() => currentRank;

    public void SetRankChangeAmount(int amount)
    {
        rankChangeAmount = Math.Clamp(amount, 0, MaxRankChange);
        Log.Info("Rank change amount set to: {0}", rankChangeAmount);
    }

    /// <summary>
    /// The player's current rank or either possible target. A target past an end of the ladder is that
    /// end, where the move stops, so no rival stands in the player's place there.
    /// </summary>
    public bool IsPlayerRank(int rank)
        => rank == currentRank
        || rank == Math.Clamp(currentRank + rankChangeAmount, MinRank, MaxRank)
        || rank == Math.Clamp(currentRank - rankChangeAmount, MinRank, MaxRank);

    /// <summary>Scroll time for a move of that many ranks.</summary>
    public float ScrollDuration(int diff) => baseScrollDuration + durationPerRank * (diff - baseRankChange);

    public void Init()
    {
        ClearTabs();
        SpawnTabs(currentRank, bufferAmount);
        if (secondLeaderboardPanel.IsAlive()) secondLeaderboardPanel.entity.SetActive(false);
    }

    public void ClearTabs()
    {
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive()) continue;
            KillTabTweens(tab);
            Destroy(tab);
        }
        spawnedTabs.Clear();
    }

    public void SpawnTabs(int centerRank, int buffer)
    {
        ClearTabs();
        if (buffer < 0) buffer = bufferAmount;
        var tabs = new List<Entity>(2 * buffer + 1);
        if (!leaderboardPanel.IsAlive())
        {
            spawnedTabs = tabs;
            return;
        }
        float step = spacing;
        for (int k = buffer; k >= -buffer; k--)
        {
            int rank = centerRank - k;
            // The ladder has no places beyond its ends: the column simply stops there.
            if (rank < MinRank || rank > MaxRank) continue;
            bool isPlayer = IsPlayerRank(rank);
            var template = isPlayer ? playerTabTemplate : enemyTabTemplate;
            if (template is null) continue;
            var tab = template.Instantiate(leaderboardPanel.transform);
            var rect = tab.GetComponent<RectTransform>() ?? tab.AddComponent<RectTransform>();
            rect.anchoredPosition = new Vector2(0f, step * k);
            if (tab.GetComponent<TabController>() is { } controller)
            {
                controller.SetRank(rank);
                if (!isPlayer && playerNames.Length > 0)
                    controller.SetPlayerName(playerNames[Random.Range(0, playerNames.Length)]);
            }
            if (isPlayer)
            {
                // The second panel shows the player; the column keeps an invisible place for them.
                var group = tab.GetComponent<CanvasGroup>() ?? tab.AddComponent<CanvasGroup>();
                group.alpha = 0f;
            }
            tabs.Add(tab);
        }
        spawnedTabs = tabs;
    }

    public void StartScrollAnimation(int targetRank, bool isRankIncreasing)
    {
        if (scrollSequence.IsActive) scrollSequence.Kill();
        // A move past either end of the ladder stops at that end.
        targetRank = Math.Clamp(targetRank, MinRank, MaxRank);
        int diff = Math.Abs(targetRank - currentRank);
        float duration = ScrollDuration(diff);
        SpawnTabs(currentRank, diff + (diff + 19) / 20 + bufferAmount);

        PlayerTabScaler? scaler = null;
        if (secondLeaderboardPanel.IsAlive())
        {
            secondLeaderboardPanel.entity.SetActive(true);
            scaler = secondLeaderboardPanel.GetComponentInChildren<PlayerTabScaler>(includeInactive: true);
            secondPanelPlayerTab = scaler?.entity;
            if (scaler is not null)
            {
                if (scaler.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = Vector2.Zero;
                scaler.SetPlayerData(currentRank, "You", isRankIncreasing, targetRank, duration);
            }
        }

        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendCallback(() => isAnimating = true);
        if (scaler is not null) seq.AppendCallback(() => { if (scaler.IsAlive()) scaler.ScaleUp(); });
        seq.AppendInterval(delayBeforeScroll);
        seq.AppendCallback(() => { if (this.IsAlive()) ScrollToRank(targetRank); });
        scrollSequence = seq.Play();
    }

    public void ScrollToRank(int targetRank)
    {
        targetRank = Math.Clamp(targetRank, MinRank, MaxRank);
        int diff = Math.Abs(targetRank - currentRank);
        float duration = ScrollDuration(diff);
        float step = spacing;
        float offset = step * (targetRank - currentRank);

        var scroll = Tween.Sequence().SetTarget(this);
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive() || tab.GetComponent<RectTransform>() is not { } rect) continue;
            var end = rect.anchoredPosition + new Vector2(0f, offset);
            scroll.Join(Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, end, duration)
                .SetEase(easeType).SetTarget(rect));
        }
        scroll.OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            currentRank = targetRank;
            SnapTabs();
            isAnimating = false;
        });
        scroll.Play();

        var settle = Tween.Sequence().SetTarget(this);
        settle.AppendInterval(duration + delayBeforeScaleDown);
        var playerTab = secondPanelPlayerTab;
        var scaler = playerTab.IsAlive() ? playerTab.GetComponent<PlayerTabScaler>() : null;
        if (scaler is not null)
        {
            settle.AppendCallback(() =>
            {
                Log.Info("Attempting ScaleDown at {0}, scaler exists: {1}", Time.time, scaler.IsAlive());
                if (scaler.IsAlive()) scaler.ScaleDown();
            });
            settle.AppendInterval(1f);
            settle.AppendCallback(() =>
            {
                Log.Info("ScaleDown completed at {0}", Time.time);
                OnFakeLeaderboardScaleDownComplete?.Invoke();
            });
        }
        else if (playerTab.IsAlive())
        {
            Log.Warning("Scaler is null in ScaleDown sequence");
        }
        else
        {
            Log.Warning("secondPanelPlayerTab is null in ScaleDown sequence");
        }
        settle.Play();
    }

    public void IncreaseRank()
    {
        if (!isAnimating) StartScrollAnimation(currentRank - rankChangeAmount, false);
    }

    public void DecreaseRank()
    {
        if (!isAnimating) StartScrollAnimation(currentRank + rankChangeAmount, true);
    }

    public void OnLeaderboardActivated()
    {
        entity.SetActive(true);
        Init();
    }

    public void OnLeaderboardDeactivated()
    {
        entity.SetActive(false);
        if (secondLeaderboardPanel.IsAlive()) secondLeaderboardPanel.entity.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        ClearTabs();
    }

    // Every tab goes back to the exact place its rank number says, so rounding in the tweens never adds up.
    private void SnapTabs()
    {
        float step = spacing;
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive() || tab.GetComponent<RectTransform>() is not { } rect) continue;
            var label = tab.GetComponentInChildren<Text>(includeInactive: true);
            if (label is null || !int.TryParse(label.text.Replace("#", ""), out int rank)) continue;
            rect.anchoredPosition = new Vector2(0f, step * (currentRank - rank));
        }
    }

    private static void KillTabTweens(Entity tab)
    {
        if (tab.GetComponent<RectTransform>() is { } rect) Tween.Kill(rect);
        tab.transform.KillTweens();
    }
}
