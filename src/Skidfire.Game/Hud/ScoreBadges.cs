using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;

namespace Skidfire.Game.Hud;

/// <summary>
/// Paints each scoreboard tab's badge in its car's colour and badge shape, so "You" and "Killed By Zip"
/// can be matched to a car on screen. The tabs come from alternating templates; only their badge changes.
/// </summary>
public sealed class ScoreBadges
{
    public const string BadgeName = "Badge";

    private int paintedTabs = -1;
    private HudRoster? paintedFor;
    private int rosterVersion = -1;

    public void Refresh(HudRoster roster, int version)
    {
        var board = ScoreBoard.Instance;
        if (!board.IsAlive()) return;
        if (board.carToTab.Count == paintedTabs && ReferenceEquals(paintedFor, roster) && version == rosterVersion) return;
        paintedTabs = board.carToTab.Count;
        paintedFor = roster;
        rosterVersion = version;
        var cars = roster.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!board.carToTab.TryGetValue(car.entity, out var tab) || !tab.IsAlive()) continue;
            var badge = tab.transform.Find(BadgeName)?.entity.GetComponent<Image>();
            if (badge is null) continue;
            badge.color = car.color;
            badge.shape = car.badge;
        }
    }
}
