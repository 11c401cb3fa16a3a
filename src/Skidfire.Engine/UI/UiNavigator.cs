using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: one focused button, moved by direction to the nearest button that way,
/// pressed by submit. Only buttons the pointer could click count (showing, interactable, centre on
/// the screen and not covered by a panel above), so a panel on top keeps the focus to itself. The
/// ring shows from the first move and hides when the pointer moves, as the mouse then speaks for the player.
/// </summary>
public sealed class UiNavigator
{
    private readonly UiSystem ui;
    private readonly List<Button> candidates = new();
    private Button? focus;

    internal UiNavigator(UiSystem ui) { this.ui = ui; }

    /// <summary>The focused button, if it can still be pressed.</summary>
    public Button? focused => focus.IsAlive() && focus.IsInteractable() ? focus : null;

    /// <summary>The ring is showing (keys or a pad were used last).</summary>
    public bool ringVisible { get; private set; }

    /// <summary>The button to draw the ring around this frame, or null.</summary>
    public Button? ringTarget => ringVisible ? focused : null;

    /// <summary>
    /// Moves the focus one step (x right, y up). The first move after the ring was hidden only shows
    /// it, on the focused button if it is still reachable, else on the default button or the top-left one.
    /// </summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) { focus = null; return; }
        var current = focused;
        if (current is null || !candidates.Contains(current) || !ringVisible)
        {
            focus = current is not null && candidates.Contains(current) ? current : Initial();
            ringVisible = true;
            return;
        }
        ringVisible = true;
        if (direction == Vector2.Zero) return;
        var next = Nearest(current, direction);
        if (next is not null) focus = next;
    }

    /// <summary>
    /// The button that way from <paramref name="from"/>. Sideways, a button in the same row wins
    /// (steppers and tabs keep to their row); otherwise the nearest by edge gaps, the gap to the side
    /// counting three times, so the next row down beats a button far below but straight under.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        bool horizontal = MathF.Abs(direction.X) >= MathF.Abs(direction.Y);
        int sign = Math.Sign(horizontal ? direction.X : direction.Y);
        var a = from.rectTransform.screenRect;
        Button? best = null, bestInRow = null;
        float bestScore = float.MaxValue, bestRow = float.MaxValue;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            var r = b.rectTransform.screenRect;
            float centreAlong = horizontal ? (r.center.X - a.center.X) * sign : (r.center.Y - a.center.Y) * sign;
            if (centreAlong <= 1f) continue;
            float along = horizontal
                ? MathF.Max(0f, sign > 0 ? r.xMin - a.xMax : a.xMin - r.xMax)
                : MathF.Max(0f, sign > 0 ? r.yMin - a.yMax : a.yMin - r.yMax);
            float across = horizontal
                ? MathF.Max(0f, MathF.Max(r.yMin - a.yMax, a.yMin - r.yMax))
                : MathF.Max(0f, MathF.Max(r.xMin - a.xMax, a.xMin - r.xMax));
            if (horizontal && across == 0f && along < bestRow) { bestRow = along; bestInRow = b; }
            float score = along + across * 3f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return bestInRow ?? best;
    }

    /// <summary>Puts the focus on a button (a panel opening on its first control); the ring shows if it was showing.</summary>
    public void Focus(Button? button) => focus = button;

    /// <summary>
    /// Enter or the pad's A: presses the focused button while the ring shows, else the screen's
    /// default button. False when nothing was pressed.
    /// </summary>
    public bool Submit()
    {
        var f = ringTarget;
        if (f is not null && Reachable(f)) return f.Click();
        return ui.PressDefaultButton();
    }

    /// <summary>The pointer moved: the ring hides until the next key move.</summary>
    public void HideRing() => ringVisible = false;

    private Button? Initial()
    {
        var d = ui.FindDefaultButton();
        if (d is not null && candidates.Contains(d)) return d;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            var c = Centre(b);
            // Reading order: top first, then left.
            float score = -c.Y * 4f + c.X;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.rectTransform.screenRect.center;

    private bool Reachable(Button b)
    {
        var c = Centre(b);
        var screen = ui.screenSize;
        if (c.X < 0 || c.Y < 0 || c.X > screen.X || c.Y > screen.Y) return false;
        var hit = ui.Raycast(c);
        return hit is not null && ReferenceEquals(UiRaycaster.ClickTarget(hit), b.entity);
    }

    private void Collect()
    {
        candidates.Clear();
        var order = ui.canvasesInDrawOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i].isScreenSpace) Walk(order[i].transform);
    }

    private void Walk(Transform t)
    {
        if (!t.entity.activeInHierarchy) return;
        var b = t.entity.GetComponent<Button>();
        if (b is not null && b.IsInteractable() && Reachable(b)) candidates.Add(b);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }
}
