using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;

namespace Skidfire.Game.Hud;

/// <summary>
/// Runs the player's HUD beyond the scoreboard: edge markers, name tags, badges, the protection ring
/// and the radar. It shows from the start of the match until the match is over (the results screen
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

    public readonly HudRoster roster = new();
    public readonly HudView view = new();
    private readonly ScoreBadges badges = new();

    /// <summary>Names of the match HUD's panels that markers keep off.</summary>
    public static readonly string[] MatchPanels = { "Leaderboard", "Timer Panel", "Coins Display" };

    protected override void Start()
    {
        foreach (var name in MatchPanels)
        {
            var e = Find(name);
            if (e is not null) view.AddPanel(e.GetComponent<RectTransform>());
        }
    }

    /// <summary>True while the HUD is on screen.</summary>
    public bool isShown => overlay.IsAlive() && overlay.activeSelf;

    protected override void LateUpdate()
    {
        if (!canvas.IsAlive() || !overlay.IsAlive()) return;
        roster.Refresh();
        badges.Refresh(roster, roster.Version);

        var gm = GameManager.Instance;
        bool inPlay = gm.IsAlive() && gm.hasStarted && !gm.GameOver;
        HudKit.Show(overlay, inPlay);
        if (!inPlay) return;

        view.Update(canvas.ui, canvas);
        nameTags?.Refresh(view, roster);
        protection?.Refresh(view, roster.Player);
        radar?.Refresh(roster);
        markers?.Refresh(view, roster);
    }
}
