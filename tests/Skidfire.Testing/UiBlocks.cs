using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Testing;

/// <summary>
/// The blocks a player sees on screen, read from the UI model: the outermost element of each visible
/// branch that draws something (an image, a label with text, a button). Containers that draw nothing
/// are looked into, and so are backdrops that cover the whole screen (a dimmer, a full-screen
/// overlay). What is inside a block is its own business: a button's caption sits on the button.
/// </summary>
public static class UiBlocks
{
    /// <summary>
    /// One block: where it is on screen, its smallest text, whether it sits on a modal backdrop, and
    /// whether it is pinned to a side or the top of the window (the HUD's frame, still in sight under a
    /// dimmed modal).
    /// </summary>
    public readonly record struct Block(string path, Rect rect, float minTextPixels, bool modal, bool pinnedToEdge, string group = "");

    /// <summary>
    /// Whether two blocks clash: any overlap between top-level blocks on the same level; across a modal backdrop only when the
    /// one under it is pinned to the window's edge (a centred card may cover the centre it dims).
    /// </summary>
    public static bool Clash(Block a, Block b)
    {
        if (Overlap(a.rect, b.rect) <= 1f) return false;
        // Panels inside one block clash with each other only, and not when one sits wholly on the other.
        if (a.group.Length > 0 || b.group.Length > 0)
            return a.group == b.group && Widget(a) != Widget(b) && !Contains(a.rect, b.rect) && !Contains(b.rect, a.rect);
        if (a.modal == b.modal) return true;
        return a.modal ? b.pinnedToEdge : a.pinnedToEdge;
    }

    public static List<Block> Collect(UiSystem ui)
    {
        var blocks = new List<Block>();
        var screen = ui.screenSize;
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
            if (canvas.isRootCanvas && canvas.isActiveAndEnabled && canvas.isScreenSpace) Walk(canvas.transform, screen, blocks, 1f, false);
        return blocks;
    }

    private static void Walk(Transform t, Vector2 screen, List<Block> blocks, float alpha, bool modal)
    {
        if (!t.entity.activeInHierarchy) return;
        var group = t.entity.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) alpha *= group.alpha;
        if (alpha <= 0.01f) return;
        var rt = t.entity.GetComponent<RectTransform>();
        if (rt is not null && t.entity.GetComponent<Canvas>() is null && Draws(t.entity))
        {
            var r = rt.screenRect;
            bool backdrop = r.width >= screen.X * 0.98f && r.height >= screen.Y * 0.9f;
            if (!backdrop)
            {
                string path = PathOf(t);
                blocks.Add(new Block(path, r, SmallestText(t), modal, PinnedToEdge(rt)));
                for (int i = 0; i < t.childCount; i++) Nested(t.GetChild(i), path, blocks, alpha, modal);
                return;
            }
            modal = true;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), screen, blocks, alpha, modal);
    }

    /// <summary>
    /// The panels inside a block (plates, strips, buttons of some size), each tagged with the block
    /// it belongs to: inside one screen these must not cover each other either.
    /// </summary>
    private static void Nested(Transform t, string group, List<Block> blocks, float alpha, bool modal)
    {
        if (!t.entity.activeInHierarchy) return;
        var canvasGroup = t.entity.GetComponent<CanvasGroup>();
        if (canvasGroup is not null && canvasGroup.enabled) alpha *= canvasGroup.alpha;
        if (alpha <= 0.01f) return;
        var rt = t.entity.GetComponent<RectTransform>();
        if (rt is not null && IsPanel(t.entity, rt))
        {
            blocks.Add(new Block(PathOf(t), rt.screenRect, SmallestText(t), modal, false, group));
            return;
        }
        for (int i = 0; i < t.childCount; i++) Nested(t.GetChild(i), group, blocks, alpha, modal);
    }

    private static bool IsPanel(Entity e, RectTransform rt)
    {
        bool drawn = e.GetComponent<Button>() is { enabled: true }
            || e.GetComponent<Image>() is { enabled: true, shape: ImageShape.Rect or ImageShape.RoundedRect } image && image.color.a > 0.01f;
        if (!drawn) return false;
        var r = rt.screenRect;
        float small = (rt.rootCanvas?.scaleFactor ?? 1f) * 60f;
        return r.width >= small && r.height >= small;
    }

    /// <summary>The child of the block that a nested panel belongs to: panels of one widget (a ladder and the tab riding on it) may overlap.</summary>
    private static string Widget(Block nested)
    {
        var rest = nested.path.AsSpan(nested.group.Length + 1);
        int slash = rest.IndexOf('/');
        return (slash < 0 ? rest : rest[..slash]).ToString();
    }

    /// <summary>Whether one rectangle lies wholly inside the other (a tab on its panel).</summary>
    public static bool Contains(Rect outer, Rect inner)
        => inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static bool PinnedToEdge(RectTransform rt)
    {
        var a = rt.anchorMin;
        var b = rt.anchorMax;
        return (a.X == b.X && (a.X == 0f || a.X == 1f)) || (a.Y == b.Y && a.Y == 1f);
    }

    private static bool Draws(Entity e)
    {
        if (e.GetComponent<Button>() is { enabled: true }) return true;
        if (e.GetComponent<Image>() is { enabled: true } image && image.color.a > 0.01f) return true;
        return e.GetComponent<Text>() is { enabled: true } text && text.color.a > 0.01f && !string.IsNullOrWhiteSpace(text.plainText);
    }

    /// <summary>The smallest showing label in the branch, in screen pixels (the canvas and element scales applied).</summary>
    private static float SmallestText(Transform t)
    {
        float smallest = float.PositiveInfinity;
        foreach (var text in t.entity.GetComponentsInChildren<Text>(false))
        {
            if (!text.entity.activeInHierarchy || !text.enabled || string.IsNullOrWhiteSpace(text.plainText)) continue;
            var rt = text.rectTransform;
            float local = rt.rect.height;
            float scale = local > 1e-3f ? rt.screenRect.height / local : 0f;
            smallest = MathF.Min(smallest, text.fontSize * scale);
        }
        return smallest;
    }

    public static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    private static string PathOf(Transform t) => t.parent is null ? t.entity.name : PathOf(t.parent) + "/" + t.entity.name;
}
