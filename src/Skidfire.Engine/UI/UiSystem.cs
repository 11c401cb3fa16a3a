using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.UI;

/// <summary>
/// The UI of one host: its canvases in draw order, the screen size the canvases scale to, the font
/// metrics labels lay out with, the hit test, and the pointer (press, release, hover) that turns taps
/// into clicks. Screen points are pixels with the origin at the bottom-left and y up, like every UI
/// position; a window's top-left mouse position converts with <see cref="FromTopLeft"/>.
/// Pointer events can be delivered at once (tests) or queued by the window and delivered at the
/// start of the next frame, with the rest of that frame's input.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private Vector2 screen = Canvas.DefaultReferenceResolution;
    private ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    private readonly UiRaycaster raycaster;
    private readonly UiPointer pointer;
    private readonly UiNavigator navigator;

    /// <summary>Keyboard and gamepad focus over the showing buttons.</summary>
    public UiNavigator navigation => navigator;

    private UiSystem(GameHost host)
    {
        this.host = host;
        raycaster = new UiRaycaster(this);
        pointer = new UiPointer(this, raycaster);
        navigator = new UiNavigator(this);
        host.AddSystem(HostPhase.Input, pointer.DeliverQueued);
        host.AddSystem(HostPhase.Presentation, UpdateLayout);
    }

    /// <summary>The UI system of that host, created on first use.</summary>
    public static UiSystem For(GameHost host)
    {
        var s = host.GetService<UiSystem>();
        if (s is null)
        {
            s = new UiSystem(host);
            host.SetService(s);
        }
        return s;
    }

    /// <summary>The UI system of the host running on this thread.</summary>
    public static UiSystem Current => For(GameHost.RequireCurrent());

    public GameHost Host => host;

    internal UiPointer Pointer => pointer;

    /// <summary>Screen size in pixels; the window sets it every frame. Starts at 1920×1080.</summary>
    public Vector2 screenSize
    {
        get => screen;
        set
        {
            if (!(value.X >= 1 && value.Y >= 1 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Warning("Ignored the screen size {0}; kept {1}", value, screen);
                return;
            }
            if (value == screen) return;
            screen = value;
            UpdateLayout();
        }
    }

    /// <summary>Converts a window position (origin top-left, y down) to a UI screen point.</summary>
    public Vector2 FromTopLeft(Vector2 windowPoint) => new(windowPoint.X, screen.Y - windowPoint.Y);

    /// <summary>Font metrics for laying out labels; the desktop installs its font's.</summary>
    public ITextMeasurer textMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? ApproximateTextMeasurer.Instance;
            measurerVersion++;
        }
    }

    private float textScaleField = 1f;

    /// <summary>
    /// Every label's size is multiplied by this (1..2, for players who need larger text); a label whose
    /// scaled text would not fit its box is set as large as fits, never below its own size.
    /// </summary>
    public float textScale
    {
        get => textScaleField;
        set => textScaleField = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>Raised whenever the metrics change, so labels lay themselves out again.</summary>
    public int measurerVersion { get; private set; }

    /// <summary>Projection for world-space canvases; null until a camera provides one.</summary>
    public WorldToScreenPoint? worldToScreen;

    /// <summary>Every enabled root canvas, lowest sort order first (ties keep the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> canvasesInDrawOrder
    {
        get
        {
            RefreshOrder();
            return drawOrder;
        }
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        c.Place();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
    }

    private void RefreshOrder()
    {
        // Re-parenting can make a canvas nested or a root again without telling anyone, so the list
        // is rebuilt when asked rather than kept; it is short.
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive() && c.isActiveAndEnabled && c.isRootCanvas) drawOrder.Add(c);
        }
        // Insertion sort: stable and allocation-free.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var c = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && drawOrder[j].sortOrder > c.sortOrder)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }
            drawOrder[j + 1] = c;
        }
    }

    /// <summary>Places every canvas on the screen and brings every element's transform up to date.</summary>
    public void UpdateLayout()
    {
        var roots = canvasesInDrawOrder;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].Place();
            // The root is always looked at: the canvas's size follows the screen.
            SyncTree(roots[i].transform, null, default, parentChanged: true);
        }
    }

    private static void SyncTree(Transform t, RectTransform? parent, Rect parentRect, bool parentChanged)
    {
        // A hidden element is laid out when it is read (reads sync their ancestors) or at the first
        // pass after it is shown (showing marks it), so hidden subtrees (pooled markers, closed
        // panels) cost nothing here; neither does a branch where nothing moved or resized.
        if (!t.entity.activeInHierarchy) return;
        var rt = t.entity.rectTransform;
        if (rt is null)
        {
            for (int i = 0; i < t.childCount; i++) SyncTree(t.GetChild(i), null, default, parentChanged: true);
            return;
        }
        if (!parentChanged && !rt.layoutStale && !rt.branchStale && rt.hasLastRect) return;
        Rect own;
        bool changed = false;
        if (parentChanged || rt.layoutStale || !rt.hasLastRect)
        {
            own = rt.SyncWith(parent, parentRect);
            changed = !rt.hasLastRect || own != rt.lastRect;
            rt.lastRect = own;
            rt.hasLastRect = true;
            rt.layoutStale = false;
        }
        else own = rt.lastRect;
        rt.branchStale = false;
        for (int i = 0; i < t.childCount; i++) SyncTree(t.GetChild(i), rt, own, changed);
    }

    // ---- hit test ----

    /// <summary>The top-most element under the point that takes raycasts, or null.</summary>
    public Entity? Raycast(Vector2 screenPoint) => raycaster.Raycast(screenPoint);

    /// <summary>True when the point is over an element that catches taps.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => raycaster.Raycast(screenPoint) is not null;

    /// <summary>The button a tap at that point would go to (interactable or not), or null.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = raycaster.Raycast(screenPoint);
        return hit is null ? null : UiRaycaster.ClickTarget(hit)?.GetComponent<Button>();
    }

    // ---- pointer ----

    public Vector2 pointerPosition => pointer.position;
    public bool pointerIsDown => pointer.isDown;
    public Button? hoveredButton => pointer.hovered;
    public Button? pressedButton => pointer.pressedButton;

    public void PointerMove(Vector2 screenPoint)
    {
        navigator.HideRing();
        pointer.Move(screenPoint);
    }
    public void PointerDown(Vector2 screenPoint) => pointer.Down(screenPoint);
    public void PointerUp(Vector2 screenPoint) => pointer.Up(screenPoint);

    /// <summary>Drops a press without clicking (the pointer left the window, the game lost focus).</summary>
    public void PointerCancel() => pointer.Cancel();

    public void QueuePointerMove(Vector2 screenPoint)
    {
        navigator.HideRing();
        pointer.Queue(UiPointer.Kind.Move, screenPoint);
    }
    public void QueuePointerDown(Vector2 screenPoint) => pointer.Queue(UiPointer.Kind.Down, screenPoint);
    public void QueuePointerUp(Vector2 screenPoint) => pointer.Queue(UiPointer.Kind.Up, screenPoint);

    // ---- default button ----

    /// <summary>The top-most showing, interactable button marked as the default, or null.</summary>
    public Button? FindDefaultButton() => raycaster.FindDefaultButton();

    /// <summary>Clicks the default button now; false when none is showing.</summary>
    public bool PressDefaultButton()
    {
        var b = FindDefaultButton();
        return b is not null && b.Click();
    }

    /// <summary>Clicks the default button at the start of the next frame; false when none is showing now.</summary>
    public bool QueueDefaultPress()
    {
        if (FindDefaultButton() is null) return false;
        pointer.Queue(UiPointer.Kind.Submit, default);
        return true;
    }

    /// <summary>The showing, interactable button flagged <see cref="Button.isBack"/> (Esc presses it).</summary>
    public Button? FindBackButton() => raycaster.FindBackButton();

    public bool PressBackButton()
    {
        var b = FindBackButton();
        return b is not null && b.Click();
    }

    /// <summary>Clicks the back button at the start of the next frame; false when none is showing now.</summary>
    public bool QueueBackPress()
    {
        if (FindBackButton() is null) return false;
        pointer.Queue(UiPointer.Kind.Back, default);
        return true;
    }
}
