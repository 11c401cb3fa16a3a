using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// One pointer (the mouse, or the first finger): hover, press and release, turned into button clicks
/// and handler calls. A click needs the press and the release over the same element.
/// </summary>
internal sealed class UiPointer
{
    internal enum Kind : byte { Move, Down, Up, Submit, Back }

    private readonly UiSystem ui;
    private readonly UiRaycaster raycaster;
    private readonly PointerEventData data = new();
    private readonly (Kind kind, Vector2 at)[] queue = new (Kind, Vector2)[64];
    private int queued;
    private bool overflowReported;

    private Entity? pressTarget;      // the click target that took the press
    private Entity? downTarget;       // the down handler that took the press

    public UiPointer(UiSystem ui, UiRaycaster raycaster)
    {
        this.ui = ui;
        this.raycaster = raycaster;
    }

    public Vector2 position { get; private set; }
    public bool isDown { get; private set; }
    public Button? hovered { get; private set; }
    public Button? pressedButton { get; private set; }

    internal int QueuedCount => queued;
    internal (Kind kind, Vector2 at) QueuedAt(int i) => queue[i];
    /// <summary>Drops what the window queued (a replay reports the recorded pointer instead).</summary>
    internal void ClearQueue() => queued = 0;

    public void Queue(Kind kind, Vector2 at)
    {
        if (queued == queue.Length)
        {
            // Moves in between can go, a press or a release cannot: fold the oldest moves away.
            if (!Compact())
            {
                if (!overflowReported) { Log.Warning("Dropped UI pointer input: more than {0} events in one frame", queue.Length); overflowReported = true; }
                return;
            }
        }
        queue[queued++] = (kind, at);
    }

    private bool Compact()
    {
        int w = 0;
        for (int r = 0; r < queued; r++)
        {
            bool laterMove = queue[r].kind == Kind.Move && r + 1 < queued && queue[r + 1].kind == Kind.Move;
            if (!laterMove) queue[w++] = queue[r];
        }
        bool freed = w < queued;
        queued = w;
        return freed;
    }

    public void DeliverQueued()
    {
        ForgetDestroyed();
        // Handlers may queue more (rare); those wait for the next frame.
        int n = queued;
        queued = 0;
        for (int i = 0; i < n; i++)
        {
            var (kind, at) = queue[i];
            switch (kind)
            {
                case Kind.Move: Move(at); break;
                case Kind.Down: Down(at); break;
                case Kind.Up: Up(at); break;
                case Kind.Submit: ui.PressDefaultButton(); break;
                case Kind.Back: ui.PressBackButton(); break;
            }
        }
    }

    // The last press, hover and hit outlive their scene here: one destroyed button keeps its whole
    // old screen (and the arena under it) from being collected until the pointer moves again.
    private void ForgetDestroyed()
    {
        if (hovered is not null && !hovered.IsAlive()) hovered = null;
        if (pressedButton is not null && !pressedButton.IsAlive()) pressedButton = null;
        if (pressTarget is not null && !pressTarget.IsAlive()) pressTarget = null;
        if (downTarget is not null && !downTarget.IsAlive()) downTarget = null;
        if (data.pointerPress is { } press && !press.IsAlive()) data.pointerPress = null;
        if (data.pointerCurrentRaycast is { } hit && !hit.IsAlive()) data.pointerCurrentRaycast = null;
    }

    public void Move(Vector2 at)
    {
        position = at;
        var hit = raycaster.Raycast(at);
        var target = hit is null ? null : UiRaycaster.ClickTarget(hit);
        var button = target?.GetComponent<Button>();
        if (button is not null && !button.IsInteractable()) button = null;
        if (!ReferenceEquals(button, hovered))
        {
            if (hovered.IsAlive()) hovered.isHovered = false;
            hovered = button;
            if (button is not null) button.isHovered = true;
        }
        if (pressedButton.IsAlive()) pressedButton.isPressed = isDown && ReferenceEquals(target, pressTarget);
    }

    public void Down(Vector2 at)
    {
        if (isDown) Cancel(); // a press without its release: start over
        Move(at);
        isDown = true;
        data.position = at;
        data.pressPosition = at;
        var hit = raycaster.Raycast(at);
        data.pointerCurrentRaycast = hit;
        pressTarget = hit is null ? null : UiRaycaster.ClickTarget(hit);
        downTarget = hit is null ? null : UiRaycaster.HandlerTarget<IPointerDownHandler>(hit);
        data.pointerPress = pressTarget;
        var button = pressTarget?.GetComponent<Button>();
        pressedButton = button is not null && button.IsInteractable() ? button : null;
        if (pressedButton is not null) pressedButton.isPressed = true;
        if (downTarget is not null) Dispatch<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
    }

    public void Up(Vector2 at)
    {
        Move(at);
        if (!isDown) return;
        isDown = false;
        data.position = at;
        var hit = raycaster.Raycast(at);
        data.pointerCurrentRaycast = hit;
        var target = hit is null ? null : UiRaycaster.ClickTarget(hit);
        var pressed = pressTarget;
        var down = downTarget;
        ClearPress();
        if (down.IsAlive() && down.activeInHierarchy) Dispatch<IPointerUpHandler>(down, static (h, d) => h.OnPointerUp(d));
        if (pressed is null || !ReferenceEquals(pressed, target) || !pressed.IsAlive() || !pressed.activeInHierarchy) return;
        var button = pressed.GetComponent<Button>();
        if (button is not null) button.Click();
        Dispatch<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
    }

    public void Cancel()
    {
        isDown = false;
        ClearPress();
    }

    private void ClearPress()
    {
        if (pressedButton.IsAlive()) pressedButton.isPressed = false;
        pressedButton = null;
        pressTarget = null;
        downTarget = null;
    }

    private void Dispatch<T>(Entity target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsAlive() || !c.isActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception ex) { Log.Error("{0} on {1} failed: {2}", typeof(T).Name, target.name, ex); }
        }
    }
}
