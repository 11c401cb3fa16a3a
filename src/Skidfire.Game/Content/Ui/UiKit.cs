using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Content.Ui;

/// <summary>
/// Builders for the game's UI pieces in one consistent style (sizes at the 1920×1080 reference,
/// y up). Anchors and pivots are given as points in 0..1 of the parent rectangle.
/// </summary>
public static class UiKit
{
    public const float Margin = 48f;
    public const float TitleSize = 96f, NumberSize = 64f, BodySize = 40f, SmallSize = 36f;

    public static Entity Canvas(string name, int sortOrder = 0)
    {
        var e = new Entity(name);
        e.AddComponent<RectTransform>();
        e.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
        return e;
    }

    /// <summary>An element anchored at one point of its parent, placed relative to that point.</summary>
    public static RectTransform Place(Entity e, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        e.transform.SetParent(parent, false);
        var rt = e.GetComponent<RectTransform>() ?? e.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element stretched over its parent with equal insets.</summary>
    public static RectTransform Stretch(Entity e, Transform parent, float inset = 0f)
    {
        e.transform.SetParent(parent, false);
        var rt = e.GetComponent<RectTransform>() ?? e.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color? color = null, ImageShape shape = ImageShape.RoundedRect)
    {
        var e = new Entity(name);
        Place(e, parent, anchor, pivot, position, size);
        return e.AddComponent<Image>(i => { i.color = color ?? Palette.Panel; i.shape = shape; });
    }

    public static Image Icon(string name, Transform parent, ImageShape shape, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = new Entity(name);
        Place(e, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        return e.AddComponent<Image>(i => { i.color = color; i.shape = shape; i.raycastTarget = false; });
    }

    /// <summary>A label filling its parent (with a small inset), or placed when a size is given.</summary>
    public static Text Label(string name, Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, Color? color = null, float inset = 0f)
    {
        var e = new Entity(name);
        Stretch(e, parent, inset);
        return e.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.alignment = alignment;
            t.bold = bold;
            t.color = color ?? Palette.Text;
            t.raycastTarget = false;
        });
    }

    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color? color = null, Action? onClick = null, bool isDefault = false, float captionSize = BodySize)
    {
        var image = Panel(name, parent, anchor, pivot, position, size, color ?? Palette.Panel);
        var button = image.entity.AddComponent<Button>(b => { b.targetGraphic = image; b.isDefault = isDefault; });
        if (caption.Length > 0) Label(name + " Label", image.transform, caption, captionSize, bold: true);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }
}
