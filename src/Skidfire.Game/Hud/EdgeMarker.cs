using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Hud;

/// <summary>
/// One marker at the screen's edge: a chevron pointing at something off screen, with (for a car) its
/// badge in its colour, its distance and a small warning mark beside it.
/// </summary>
public sealed class EdgeMarker
{
    public const float RivalSize = 48f, BoxSize = 32f;

    public readonly RectTransform root;
    private readonly Transform pointer;
    private readonly Image? chevron, badge, badgeRim, badgeHalo;
    private readonly RectTransform? badgeGroup;
    private readonly Text? distance;
    public readonly RectTransform? threat;
    /// <summary>Half the marker's extent (canvas units), to keep it off panels and on screen.</summary>
    public readonly Vector2 halfExtent;

    private EdgeMarker(RectTransform root, Transform pointer, Image? chevron, Image? badge, Text? distance, RectTransform? threat, Vector2 halfExtent)
    {
        badgeRim = badge is null ? null : HudKit.RimOf(badge);
        badgeHalo = badge is null ? null : HudKit.HaloOf(badge);
        badgeGroup = badge is null ? null : HudKit.GroupOf(badge);
        this.root = root;
        this.pointer = pointer;
        this.chevron = chevron;
        this.badge = badge;
        this.distance = distance;
        this.threat = threat;
        this.halfExtent = halfExtent;
    }

    public static EdgeMarker ForCar(string name, Transform parent)
    {
        var root = HudKit.Node(name, parent, HudKit.BottomLeft, Vector2.Zero, new Vector2(RivalSize, RivalSize));
        var pointer = HudKit.Node("Pointer", root.transform, HudKit.Centre, Vector2.Zero, new Vector2(RivalSize, RivalSize)).transform;
        var chevron = HudKit.Outlined("Chevron", pointer, ImageShape.Chevron, Color.white, Vector2.Zero, new Vector2(RivalSize, RivalSize));
        // The badge sits on the screen side of the chevron and does not turn with it.
        var badge = HudKit.Outlined("Badge", root.transform, ImageShape.Circle, Color.white, Vector2.Zero, new Vector2(30, 30));
        var distance = HudKit.Label("Distance", root.transform, HudKit.Centre, Vector2.Zero, new Vector2(120, 32), UiKit.SmallSize * 0.86f);
        var threat = HudKit.GroupOf(HudKit.Outlined("Threat", root.transform, ImageShape.Triangle, Palette.HealthLow, Vector2.Zero, new Vector2(26, 24), 3f));
        threat.entity.SetActive(false);
        root.entity.SetActive(false);
        return new EdgeMarker(root, pointer, chevron, badge, distance, threat, new Vector2(64f, 64f));
    }

    public static EdgeMarker ForBox(string name, Transform parent)
    {
        var root = HudKit.Node(name, parent, HudKit.BottomLeft, Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var pointer = HudKit.Node("Pointer", root.transform, HudKit.Centre, Vector2.Zero, new Vector2(BoxSize, BoxSize)).transform;
        HudKit.Outlined("Tip", pointer, ImageShape.Chevron, Palette.Gold, new Vector2(BoxSize * 0.55f, 0f), new Vector2(14, 18), 2f);
        HudKit.Outlined("Box", root.transform, ImageShape.RoundedRect, Palette.Gold, Vector2.Zero, new Vector2(BoxSize - 6f, BoxSize - 6f), 3f)
            .cornerRadius = 2f;
        root.entity.SetActive(false);
        return new EdgeMarker(root, pointer, null, null, null, null, new Vector2(30f, 30f));
    }

    public void Dress(HudCar car)
    {
        if (chevron is not null) HudKit.SetColor(chevron, car.color);
        if (badge is not null) { badge.shape = car.badge; HudKit.SetColor(badge, car.color); }
        if (badgeRim is not null) badgeRim.shape = car.badge;
        if (badgeHalo is not null) badgeHalo.shape = car.badge;
    }

    public void Hide() => HudKit.Show(root.entity, false);

    /// <summary>Puts the marker at a canvas position pointing along <paramref name="direction"/>; the distance text is optional.</summary>
    public void Show(Vector2 canvasPosition, Vector2 direction, float scale, string? metres, bool threatened)
    {
        HudKit.Show(root.entity, true);
        HudKit.Place(root, canvasPosition);
        // The shapes shrink with distance; the text keeps its size (a label drawn at every size
        // in between would need a font at each).
        HudKit.Scale(pointer, scale);
        if (badgeGroup is not null) HudKit.Scale(badgeGroup.transform, scale);
        HudKit.Point(pointer, direction);
        // Badge, distance and warning stack towards the middle of the screen, clear of the chevron.
        var inward = -direction;
        if (badgeGroup is not null) HudKit.Place(badgeGroup, inward * 40f);
        if (distance is not null)
        {
            HudKit.Show(distance.entity, metres is not null);
            if (metres is not null)
            {
                HudKit.SetText(distance, metres);
                // Beside the badge, on whichever side has room.
                var below = MathF.Abs(inward.Y) > 0.7f && inward.Y > 0 ? new Vector2(0f, 34f) : new Vector2(0f, -34f);
                HudKit.Place(distance.rectTransform, inward * 40f + below);
            }
        }
        if (threat is not null)
        {
            HudKit.Show(threat.entity, threatened);
            if (threatened) HudKit.Place(threat, inward * 40f + new Vector2(28f, 24f));
        }
    }
}
