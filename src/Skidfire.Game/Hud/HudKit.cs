using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Hud;

/// <summary>Small builders and setters the HUD's elements share; sizes in canvas units at the 1080-line reference.</summary>
public static class HudKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>An empty element, centred on its anchor point of the parent.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = new Entity(name);
        return UiKit.Place(e, parent, anchor, Centre, position, size);
    }

    public static Image Shape(string name, Transform parent, ImageShape shape, Color color, Vector2 position, Vector2 size)
        => UiKit.Icon(name, parent, shape, color, Centre, position, size);

    /// <summary>
    /// A shape with a dark rim (the same shape larger by <paramref name="rim"/> on each side, under it),
    /// both in a group named <paramref name="name"/>: move or hide the group, colour the returned fill.
    /// Under the rim lies a white halo, hidden until the high-contrast markers show it
    /// (see <see cref="MarkerContrast"/>).
    /// </summary>
    public static Image Outlined(string name, Transform parent, ImageShape shape, Color color, Vector2 position, Vector2 size, float rim = 4f)
    {
        var group = Node(name, parent, Centre, position, size);
        var halo = Shape(MarkerContrast.HaloName, group.transform, shape, Palette.Text, Vector2.Zero, size + new Vector2((rim + MarkerContrast.HaloWidth) * 2f));
        halo.entity.SetActive(false);
        Shape("Outline", group.transform, shape, Palette.PanelSolid, Vector2.Zero, size + new Vector2(rim * 2f));
        return Shape("Fill", group.transform, shape, color, Vector2.Zero, size);
    }

    /// <summary>The rim under a fill made by <see cref="Outlined"/>.</summary>
    public static Image? RimOf(Image fill) => fill.transform.parent?.Find("Outline")?.entity.GetComponent<Image>();

    /// <summary>The halo under a fill made by <see cref="Outlined"/>.</summary>
    public static Image? HaloOf(Image fill) => fill.transform.parent?.Find(MarkerContrast.HaloName)?.entity.GetComponent<Image>();

    /// <summary>The group of a fill made by <see cref="Outlined"/>.</summary>
    public static RectTransform GroupOf(Image fill) => fill.transform.parent!.entity.GetComponent<RectTransform>()!;

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool outline = true)
    {
        var e = new Entity(name);
        UiKit.Place(e, parent, anchor, Centre, position, size);
        return e.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.bold = true;
            // HUD labels get their texts during the match (names, counts, prompts).
            t.Reserve(runs: 4, lines: 2);
            t.color = color ?? Palette.Text;
            t.raycastTarget = false;
            t.wrap = false;
            t.richText = false;
            if (outline)
            {
                t.outlineWidth = 2f;
                t.outlineColor = Palette.PanelSolid;
            }
        });
    }

    /// <summary>Shows or hides an element, touching it only when that changes.</summary>
    public static void Show(Entity e, bool shown)
    {
        if (e.activeSelf != shown) e.SetActive(shown);
    }

    public static void SetText(Text label, string value)
    {
        if (!ReferenceEquals(label.text, value)) label.text = value;
    }

    public static void SetColor(Graphic g, Color c)
    {
        if (g.color != c) g.color = c;
    }

    /// <summary>Moves an element; one where it already is stays untouched (the setter checks).</summary>
    public static void Place(RectTransform rt, Vector2 position) => rt.anchoredPosition = position;

    /// <summary>Turns an element about the screen's normal so that its +x points along <paramref name="direction"/>.</summary>
    public static void Point(Transform t, Vector2 direction)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        if (t.localRotation != q) t.localRotation = q;
    }

    public static void Scale(Transform t, float k)
    {
        var s = new Vector3(k, k, 1f);
        if (t.localScale != s) t.localScale = s;
    }
}
