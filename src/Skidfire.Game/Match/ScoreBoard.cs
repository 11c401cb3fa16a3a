/*
 * Keeps the kill count and display name of each car and shows them as a ranked column of tabs.
 * RegisterCar gives a car its score, name and tab; AwardPoint raises a score; both end in
 * UpdateLeaderboard, which rewrites changed lines and slides tabs to their ranks. ShowScoreboard
 * plays the opening, with tabs sliding out from the player's place, and finishes with the same
 * update. A car counts as registered when scores has it, and the other tables are keyed by the
 * same entity. ResetForNewScene empties them all together.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Match;

/// <summary>
/// Kill counts and display names of every car, and the live ranked list of name tabs that re-sorts
/// with a short slide whenever a point is scored. Also the "Killed By" banner.
/// </summary>
public class ScoreBoard : Component
{
    public static ScoreBoard? Instance => HostSingleton<ScoreBoard>.Instance;

    private const float TabGap = 5f;

    public CanvasGroup? matchTimerCanvasGroup;
    public float fadeOutDuration = 0.5f;
    public readonly Dictionary<Entity, int> scores = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Registration order, which Rank uses to settle equal scores.
    /// </summary>
    public readonly List<Entity> registeredCars = new();
    public readonly Dictionary<Entity, string> carNames = new(ReferenceEqualityComparer.Instance);
    public EntityTemplate[] scoreTabTemplates = Array.Empty<EntityTemplate>();
    public RectTransform? leaderboardParent;
    public readonly Dictionary<Entity, Entity> carToTab = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<Entity, int> carPreviousIndices = new(ReferenceEqualityComparer.Instance);
    public Entity? localPlayerCar;
    public string[] playerNames = DefaultNames.ToArray();
    /// <summary>
    /// Names not yet given out in this scene; RegisterCar draws from it and removes what it takes.
    /// </summary>
    public List<string> availableNames = new();
    public Text? killedByText;
    public string? lastKillerName;

    /// <summary>
    /// Reused by each call to Rank, so a returned list holds good only until the next call.
    /// </summary>
    private readonly List<Entity> ranked = new();
    // The name and score each tab shows: a kill rewrites the killer's line only, not every line.
    private readonly Dictionary<Entity, (string name, int score)> shownLines = new(ReferenceEqualityComparer.Instance);
    private readonly ScoreLines lineTexts = new();
    // Each tab's part in the opening cascade, made with the tab rather than when the match starts.
    private readonly Dictionary<Entity, Action> showTab = new(ReferenceEqualityComparer.Instance);
    private readonly Action updateLeaderboard;

    public ScoreBoard() { updateLeaderboard = UpdateLeaderboard; }

    public static readonly IReadOnlyList<string> DefaultNames = new[]
    {
        "Blaze", "Nitro", "Drift", "Rogue", "Vortex", "Crash", "Fury", "Twist", "Giga", "Bolt",
        "Flick", "Zoom", "Skid", "Rally", "Buzz", "Hype", "Stunt", "Burn", "Zip", "Rush",
        "Spin", "Dash", "Jolt", "Rex", "Boom", "Raze", "Peak", "Zap", "Vibe", "Rift",
        "Slam", "Grip", "Flip", "Rage", "Kick", "Whiz", "Bam", "Pop", "Ace", "Rox",
        "Jam", "Fuse", "Bit", "Rip", "Trix", "Gust", "Punk", "Zest", "Bop", "Flux",
    };

    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
        Log.Info("ScoreBoard singleton initialized for this scene");
        // A copy, so that drawing names leaves playerNames whole for the next reset.
        availableNames = new List<string>(playerNames);
        if (!leaderboardParent.IsAlive())
        {
            Log.Error("LeaderboardParent is not assigned in ScoreBoard!");
            return;
        }
        // Stays hidden until ShowScoreboard, though cars can register and get their tabs
        // meanwhile.
        leaderboardParent.entity.SetActive(false);
        // The board fades in at the start through this group: made now rather than at the start tap.
        if (leaderboardParent.GetComponent<CanvasGroup>() is null) leaderboardParent.entity.AddComponent<CanvasGroup>();
        Log.Info("Scoreboard hidden at Boot");
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    public void RegisterCar(Entity car, int isLocalPlayer)
    {
        // A repeated registration is ignored, which protects the score, name and tab the car
        // already has.
        if (!car.IsAlive() || scores.ContainsKey(car)) return;
        scores[car] = 0;
        registeredCars.Add(car);
        Log.Info("Registered {0} to scoreboard with isLocalPlayer {1}.", car.name, isLocalPlayer);

        string name;
        // Only the value 1 marks the player's own car, which is named "You" without using up a
        // name from the pool.
        if (isLocalPlayer == 1)
        {
            localPlayerCar = car;
            name = "You";
        }
        else if (availableNames.Count == 0)
        {
            // Two guests may draw the same number; scores and tabs stay apart because they are
            // keyed by entity, not by name.
            name = "Guest" + Skidfire.Engine.Random.Range(1000, 9999);
        }
        else
        {
            int index = Skidfire.Engine.Random.Range(0, availableNames.Count);
            name = availableNames[index];
            // Taken out so that the next car cannot draw the same entry.
            availableNames.RemoveAt(index);
        }
        carNames[car] = name;
        lineTexts.Add(car, name);

        // Without a tab the car still has its score and name and can be ranked; TryTab makes the
        // drawing code pass over it.
        if (scoreTabTemplates.Length == 0 || !leaderboardParent.IsAlive())
        {
            Log.Error("ScoreBoard cannot create a tab for {0}: no tab template or leaderboard parent", name);
            UpdateLeaderboard();
            return;
        }
        int slot = registeredCars.Count - 1;
        // Templates repeat in turn: with three of them, the fourth car has slot 3 and uses
        // template 0.
        int templateIndex = slot % scoreTabTemplates.Length;
        var template = scoreTabTemplates[templateIndex];
        Log.Info("Assigning {0} the template at index {1}: {2}", name, templateIndex, template.name);
        var tab = template.Instantiate(leaderboardParent.transform);
        carToTab[car] = tab;
        showTab[car] = () => { if (tab.IsAlive()) tab.SetActive(true); };
        // Forgets any line recorded for this car, so the update below writes the text into the new
        // tab.
        shownLines.Remove(car);
        carPreviousIndices[car] = slot;
        // Placed at the bottom slot first, so the update's tween has a sensible place to start
        // from.
        if (tab.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = SlotPosition(rt, slot);
        UpdateLeaderboard();
    }

    /// <summary>
    /// Ranks run downward from 0: with tabs 40 high and a gap of 5, rank 2 sits at y = -90.
    /// </summary>
    private static Vector2 SlotPosition(RectTransform tab, int rank) => new(0f, -rank * (tab.rect.height + TabGap));

    /// <summary>Highest score first; equal scores keep registration order.</summary>
    private List<Entity> Rank()
    {
        ranked.Clear();
        ranked.AddRange(registeredCars);
        // A stable insertion sort: the list is a handful of cars.
        for (int i = 1; i < ranked.Count; i++)
        {
            var car = ranked[i];
            int s = scores[car];
            int j = i - 1;
            // The strict comparison is what keeps ties in order: scores A 0, B 2, C 2 become B, C,
            // A, with C stopping behind B.
            while (j >= 0 && scores[ranked[j]] < s) { ranked[j + 1] = ranked[j]; j--; }
            ranked[j + 1] = car;
        }
        return ranked;
    }

    private bool TryTab(Entity car, out Entity tab, out RectTransform rt)
    {
        // The outputs are meant to be used only when the method returns true; on false, rt is
        // null.
        rt = null!;
        if (!carToTab.TryGetValue(car, out tab!) || !tab.IsAlive()) return false;
        rt = tab.GetComponent<RectTransform>()!;
        return rt is not null;
    }

    private void UpdateLeaderboard()
    {
        // Text comes first and positions second, so a car whose label is missing or unchanged
        // still moves to its rank.
        var order = Rank();
        foreach (var car in order)
        {
            if (!car.IsAlive() || !carToTab.TryGetValue(car, out var tab) || !tab.IsAlive()) continue;
            // Inactive children are included because the board, or a single tab, may still be
            // hidden when its text is written.
            var label = tab.GetComponentInChildren<Text>(includeInactive: true);
            if (label is null) continue;
            if (car == localPlayerCar) label.color = Color.white;
            int score = scores[car];
            string name = carNames.TryGetValue(car, out var n) ? n : "Unknown";
            // The length test rewrites a blank label even when the recorded name and score match.
            if (shownLines.TryGetValue(car, out var shown) && shown.score == score && shown.name == name && label.text.Length > 0) continue;
            shownLines[car] = (name, score);
            label.text = lineTexts.For(car, name, score);
        }

        var seq = Tween.Sequence();
        for (int r = 0; r < order.Count; r++)
        {
            var car = order[r];
            if (!TryTab(car, out var tab, out var rt)) continue;
            // Keeps the order of the children in step with the ranking as well as their positions.
            tab.transform.SetSiblingIndex(r);
            var target = SlotPosition(rt, r);
            // Tested here so that the values for the messages are not gathered when nobody is
            // listening.
            if (Log.Listening)
            {
                Log.Info("Tab {0} current position: {1}, Target position: {2}", tab.name, rt.anchoredPosition, target);
                Log.Info("Setting position for {0} to rank {1}", carNames.GetValueOrDefault(car, "Unknown"), r);
            }
            // Starts from wherever the tab is now, so a point scored during an earlier slide
            // carries on from there.
            seq.Join(rt.TweenAnchorPos(target, 0.5f).SetEase(Ease.OutQuad));
            carPreviousIndices[car] = r;
        }
        seq.Play();
    }

    public void ShowScoreboard()
    {
        if (!leaderboardParent.IsAlive())
        {
            Log.Error("Cannot show scoreboard: LeaderboardParent is null!");
            return;
        }
        leaderboardParent.entity.SetActive(true);
        // Awake normally added the group already; adding it here covers a parent assigned later.
        var group = leaderboardParent.GetComponent<CanvasGroup>() ?? leaderboardParent.entity.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.TweenFade(1f, 0.5f).SetEase(Ease.InOutQuad);
        Log.Info("Scoreboard shown via ShowScoreboard");

        var order = Rank();
        var seq = Tween.Sequence();
        // Becomes -1 when there is no local player in the list.
        int playerRank = localPlayerCar is not null ? order.IndexOf(localPlayerCar) : -1;
        if (localPlayerCar.IsAlive() && TryTab(localPlayerCar, out var playerTab, out var playerRt))
        {
            // The player's tab stands at its rank from the start, and the others come out from
            // behind it.
            playerTab.SetActive(true);
            playerRt.anchoredPosition = SlotPosition(playerRt, playerRank);
        }
        for (int r = 0; r < order.Count; r++)
        {
            var car = order[r];
            if (car == localPlayerCar || !TryTab(car, out var tab, out var rt)) continue;
            tab.SetActive(false);
            // With playerRank at -1 this is one slot above the top, y = +45 for tabs 40 high, so
            // the others drop in from there.
            rt.anchoredPosition = SlotPosition(rt, playerRank);
            var target = SlotPosition(rt, r);
            // The tab was hidden just above; its prepared action shows it again from within the
            // sequence.
            if (showTab.TryGetValue(car, out var show)) seq.AppendCallback(show);
            seq.Join(rt.TweenAnchorPos(target, 0.3f).SetEase(Ease.OutBounce));
        }
        // The targets were fixed when the opening began, so the closing update corrects the order
        // if a point was scored meanwhile.
        seq.SetDelay(0.1f).OnComplete(updateLeaderboard).Play();
    }

    public void AwardPoint(Entity killer)
    {
        // Only a registered car can score; a null or unknown killer is logged and no entry is
        // created for it.
        if (killer is null || !scores.ContainsKey(killer))
        {
            Log.Warning((killer?.name ?? "null") + " not registered in scoreboard!");
            return;
        }
        scores[killer]++;
        Log.Info("{0} scored a point! Total: {1}", carNames.GetValueOrDefault(killer, killer.name), scores[killer]);
        UpdateLeaderboard();
    }

    public void SetKilledBy(Entity killer)
    {
        // Nothing is shown when the killer is the player's own car, or before a local player has
        // registered.
        if (!killer.IsAlive() || killer == localPlayerCar || localPlayerCar is null) return;
        // Recorded before the label is checked, so the name is available even in a scene without a
        // banner.
        lastKillerName = carNames.TryGetValue(killer, out var n) ? n : "Unknown";
        if (!killedByText.IsAlive()) return;
        killedByText.text = lineTexts.KilledBy(killer, lastKillerName);
        killedByText.entity.SetActive(true);
    }

    public void HideKilledBy()
    {
        if (killedByText.IsAlive()) killedByText.entity.SetActive(false);
    }

    public void RegisterKilledByText(Text label) => killedByText = label;

    /// <summary>
    /// Returns 1 for a car nobody beats and 0 otherwise or when unknown. Ties count as top: with
    /// scores 3, 3 and 1 both leaders get 1, and at 0 all round so does every registered car.
    /// </summary>
    public int IsTopScorer(Entity caller)
    {
        if (caller is null || !scores.TryGetValue(caller, out int mine)) return 0;
        foreach (var (car, score) in scores)
            if (car != caller && score > mine) return 0;
        return 1;
    }

    /// <summary>
    /// An unknown or null car also gives 0, so the result does not tell whether the car is
    /// registered.
    /// </summary>
    public int GetScore(Entity car) => car is not null && scores.TryGetValue(car, out int s) ? s : 0;

    /// <summary>
    /// Hands out the live table, not a copy: later points show up in it, and changes made by the
    /// caller change the board.
    /// </summary>
    public Dictionary<Entity, int> GetAllScores() => scores;

    public void FadeOutEverythingQuickly()
    {
        // A zero or negative setting falls back to a tenth of a second.
        float duration = fadeOutDuration > 0f ? fadeOutDuration : 0.1f;
        Log.Info("Fading out match timer and score tabs over {0}s", duration);
        if (matchTimerCanvasGroup.IsAlive())
        {
            // Held in a local so that the callback switches off the group that was faded, even if
            // the field changes meanwhile.
            var group = matchTimerCanvasGroup;
            group.TweenFade(0f, duration).SetEase(Ease.InOutQuad)
                .OnComplete(() =>
                {
                    group.entity.SetActive(false);
                    Log.Info("Match timer CanvasGroup faded out and deactivated");
                });
        }
        else Log.Warning("MatchTimerCanvasGroup not assigned!");

        foreach (var (car, tab) in carToTab)
        {
            if (!tab.IsAlive()) continue;
            // Each tab fades through a group of its own, added on first use, apart from the group
            // that fades the whole board in.
            var group = tab.GetComponent<CanvasGroup>() ?? tab.AddComponent<CanvasGroup>();
            // Looked up now because a reset may have emptied carNames by the time the fade ends.
            string carName = carNames.GetValueOrDefault(car, car.name);
            group.TweenFade(0f, duration).SetEase(Ease.InOutQuad)
                .OnComplete(() =>
                {
                    // A reset during the fade destroys the tabs, so the callback checks again
                    // before touching one.
                    if (!tab.IsAlive()) return;
                    tab.SetActive(false);
                    Log.Info("Score tab for {0} faded out and deactivated", carName);
                });
        }
    }

    private void ResetTable()
    {
        scores.Clear();
        carNames.Clear();
        registeredCars.Clear();
        carToTab.Clear();
        showTab.Clear();
        shownLines.Clear();
        lineTexts.Clear();
        carPreviousIndices.Clear();
        if (leaderboardParent.IsAlive())
        {
            var children = leaderboardParent.transform;
            // Counts down so that the remaining indices stay valid as children go. Everything
            // under the parent is destroyed, not just the tabs in carToTab.
            for (int i = children.childCount - 1; i >= 0; i--) Destroy(children.GetChild(i).entity);
        }
        Log.Info("ScoreBoard reset: all data cleared");
    }

    public void ResetForNewScene()
    {
        ResetTable();
        // Refills the pool, so names given out in the last scene can be drawn again.
        availableNames = new List<string>(playerNames);
        // Stays null until RegisterCar is called with 1 again; SetKilledBy does nothing in the
        // meantime.
        localPlayerCar = null;
        lastKillerName = null;
        if (leaderboardParent.IsAlive()) leaderboardParent.entity.SetActive(false);
        if (killedByText.IsAlive()) killedByText.entity.SetActive(false);
        Log.Info("ScoreBoard reset for new scene");
    }
}
