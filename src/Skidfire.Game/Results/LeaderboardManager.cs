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

    private int tabGeneration;

    // Tabs put away by the last ladder, hidden under the column, for the next one to take again:
    // building a long column from scratch took a frame of its own.
    private readonly List<Entity> spareRivalTabs = new();
    private readonly List<Entity> sparePlayerTabs = new();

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

    /// <summary>The most tabs one column holds: the longest move, its margin and the buffer on either side.</summary>
    public int MostTabs => 2 * (MaxRankChange + (MaxRankChange + 19) / 20 + Math.Max(0, bufferAmount)) + 1;

    /// <summary>Tabs waiting, hidden, to be shown again: rivals' and the player's.</summary>
    public int SpareTabCount => spareRivalTabs.Count + sparePlayerTabs.Count;

    /// <summary>
    /// Makes the tabs of the longest column ahead of time, hidden (at arena load, so the ladder opens
    /// without building anything). A tab only wakes, and draws its flag, when it is first shown.
    /// </summary>
    public void BuildTabPool()
    {
        if (!leaderboardPanel.IsAlive()) return;
        // The player's rank and both possible targets are the player's places in a column.
        Fill(sparePlayerTabs, playerTabTemplate, 3);
        Fill(spareRivalTabs, enemyTabTemplate, MostTabs - 1);
    }

    private void Fill(List<Entity> spares, EntityTemplate? template, int count)
    {
        if (template is null) return;
        while (spares.Count < count)
        {
            var tab = template.Instantiate(leaderboardPanel!.transform);
            tab.SetActive(false);
            if (tab.GetComponent<TabController>() is { isPlayerTab: false, flagImage: { } flag } rival)
                FlagSprite.PrepareParts(flag, rival.flagSprites);
            spares.Add(tab);
        }
    }

    public void ClearTabs()
    {
        // A scroll still running goes on to its end (it sets the new rank) but no longer moves these
        // tabs, which may be shown again at once. Killing each tab's tweens walked every tween in the
        // game once per tab.
        tabGeneration++;
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive()) continue;
            // A tab that is no longer under the column (moved away by someone else) is not ours to keep.
            if (leaderboardPanel.IsAlive() && tab.transform.parent == leaderboardPanel.transform)
            {
                tab.SetActive(false);
                (tab.GetComponent<TabController>() is { isPlayerTab: true } ? sparePlayerTabs : spareRivalTabs).Add(tab);
            }
            else Destroy(tab);
        }
        spawnedTabs.Clear();
    }

    /// <summary>A spare tab of the kind asked for, shown; a new one when none is left.</summary>
    private Entity TakeTab(bool isPlayer, EntityTemplate template)
    {
        var spares = isPlayer ? sparePlayerTabs : spareRivalTabs;
        while (spares.Count > 0)
        {
            var tab = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            if (!tab.IsAlive()) continue;
            bool woken = tab.GetComponent<TabController>() is { awake: true };
            tab.SetActive(true);
            // A tab shown before draws a new flag, as a new one does when it wakes.
            if (woken) tab.GetComponent<TabController>()!.PickFlag();
            return tab;
        }
        return template.Instantiate(leaderboardPanel!.transform);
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
            var tab = TakeTab(isPlayer, template);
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
        int generation = tabGeneration;
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive() || tab.GetComponent<RectTransform>() is not { } rect) continue;
            var end = rect.anchoredPosition + new Vector2(0f, offset);
            scroll.Join(Tween.To(() => rect.anchoredPosition, p => { if (generation == tabGeneration) rect.anchoredPosition = p; }, end, duration)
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
}
