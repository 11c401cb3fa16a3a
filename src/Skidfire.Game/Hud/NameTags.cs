using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Hud;

/// <summary>
/// Who is who on screen: each rival in view carries its scoreboard name in its colour (and the warning
/// mark when it aims a missile at the player), and the player's car carries a white marker.
/// </summary>
public sealed class NameTags
{
    public const int MaxRivals = 4;
    /// <summary>Over the car's health bar, which rides about two metres up.</summary>
    public static readonly Vector3 TagHeight = new(0f, 2.3f, 0f);
    public const float TagLift = 28f, MarkerLift = 20f;

    private readonly Text[] tags = new Text[MaxRivals];
    private readonly RectTransform[] marks = new RectTransform[MaxRivals];
    private readonly Image[] badges = new Image[MaxRivals];
    private readonly HudCar?[] dressed = new HudCar?[MaxRivals];
    private readonly bool[] dressedContrast = new bool[MaxRivals];
    private readonly RectTransform playerMarker;

    public NameTags(Transform layer)
    {
        for (int i = 0; i < MaxRivals; i++)
        {
            var tag = HudKit.Label("Name Tag " + i, layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(320, 40), UiKit.SmallSize);
            tag.outlineWidth = MarkerContrast.TagOutline;
            tags[i] = tag;
            // The car's badge beside its name, shown with the high-contrast markers.
            badges[i] = HudKit.Outlined("Badge", tag.transform, ImageShape.Circle, Color.white, Vector2.Zero, new Vector2(24, 24), 3f);
            HudKit.GroupOf(badges[i]).entity.SetActive(false);
            marks[i] = HudKit.GroupOf(HudKit.Outlined("Threat", tag.transform, ImageShape.Triangle, Palette.HealthLow, new Vector2(0f, 36f), new Vector2(26, 24), 3f));
            marks[i].entity.SetActive(false);
            tag.entity.SetActive(false);
        }
        var marker = HudKit.Outlined("Player Marker", layer, ImageShape.Triangle, Palette.Text, Vector2.Zero, new Vector2(34, 28), 4f);
        playerMarker = HudKit.GroupOf(marker);
        playerMarker.anchorMin = playerMarker.anchorMax = HudKit.BottomLeft;
        playerMarker.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // pointing down at the car
        playerMarker.entity.SetActive(false);
    }

    public Text? TagOf(HudCar car)
    {
        for (int i = 0; i < MaxRivals; i++)
            if (ReferenceEquals(dressed[i], car) && tags[i].entity.activeSelf) return tags[i];
        return null;
    }

    public bool PlayerMarkerShown => playerMarker.entity.activeSelf;

    public void Refresh(HudView view, HudRoster roster)
    {
        int used = 0;
        var cars = roster.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.isPlayer)
            {
                PlaceOver(view, car, playerMarker, MarkerLift);
                continue;
            }
            if (used >= MaxRivals) continue;
            var tag = tags[used];
            if (!ReferenceEquals(dressed[used], car) || dressedContrast[used] != view.highContrast) Dress(used, car, view.highContrast);
            used++;
            bool shown = PlaceOver(view, car, tag.rectTransform, TagLift);
            if (shown) HudKit.Show(marks[used - 1].entity, car.aimsAtPlayer);
        }
        for (int i = used; i < MaxRivals; i++) { HudKit.Show(tags[i].entity, false); dressed[i] = null; }
        if (roster.Player is null) HudKit.Show(playerMarker.entity, false);
    }

    private void Dress(int i, HudCar car, bool highContrast)
    {
        dressed[i] = car;
        dressedContrast[i] = highContrast;
        var tag = tags[i];
        tag.text = car.name;
        tag.color = highContrast ? Palette.Text : car.color;
        tag.outlineWidth = highContrast ? MarkerContrast.HighContrastTagOutline : MarkerContrast.TagOutline;
        var badge = badges[i];
        var group = HudKit.GroupOf(badge);
        HudKit.Show(group.entity, highContrast);
        if (!highContrast) return;
        badge.shape = car.badge;
        badge.color = car.color;
        if (HudKit.RimOf(badge) is { } rim) rim.shape = car.badge;
        if (HudKit.HaloOf(badge) is { } halo) halo.shape = car.badge;
        group.anchoredPosition = new Vector2(-(tag.preferredWidth * 0.5f + 22f), 0f);
    }

    /// <summary>The badge beside a tag, while the high-contrast markers show it.</summary>
    public Image? BadgeOf(HudCar car)
    {
        for (int i = 0; i < MaxRivals; i++)
            if (ReferenceEquals(dressed[i], car) && tags[i].entity.activeSelf && HudKit.GroupOf(badges[i]).entity.activeSelf) return badges[i];
        return null;
    }

    private static bool PlaceOver(HudView view, HudCar car, RectTransform element, float lift)
    {
        Vector3 p = default;
        bool shown = car.isDriving && view.Project(car.entity.transform.position + TagHeight, out p) && EdgePlacement.InView(p, view.screen);
        HudKit.Show(element.entity, shown);
        if (shown) HudKit.Place(element, view.ToCanvas(new Vector2(p.X, p.Y)) + new Vector2(0f, lift));
        return shown;
    }
}
