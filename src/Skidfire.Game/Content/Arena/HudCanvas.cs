using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Hud;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The player's HUD beyond the scoreboard, on its own canvas over the match HUD and under the
/// settings panel: markers and tags in world order at the back, panels in front of them.
/// </summary>
public static class HudCanvas
{
    public const string CanvasName = "Player HUD Canvas";
    public const int SortOrder = 1;

    public static MatchHud Build()
    {
        var canvasEntity = UiKit.Canvas(CanvasName, SortOrder);
        var overlay = new Entity("Player HUD");
        UiKit.Stretch(overlay, canvasEntity.transform);
        var layer = overlay.transform;

        // Back to front: the ring and tags that follow cars, the markers, then the panels.
        var protection = new ProtectionRing(layer);
        var tags = new NameTags(layer);
        var radar = new Radar(layer);
        var markers = new OffscreenMarkers(layer);
        var threats = new ThreatWarnings(layer, canvasEntity);
        var slot = new WeaponSlot(layer);
        var hits = new HitFeedback(layer, canvasEntity);
        var feed = new KillFeed(layer);
        overlay.SetActive(false);

        var hud = canvasEntity.AddComponent<MatchHud>(h =>
        {
            h.canvas = canvasEntity.GetComponent<Canvas>();
            h.overlay = overlay;
            h.markers = markers;
            h.nameTags = tags;
            h.protection = protection;
            h.radar = radar;
            h.weaponSlot = slot;
            h.hits = hits;
            h.threats = threats;
            h.killFeed = feed;
        });
        hud.view.AddPanel(radar.Panel);
        hud.view.AddPanel(slot.root);
        hud.view.AddPanel(hits.Bar);
        hud.view.AddPanel(slot.HintPanel);
        hud.view.AddPanel(slot.TargetPanel);
        for (int i = 0; i < KillFeed.Lines; i++) hud.view.AddPanel(feed.LinePanel(i));
        return hud;
    }
}
