using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// Finds what is under a screen point: canvases from the top sort order down, and inside a canvas the
/// last-drawn element first (children after their parent, later siblings over earlier ones). An
/// element takes raycasts through an enabled graphic with <see cref="Graphic.raycastTarget"/> (or a
/// button with no graphic, through its rectangle), unless a canvas group above it lets raycasts through.
/// </summary>
public sealed class UiRaycaster
{
    private readonly UiSystem ui;

    internal UiRaycaster(UiSystem ui) { this.ui = ui; }

    public Entity? Raycast(Vector2 screenPoint) => Raycast(screenPoint, visibleOnly: false);

    /// <param name="visibleOnly">Skip what is faded out: what the player can see, not what a tap reaches.</param>
    private Entity? Raycast(Vector2 screenPoint, bool visibleOnly)
    {
        var order = ui.canvasesInDrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.isScreenSpace) continue; // world canvases show bars and names; they take no taps
            var hit = Visit(c.transform, null, default, screenPoint, true, 1f, visibleOnly);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Entity? Visit(Transform t, RectTransform? parent, Rect parentRect, Vector2 p, bool blocks, float alpha, bool visibleOnly)
    {
        var e = t.entity;
        if (!e.activeInHierarchy) return null;
        var group = e.canvasGroup;
        if (group is not null && group.enabled)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        if (visibleOnly && alpha <= 0.01f) return null;
        // Walk down syncing as we go, so every element is tested against its current layout.
        var rt = e.rectTransform;
        Rect own = rt is null ? default : rt.SyncWith(parent, parentRect);
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = Visit(t.GetChild(i), rt, own, p, blocks, alpha, visibleOnly);
            if (hit is not null) return hit;
        }
        return blocks && rt is not null && TakesRaycast(e) && rt.Contains(own, p) ? e : null;
    }

    private static bool TakesRaycast(Entity e)
    {
        bool target = false, hasGraphic = false, hasButton = false;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive()) continue;
            if (c is Graphic g)
            {
                hasGraphic = true;
                if (g.enabled && g.raycastTarget) target = true;
            }
            else if (c is Button b && b.enabled) hasButton = true;
        }
        return target || (hasButton && !hasGraphic);
    }

    /// <summary>The entity that takes a click on the hit element: itself or the nearest ancestor with a button or a click handler.</summary>
    public static Entity? ClickTarget(Entity hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.entity.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsAlive()) continue;
                if ((c is Button && c.enabled) || c is IPointerClickHandler) return t.entity;
            }
            if (t.entity.canvas is { isRootCanvas: true }) break;
        }
        return null;
    }

    /// <summary>The nearest entity on or above the hit element with a handler of that kind.</summary>
    public static Entity? HandlerTarget<T>(Entity hit) where T : class
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (t.entity.GetComponent<T>() is not null) return t.entity;
            if (t.entity.canvas is { isRootCanvas: true }) break;
        }
        return null;
    }

    public Button? FindDefaultButton() => FindShowing(back: false);

    public Button? FindBackButton() => FindShowing(back: true);

    /// <summary>The top-most showing, interactable button flagged as default (or as back).</summary>
    private Button? FindShowing(bool back)
    {
        var order = ui.canvasesInDrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var found = FindFlagged(order[i].transform, 1f, back);
            if (found is not null) return found;
        }
        return null;
    }

    private Button? FindFlagged(Transform t, float alpha, bool back)
    {
        var e = t.entity;
        if (!e.activeInHierarchy) return null;
        var group = e.canvasGroup;
        if (group is not null && group.enabled)
        {
            if (group.ignoreParentGroups) alpha = group.alpha;
            else alpha *= group.alpha;
        }
        if (alpha <= 0.01f) return null; // faded out: not showing
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var found = FindFlagged(t.GetChild(i), alpha, back);
            if (found is not null) return found;
        }
        var b = e.GetComponent<Button>();
        return b is not null && (back ? b.isBack : b.isDefault) && b.IsInteractable() && !IsCovered(b) ? b : null;
    }

    /// <summary>
    /// A button under another canvas's panel (a loading screen, an advert's card) is not showing to the
    /// player, so a key must not press it.
    /// </summary>
    private bool IsCovered(Button b)
    {
        var rt = b.entity.GetComponent<RectTransform>();
        if (rt is null) return false;
        var centre = rt.screenRect.center;
        var hit = Raycast(centre, visibleOnly: true);
        if (hit is null || hit.transform.IsChildOf(b.transform)) return false;
        // Within one canvas the panels are the screen's own business; only another canvas's cover hides it.
        var own = rt.rootCanvas;
        var over = hit.GetComponent<RectTransform>()?.rootCanvas;
        return over is not null && over != own;
    }
}
