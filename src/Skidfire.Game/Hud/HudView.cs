using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Hud;

/// <summary>
/// What every HUD element needs to know about this frame's screen: its size in pixels, pixels per
/// canvas unit, the camera that draws the arena, the safe area inside the margins and the banner
/// strip, and the panels that markers must keep off. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class HudView
{
    /// <summary>Kept free on every side, at the 1080-line reference.</summary>
    public const float Margin = 48f;
    /// <summary>The banner advert's strip at the bottom, at the reference.</summary>
    public const float BannerStrip = 100f;
    public const int MaxPanels = 16;

    private readonly Rect[] panels = new Rect[MaxPanels + 12];
    private readonly RectTransform?[] panelSources = new RectTransform?[MaxPanels];
    private int panelSourceCount;
    private int panelCount;
    private int hudPanelCount;

    public Vector2 screen { get; private set; } = new(1920f, 1080f);
    /// <summary>Screen pixels per canvas unit.</summary>
    public float scale { get; private set; } = 1f;
    public Camera? camera { get; private set; }
    /// <summary>Inside the margins and above the banner strip.</summary>
    public Rect safeArea { get; private set; }
    /// <summary>Where the arena shows: the screen less the banner strip while an advert covers it.</summary>
    public Rect uncovered { get; private set; }
    /// <summary>The high-contrast marker set is on (see <see cref="MarkerContrast"/>).</summary>
    public bool highContrast { get; set; }

    /// <summary>The screen rectangles of the visible HUD panels this frame, and the places kept off since.</summary>
    public ReadOnlySpan<Rect> Panels => panels.AsSpan(0, panelCount);

    /// <summary>The visible HUD panels alone, without the car and warnings that markers also keep off.</summary>
    public ReadOnlySpan<Rect> HudPanels => panels.AsSpan(0, hudPanelCount);

    /// <summary>A panel markers must not cover, read from its element every frame while it is shown.</summary>
    public void AddPanel(RectTransform? panel)
    {
        if (panel is null || panelSourceCount >= MaxPanels) return;
        panelSources[panelSourceCount++] = panel;
    }

    public void Update(UiSystem ui, Canvas canvas)
    {
        screen = ui.screenSize;
        scale = canvas.scaleFactor;
        camera = Camera.main;
        float m = Margin * scale;
        safeArea = Rect.MinMax(m, m + BannerStrip * scale, screen.X - m, screen.Y - m);
        uncovered = Rect.MinMax(0f, AdScreen.Current.bannerVisible ? AdScreen.BannerStripHeight * scale : 0f, screen.X, screen.Y);
        panelCount = 0;
        for (int i = 0; i < panelSourceCount; i++)
        {
            var p = panelSources[i];
            if (!p.IsAlive() || !p.entity.activeInHierarchy) continue;
            panels[panelCount++] = p.screenRect;
        }
        hudPanelCount = panelCount;
    }

    /// <summary>
    /// Keeps markers off the player's own car too: a box around where it shows this frame (canvas
    /// units around its projected middle). Call after <see cref="Update"/>.
    /// </summary>
    public void KeepOffCar(Vector3 carPosition)
    {
        if (!Project(carPosition + new Vector3(0f, 0.6f, 0f), out var p) || p.Z <= 0f) return;
        KeepOff(Rect.MinMax(p.X - 120f * scale, p.Y - 90f * scale, p.X + 120f * scale, p.Y + 130f * scale));
    }

    /// <summary>One more place markers keep off this frame (a warning already placed); call after <see cref="Update"/>.</summary>
    public void KeepOff(Rect screenRect)
    {
        if (panelCount < panels.Length) panels[panelCount++] = screenRect;
    }

    /// <summary>The camera's projection of a world point (pixels and depth); false without a camera.</summary>
    public bool Project(Vector3 world, out Vector3 projected)
    {
        var cam = camera;
        if (!cam.IsAlive()) { projected = default; return false; }
        projected = cam.WorldToScreenPoint(world);
        // The camera may render at another size than the UI lays out for; the HUD places by the UI's.
        if (cam.pixelWidth > 0 && cam.pixelHeight > 0)
        {
            projected.X *= screen.X / cam.pixelWidth;
            projected.Y *= screen.Y / cam.pixelHeight;
        }
        return float.IsFinite(projected.X) && float.IsFinite(projected.Y) && float.IsFinite(projected.Z);
    }

    /// <summary>
    /// True when any part of <paramref name="body"/>'s mesh box shows on screen, the banner advert
    /// aside: the box's corners projected, and the rectangle round those in front of the camera meeting
    /// <see cref="uncovered"/>. A car's middle can be off screen while its roof still shows.
    /// </summary>
    public bool ShowsOnScreen(MeshRenderer body)
    {
        var mesh = body.mesh;
        if (mesh is null) return false;
        var box = mesh.bounds;
        var toWorld = body.transform.localToWorldMatrix;
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = box.center + new Vector3((corner & 1) == 0 ? -box.extents.X : box.extents.X,
                (corner & 2) == 0 ? -box.extents.Y : box.extents.Y, (corner & 4) == 0 ? -box.extents.Z : box.extents.Z);
            if (!Project(Vector3.Transform(local, toWorld), out var p) || p.Z <= 0f) continue;
            xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
            yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
        }
        var open = uncovered;
        return xMax >= open.xMin && xMin <= open.xMax && yMax >= open.yMin && yMin <= open.yMax;
    }

    /// <summary>A screen point as a canvas position from the bottom-left (what the HUD's elements are placed by).</summary>
    public Vector2 ToCanvas(Vector2 screenPoint) => screenPoint / scale;
}
