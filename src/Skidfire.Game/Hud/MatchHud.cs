using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Health;
using Skidfire.Game.Match;

namespace Skidfire.Game.Hud;

/// <summary>
/// Runs the player's HUD beyond the scoreboard: the weapon slot, health and hit feedback, threat
/// warnings, edge markers, name tags, badges, the protection ring, the kill feed and the radar. It shows from the start of the match until the match is over (the results screen
/// takes the screen then) and refreshes every element once a frame after the cars and the camera have
/// moved. Nothing here allocates once the match runs.
/// </summary>
public sealed class MatchHud : Component
{
    public Canvas? canvas;
    /// <summary>The layer every element lives in; hidden outside the match.</summary>
    public Entity? overlay;
    public OffscreenMarkers? markers;
    public NameTags? nameTags;
    public ProtectionRing? protection;
    public Radar? radar;
    public WeaponSlot? weaponSlot;
    public HitFeedback? hits;
    public ThreatWarnings? threats;
    public KillFeed? killFeed;

    private CombatEvents? listening;
    private Action<CarDamaged>? onDamaged;
    private Action<CarWrecked>? onWrecked;

    public readonly HudRoster roster = new();
    public readonly MarkerContrast contrast = new();
    public readonly HudView view = new();
    private readonly ScoreBadges badges = new();

    protected override void OnEnable()
    {
        onDamaged ??= OnDamaged;
        onWrecked ??= OnWrecked;
        listening = CombatEvents.Current;
        listening.Damaged += onDamaged;
        listening.Wrecked += onWrecked;
    }

    protected override void OnDisable()
    {
        if (listening is null) return;
        listening.Damaged -= onDamaged;
        listening.Wrecked -= onWrecked;
        listening = null;
    }

    private void OnDamaged(CarDamaged hit)
    {
        roster.Refresh();
        hits?.OnHit(hit, roster.Player);
    }

    private void OnWrecked(CarWrecked wreck)
    {
        roster.Refresh();
        killFeed?.OnWrecked(wreck, roster);
    }

    protected override void Start()
    {
        if (overlay.IsAlive()) contrast.Collect(overlay.transform);
        // The match HUD's own panels, by reference: the scoreboard and the timer are hidden until the
        // start, where a search by name would not find them. The "Killed By" line and the respawn
        // countdown own the centre band while they show.
        var board = ScoreBoard.Instance;
        if (board.IsAlive())
        {
            view.AddPanel(board.leaderboardParent);
            if (board.matchTimerCanvasGroup.IsAlive()) view.AddPanel(board.matchTimerCanvasGroup.GetComponent<RectTransform>());
            if (board.killedByText.IsAlive()) view.AddPanel(board.killedByText.rectTransform);
        }
        var spawner = FindObjectOfType<SpawnPointManager>();
        if (spawner.IsAlive() && spawner.respawnCountdown.IsAlive()) view.AddPanel(spawner.respawnCountdown.rectTransform);
        var game = GameManager.Instance;
        if (game.IsAlive() && game.coinsDisplayImage.IsAlive()) view.AddPanel(game.coinsDisplayImage.GetComponent<RectTransform>());
    }

    /// <summary>True while the HUD is on screen.</summary>
    public bool isShown => overlay.IsAlive() && overlay.activeSelf;

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings every element up to date with this frame; the engine calls it once a frame.</summary>
    public void Refresh()
    {
        if (!canvas.IsAlive() || !overlay.IsAlive()) return;
        roster.Refresh();
        badges.Refresh(roster, roster.Version);

        var gm = GameManager.Instance;
        bool inPlay = gm.IsAlive() && gm.hasStarted && !gm.GameOver;
        HudKit.Show(overlay, inPlay);
        if (!inPlay) return;

        view.Update(canvas.ui, canvas);
        contrast.Refresh();
        view.highContrast = contrast.isOn;
        var player = roster.Player;
        if (player is not null && player.entity.IsAlive()) view.KeepOffCar(player.entity.transform.position);
        // Threats first: they mark the rivals that the tags and markers then show.
        threats?.Refresh(view, roster);
        if (threats is not null && threats.IsWarning) view.KeepOff(threats.Warning.screenRect);
        nameTags?.Refresh(view, roster);
        protection?.Refresh(view, roster.Player);
        weaponSlot?.Refresh(view, roster);
        hits?.Refresh(view, roster.Player);
        killFeed?.Refresh();
        radar?.Refresh(roster);
        markers?.Refresh(view, roster);
    }
}
