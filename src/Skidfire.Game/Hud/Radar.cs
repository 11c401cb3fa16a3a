/*
 * Draws a top-down map panel whose fixed parts, the floor, walls and obstacles, are laid out once
 * in the constructor, along with a pool of hidden box marks and car arrows. Refresh then moves,
 * recolours, shows or hides the pooled items from the roster and the scene, creating nothing new
 * on the panel. World positions reach the panel through ToRadar, so static and moving items share
 * one scale. Visibility follows RadarSetting, and while it is off Refresh stops before touching
 * cars or boxes.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The optional radar in the lower right: the arena from above (walls, obstacles), every car as an
/// arrow in its colour pointing where it drives (the player's larger, with a white rim), and the
/// mystery boxes that are up. North (+z) is up.
/// </summary>
public sealed class Radar
{
    public const float Size = 280f, Inset = 14f;
    public const int MaxCars = 5, MaxBoxes = 8;

    private readonly RectTransform root;
    /// <summary>
    /// Parallel to carFills and carRims: one index in the three arrays is one arrow, as its group
    /// to move and turn, its fill and its rim.
    /// </summary>
    private readonly RectTransform[] cars = new RectTransform[MaxCars];
    private readonly Image[] carFills = new Image[MaxCars];
    private readonly Image[] carRims = new Image[MaxCars];
    private readonly RectTransform[] boxes = new RectTransform[MaxBoxes];
    private readonly List<Mystery_Box> boxList = new();
    private bool boxesFound;
    /// <summary>
    /// The setting as last applied to the panel, so Refresh touches the root only when the saved
    /// value differs.
    /// </summary>
    private bool on;

    public Radar(Transform layer)
    {
        // Anchored to the lower right corner but positioned by its centre, hence the half Size in
        // both offsets; the banner strip is added to keep the panel above it.
        root = UiKit.Place(new Entity("Radar"), layer, new Vector2(1f, 0f), HudKit.Centre,
            new Vector2(-HudView.Margin - Size * 0.5f, HudView.BannerStrip + HudView.Margin + Size * 0.5f), new Vector2(Size, Size));
        root.entity.AddComponent<Image>(i => { i.color = Palette.Panel; i.shape = ImageShape.RoundedRect; i.cornerRadius = 24f; i.raycastTarget = false; });
        float field = Size - Inset * 2f;
        HudKit.Shape("Floor", root.transform, ImageShape.Rect, Color.Hex("#CDBFA4").WithAlpha(0.22f), Vector2.Zero, new Vector2(field, field));
        // The walls' outline: four thin bars in the wall stripe's colour.
        var wall = Color.Hex("#ECE7DC").WithAlpha(0.9f);
        // Each bar is centred on the field's edge and is 4 units longer than the field (256
        // against 252), so the bars meet at the corners without a notch.
        HudKit.Shape("Wall N", root.transform, ImageShape.Rect, wall, new Vector2(0f, field * 0.5f), new Vector2(field + 4f, 4f));
        HudKit.Shape("Wall S", root.transform, ImageShape.Rect, wall, new Vector2(0f, -field * 0.5f), new Vector2(field + 4f, 4f));
        HudKit.Shape("Wall E", root.transform, ImageShape.Rect, wall, new Vector2(field * 0.5f, 0f), new Vector2(4f, field + 4f));
        HudKit.Shape("Wall W", root.transform, ImageShape.Rect, wall, new Vector2(-field * 0.5f, 0f), new Vector2(4f, field + 4f));
        var obstacle = Color.Hex("#5D6B80");
        foreach (var (centre, size) in ArenaLayout.Obstacles)
            HudKit.Shape("Obstacle", root.transform, ImageShape.Rect, obstacle, ToRadar(centre), new Vector2(size.X, size.Z) * Scale);
        // Built before the cars so that the arrows draw over the box marks.
        for (int i = 0; i < MaxBoxes; i++)
        {
            boxes[i] = HudKit.GroupOf(HudKit.Outlined("Box " + i, root.transform, ImageShape.Rect, Palette.Gold, Vector2.Zero, new Vector2(10, 10), 2f));
            boxes[i].entity.SetActive(false);
        }
        for (int i = 0; i < MaxCars; i++)
        {
            var fill = HudKit.Outlined("Car " + i, root.transform, ImageShape.Chevron, Color.white, Vector2.Zero, new Vector2(22, 18), 3f);
            carFills[i] = fill;
            carRims[i] = HudKit.RimOf(fill)!;
            cars[i] = HudKit.GroupOf(fill);
            cars[i].entity.SetActive(false);
        }
        on = RadarSetting.IsOn;
        root.entity.SetActive(on);
    }

    /// <summary>Radar units per metre.</summary>
    public static float Scale => (Size - Inset * 2f) / (ArenaLayout.HalfSize * 2f);

    /// <summary>A world point on the radar (x right, z up), clamped to its field.</summary>
    public static Vector2 ToRadar(Vector3 world)
    {
        // HalfSize times Scale is half the field, 126 units, so a point beyond a wall lands on the
        // border instead of outside the panel.
        float half = ArenaLayout.HalfSize;
        return new Vector2(Math.Clamp(world.X, -half, half), Math.Clamp(world.Z, -half, half)) * Scale;
    }

    public bool isOn => on;
    public RectTransform Panel => root;

    public void Refresh(HudRoster roster)
    {
        // Read before the early return below, so the key can also bring a hidden radar back.
        if (RadarSetting.ToggleRequested) RadarSetting.Set(!RadarSetting.IsOn);
        // The saved switch is the truth, so the settings' switch and the key agree.
        bool want = RadarSetting.IsOn;
        if (want != on) { on = want; HudKit.Show(root.entity, on); }
        if (!on) return;

        int used = 0;
        var list = roster.Cars;
        for (int i = 0; i < list.Count && used < MaxCars; i++)
        {
            var car = list[i];
            var dot = cars[used];
            var fill = carFills[used];
            // Advanced before the driving check: a car that is not driving keeps its slot, hidden,
            // and the cars after it do not shift arrows. The rim below is therefore read at used -
            // 1.
            used++;
            if (!car.isDriving) { HudKit.Show(dot.entity, false); continue; }
            HudKit.Show(dot.entity, true);
            var t = car.entity.transform;
            HudKit.Place(dot, ToRadar(t.position));
            var f = t.forward;
            var heading = new Vector2(f.X, f.Z);
            // A car pointing almost straight up or down has no usable heading on the map, so its
            // arrow keeps its last direction.
            if (heading.LengthSquared() > 1e-6f) HudKit.Point(dot.transform, heading);
            HudKit.SetColor(fill, car.color);
            HudKit.SetColor(carRims[used - 1], car.isPlayer ? Palette.Text : Palette.PanelSolid);
            HudKit.Scale(dot.transform, car.isPlayer ? 1.35f : 1f);
            // The player's arrow on top of the others.
            if (car.isPlayer && dot.transform.GetSiblingIndex() != root.transform.childCount - 1) dot.transform.SetAsLastSibling();
        }
        for (int i = used; i < MaxCars; i++) HudKit.Show(cars[i].entity, false);

        // The scene is searched once, on the first refresh with the radar on; IsUp then filters
        // the kept list every time.
        if (!boxesFound) { boxesFound = true; boxList.Clear(); boxList.AddRange(SceneObject.FindObjectsOfType<Mystery_Box>()); }
        int shown = 0;
        for (int i = 0; i < boxList.Count && shown < MaxBoxes; i++)
        {
            if (!OffscreenMarkers.IsUp(boxList[i])) continue;
            // Marks are packed, not tied to a box: with the second of three boxes down, the first
            // and third take marks 0 and 1, and the loop below hides the rest.
            var b = boxes[shown++];
            HudKit.Show(b.entity, true);
            HudKit.Place(b, ToRadar(boxList[i].transform.position));
        }
        for (int i = shown; i < MaxBoxes; i++) HudKit.Show(boxes[i].entity, false);
    }
}
