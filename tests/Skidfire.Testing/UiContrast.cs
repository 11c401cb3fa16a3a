using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Testing;

/// <summary>
/// Contrast of UI text against what is drawn under it, read from the UI model: the images behind the
/// label (its ancestors and the siblings drawn before them, innermost first), translucent layers laid over a black and a
/// white backdrop (whichever is worse), and a button's hovered look as well as its resting one. A
/// label with a solid outline of 2 units or more counts against its outline.
/// </summary>
public static class UiContrast
{
    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The worst contrast of the label against its background, over every backdrop and button state.</summary>
    public static float Worst(Text label)
    {
        var layers = new List<(Color colour, Button? button)>();
        var middle = label.rectTransform.screenRect.center;
        // Under a node lie the siblings drawn before it (a backdrop beside the labels), then its parent.
        for (var node = label.transform; node.parent is { } parent; node = parent)
        {
            bool opaque = false;
            for (int i = node.GetSiblingIndex() - 1; i >= 0 && !opaque; i--)
            {
                var sibling = parent.GetChild(i);
                if (!sibling.entity.activeInHierarchy || sibling.entity.GetComponent<RectTransform>() is not { } rt || !rt.screenRect.Contains(middle)) continue;
                opaque = Add(sibling.entity, layers);
            }
            if (opaque || Add(parent.entity, layers)) break;
        }
        float worst = float.MaxValue;
        foreach (var backdrop in new[] { Color.black, Color.white })
            foreach (bool hovered in new[] { false, true })
            {
                var under = backdrop;
                for (int i = layers.Count - 1; i >= 0; i--)
                {
                    var (c, button) = layers[i];
                    if (hovered && button is not null) c = ButtonLook.Hovered(c);
                    under = Over(c, under);
                }
                worst = MathF.Min(worst, Ratio(Over(label.color.WithAlpha(1f), under), under));
            }
        // A label with a solid outline is read against its outline wherever it is drawn (over the 3D view).
        if (label.outlineWidth >= 2f && label.outlineColor.a >= 0.999f)
            worst = MathF.Max(worst, Ratio(label.color.WithAlpha(1f), label.outlineColor.WithAlpha(1f)));
        return worst;
    }

    /// <summary>Adds the entity's image as a layer, if it draws one; true when that layer is opaque.</summary>
    private static bool Add(Entity e, List<(Color colour, Button? button)> layers)
    {
        var image = e.GetComponent<Image>();
        if (image is null || !image.enabled || image.color.a <= 0.01f) return false;
        var button = e.GetComponent<Button>();
        layers.Add((image.color, button is not null && ReferenceEquals(button.graphic, image) ? button : null));
        return image.color.a >= 0.999f;
    }

    private static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.a, 0f, 1f);
        return new Color(top.r * a + under.r * (1 - a), top.g * a + under.g * (1 - a), top.b * a + under.b * (1 - a), 1f);
    }

    /// <summary>Every label showing text under the root, with its worst contrast.</summary>
    public static IEnumerable<(string path, string text, float ratio)> Labels(Transform root)
    {
        foreach (var text in root.entity.GetComponentsInChildren<Text>(false))
        {
            if (!text.entity.activeInHierarchy || !text.enabled || string.IsNullOrWhiteSpace(text.plainText)) continue;
            yield return (Path(text.transform), text.plainText, Worst(text));
        }
    }

    private static string Path(Transform t) => t.parent is null ? t.entity.name : Path(t.parent) + "/" + t.entity.name;
}
