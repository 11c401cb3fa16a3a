using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Hud;

/// <summary>
/// Who is who on screen: each rival in view carries its scoreboard name in its colour (and the warning
/// mark when it aims a missile at the player), and the player's car carries a white marker. Both stay
/// inside the safe margins; a tag fades as its car leaves the safe area and steps off a HUD panel, or hides where it cannot
/// (see <see cref="TagPlacement"/>).
/// </summary>
public sealed class NameTags
{
    public const int MaxRivals = 4;
    /// <summary>Over the car's health bar, which rides about two metres up.</summary>
    public static readonly Vector3 TagHeight = new(0f, 2.3f, 0f);
    public const float TagLift = 28f, MarkerLift = 20f;
    /// <summary>How far the warning mark reaches above its tag's centre (its place, half its height and its rim).</summary>
    private const float MarkTop = 36f + 12f + 3f;
    /// <summary>How far the badge reaches left of its tag's text (its gap, its half width, its rim and halo).</summary>
    private const float BadgeReach = 22f + 12f + 3f + MarkerContrast.HaloWidth;
    /// <summary>Half the player's marker with its rim.</summary>
    private static readonly Vector2 MarkerHalf = new(17f + 4f, 14f + 4f);
    private const float HiddenBelow = 0.02f;
    /// <summary>How far a tag may step aside off a panel, as a share of its half width (it still reads as its car's).</summary>
    private const float SideReach = 0.8f;
    /// <summary>How far a tag may rise off a panel, in canvas units; it may drop by its lift, to just over its car's health bar.</summary>
    private const float TagRise = 40f;

    private readonly Text[] tags = new Text[MaxRivals];
    private readonly CanvasGroup[] fades = new CanvasGroup[MaxRivals];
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
            fades[i] = tag.entity.AddComponent<CanvasGroup>(g => { g.interactable = false; g.blocksRaycasts = false; });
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

    /// <summary>How strongly the car's tag shows (0 when it has none).</summary>
    public float OpacityOf(HudCar car)
    {
        for (int i = 0; i < MaxRivals; i++)
            if (ReferenceEquals(dressed[i], car) && tags[i].entity.activeSelf) return fades[i].alpha;
        return 0f;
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
                PlaceMarker(view, car, playerMarker, MarkerLift);
                continue;
            }
            if (used >= MaxRivals) continue;
            if (!ReferenceEquals(dressed[used], car) || dressedContrast[used] != view.highContrast) Dress(used, car, view.highContrast);
            PlaceTag(view, car, used);
            used++;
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

    private void PlaceTag(HudView view, HudCar car, int i)
    {
        var tag = tags[i];
        if (!Above(view, car, out var anchor)) { HudKit.Show(tag.entity, false); return; }
        bool marked = car.aimsAtPlayer;
        var lay = tag.layout;
        float rim = tag.outlineWidth;
        float halfWidth = lay.width * 0.5f + rim, halfHeight = lay.height * 0.5f + rim;
        float left = dressedContrast[i] ? MathF.Max(halfWidth, lay.width * 0.5f + BadgeReach) : halfWidth;
        float above = marked ? MathF.Max(halfHeight, MarkTop) : halfHeight;
        var at = TagPlacement.Inside(view.ToCanvas(anchor) + new Vector2(0f, TagLift), ToCanvas(view, view.safeArea), left, halfWidth, halfHeight, above);
        // Off the panels in screen pixels, where the panels are known.
        float s = view.scale;
        var onScreen = at * s;
        float offPanels = TagPlacement.OffPanels(ref onScreen, new TagPlacement.Extent(left * s, halfWidth * s, halfHeight * s, above * s), view.safeArea,
            view.HudPanels, lay.width * 0.5f * SideReach * s, TagRise * s, TagLift * s);
        at = onScreen / s;
        float alpha = MathF.Min(TagPlacement.EdgeOpacity(anchor, view.safeArea, HudView.Margin * view.scale), offPanels);
        bool shown = alpha >= HiddenBelow;
        HudKit.Show(tag.entity, shown);
        if (!shown) return;
        if (fades[i].alpha != alpha) fades[i].alpha = alpha;
        HudKit.Place(tag.rectTransform, at);
        HudKit.Show(marks[i].entity, marked);
    }

    private static void PlaceMarker(HudView view, HudCar car, RectTransform element, float lift)
    {
        bool shown = Above(view, car, out var anchor);
        HudKit.Show(element.entity, shown);
        if (shown)
            HudKit.Place(element, TagPlacement.Inside(view.ToCanvas(anchor) + new Vector2(0f, lift), ToCanvas(view, view.safeArea), MarkerHalf.X, MarkerHalf.X, MarkerHalf.Y, MarkerHalf.Y));
    }

    /// <summary>The screen point over a driving car that its tag names, when that point is on screen.</summary>
    private static bool Above(HudView view, HudCar car, out Vector2 anchor)
    {
        anchor = default;
        if (!car.isDriving || !view.Project(car.entity.transform.position + TagHeight, out var p) || !EdgePlacement.InView(p, view.screen)) return false;
        anchor = new Vector2(p.X, p.Y);
        return true;
    }

    private static Rect ToCanvas(HudView view, Rect screen) => Rect.MinMax(screen.xMin / view.scale, screen.yMin / view.scale, screen.xMax / view.scale, screen.yMax / view.scale);
}
