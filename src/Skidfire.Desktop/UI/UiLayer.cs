/*
 * Draws the UI canvases with raylib and feeds the mouse to the UI system. Attach must come first,
 * as it builds the fonts, label painter and label cache. Draw then routes the pointer and walks
 * the canvases: DrawNode recurses through the transforms carrying alpha, PushFeedback notes the
 * state of buttons on the way down, and DrawGraphic gets a frame from TryFrame before drawing an
 * image or a text. The press and feedback arrays act as stacks shared by these methods, so their
 * counts must be restored when a subtree is done.
 */
using System.Numerics;
using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Desktop.Rendering;
using Image = Skidfire.Engine.UI.Image;
using Rect = Skidfire.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;
using Text = Skidfire.Engine.UI.Text;
using Transform = Skidfire.Engine.Transform;

namespace Skidfire.Desktop.UI;

/// <summary>
/// Draws every active canvas over the world, in sort order and, inside a canvas, in sibling order;
/// canvas-group alpha multiplies down the tree. Buttons shrink to 0.95 while pressed and brighten
/// under the pointer. The mouse (and the first touch, which raylib reports as the mouse) goes to the
/// UI as pointer events, delivered at the start of the next game frame.
/// </summary>
public sealed class UiLayer : IDesktopLayer
{
    private const float PressedScale = 0.95f;

    private UiFonts? fonts;
    private LabelPainter? painter;
    private OutlinedLabelCache? labels;

    /// <summary>Outlined labels shown from cached pictures (on) or drawn glyph by glyph every frame.</summary>
    internal bool outlinedLabelPictures = true;
    private readonly SpriteCache sprites = new();
    /// <summary>
    /// The game frame whose pointer state was last sent; -1 lets the first one through.
    /// </summary>
    private int lastFrame = -1;
    /// <summary>
    /// NaN is unequal to everything, so the first mouse position is always sent as a move.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN);
    private float screenHeight;
    private bool reportedFailure;
    private RenderProfile? profile;

    // Presses and hovers of the buttons above the element being drawn.
    private readonly (Vector2 centre, float k)[] presses = new (Vector2, float)[8];
    /// <summary>
    /// Entries from this index on are leftovers and are not read. When all eight places are taken,
    /// a further nested press adds no shrink.
    /// </summary>
    private int pressCount;
    private readonly (Graphic target, Feedback mode)[] feedback = new (Graphic, Feedback)[8];
    private int feedbackCount;

    private enum Feedback { None, Hover, Pressed, Disabled }

    public int Order => 100;

    public void Attach(GameHost host)
    {
        fonts = new UiFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"));
        painter = new LabelPainter(fonts);
        labels = new OutlinedLabelCache(painter);
        // Layout measures with the same fonts that draw, so line breaks and widths match what
        // appears.
        UiSystem.For(host).textMeasurer = fonts;
    }

    public void Draw(GameHost host)
    {
        var ui = UiSystem.For(host);
        if (fonts is not null && !ReferenceEquals(ui.textMeasurer, fonts)) ui.textMeasurer = fonts;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A window without area has nothing to draw on, and the pointer is not routed either.
        if (w < 1 || h < 1) return;
        ui.screenSize = new Vector2(w, h);
        screenHeight = h;
        // Runs after the screen size is set, since the UI system converts the mouse position from
        // top-left coordinates.
        RoutePointer(host, ui);
        profile = RenderProfile.For(host);
        profile?.Mark(RenderSection.Other);
        labels?.BeginFrame();

        // rlgl collects triangles and draws them later under whatever state holds then, so what is
        // already queued is flushed before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored elements (a flipped arrow) keep their faces
        try
        {
            // World canvases (bars and names over cars) belong to the scene, under every screen canvas.
            var canvases = ui.canvasesInDrawOrder;
            if (ui.worldToScreen is not null)
                for (int i = 0; i < canvases.Count; i++)
                    if (!canvases[i].isScreenSpace) DrawCanvas(ui, canvases[i]);
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].isScreenSpace) DrawCanvas(ui, canvases[i]);
            if (ui.navigation.ringTarget is { } focused) DrawFocusRing(focused, h);
        }
        catch (Exception ex)
        {
            // Logged once for the life of the layer, since a failure is likely to repeat each
            // frame. The rest of this frame's UI is skipped and the game goes on.
            if (!reportedFailure) Log.Error("Drawing the UI failed: {0}", ex);
            reportedFailure = true;
        }
        finally
        {
            // Flushed while culling is still off; otherwise queued mirrored elements would be
            // drawn with it on and vanish.
            Rlgl.DrawRenderBatchActive();
            profile?.Close();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static readonly RlColor RingColour = new(0xFF, 0xC3, 0x00, 255);

    /// <summary>The keyboard and pad focus: a 4 px gold outline with an 8 px radius at the 1080p reference, just outside the button.</summary>
    private static void DrawFocusRing(Button button, int windowHeight)
    {
        var r = button.rectTransform.screenRect;
        float k = windowHeight / 1080f;
        float thick = MathF.Max(2f, 4f * k), gap = 6f * k;
        // UI rectangles have y up from the bottom while raylib has y down, so the top edge is the
        // window height less the button's top. At 1080 high, a button at y 100 and 60 high gets a
        // ring starting at 1080 - 160 - 10 = 910.
        var rect = new Rectangle(r.x - gap - thick, windowHeight - (r.y + r.height) - gap - thick,
            r.width + 2 * (gap + thick), r.height + 2 * (gap + thick));
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        // The 8 px radius grows by the gap and thickness, so the ring's corners curve round those
        // of the button: at 1080 high and 80 on the shorter side, 2 * 18 / 80 = 0.45.
        float roundness = Math.Clamp(2f * (8f * k + gap + thick) / shorter, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, thick, RingColour);
    }

    private void DrawCanvas(UiSystem ui, Canvas canvas)
    {
        // DrawNode restores the counts only when it returns normally, so an exception in an
        // earlier frame could leave entries behind; each canvas starts from empty.
        pressCount = 0;
        feedbackCount = 0;
        DrawNode(ui, canvas, canvas.transform, 1f);
    }

    /// <summary>Mouse to UI, only on frames the game stepped (a paused game's menu has the mouse).</summary>
    private void RoutePointer(GameHost host, UiSystem ui)
    {
        int frame = host.Clock.frameCount;
        if (frame == lastFrame) return;
        // Noted before the buttons are read, so drawing the same game frame again queues no second
        // press or release.
        lastFrame = frame;
        var p = ui.FromTopLeft(Raylib.GetMousePosition());
        // Queued ahead of a press or release, so the UI knows where the pointer is when the button
        // changes.
        if (p != lastMouse) ui.QueuePointerMove(p);
        lastMouse = p;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) ui.QueuePointerDown(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) ui.QueuePointerUp(p);
    }

    /// <summary>
    /// Draws the element's own graphics and then its children, so children lie over their parent.
    /// </summary>
    private void DrawNode(UiSystem ui, Canvas canvas, Transform t, float alpha)
    {
        var e = t.entity;
        if (!e.activeInHierarchy) return;
        var group = e.GetComponent<CanvasGroup>();
        // Groups of 0.5 inside 0.5 give 0.25; one that ignores its parents starts again from its
        // own 0.5.
        if (group is not null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        // Ends the whole subtree, including groups further down that ignore their parents.
        if (alpha <= 0.002f) return;

        int savedPresses = pressCount, savedFeedback = feedbackCount;
        var button = e.GetComponent<Button>();
        // Pushed before the components are drawn, so the button's own graphic reacts as well as
        // its children.
        if (button is not null && button.isActiveAndEnabled) PushFeedback(ui, canvas, button);

        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsAlive() && g.enabled) DrawGraphic(ui, canvas, g, alpha);
        }
        for (int i = 0; i < t.childCount; i++) DrawNode(ui, canvas, t.GetChild(i), alpha);

        // Restoring the counts pops what this subtree pushed, so siblings drawn next are not
        // shrunk or tinted.
        pressCount = savedPresses;
        feedbackCount = savedFeedback;
    }

    private void PushFeedback(UiSystem ui, Canvas canvas, Button button)
    {
        // Disabled wins over pressed, and pressed over hovered.
        var mode = !button.interactable ? Feedback.Disabled
            : button.isPressed ? Feedback.Pressed
            : button.isHovered ? Feedback.Hover
            : Feedback.None;
        // The frame is taken before this press is added, so the centre includes the shrink of
        // buttons above but not its own.
        if (mode == Feedback.Pressed && pressCount < presses.Length && TryFrame(ui, canvas, button.transform, out var f))
        {
            var r = button.rectTransform.rect;
            presses[pressCount++] = (f.ToWindow(r.center.X, r.center.Y), PressedScale);
        }
        var target = button.graphic;
        // The tint takes effect while this button's subtree is drawn, so the target has to be on
        // the button's element or below it.
        if (mode != Feedback.None && target is not null && feedbackCount < feedback.Length) feedback[feedbackCount++] = (target, mode);
    }

    /// <summary>
    /// Builds the mapping from an element's local space to the window, with the shrink of the
    /// pressed buttons above. False means the element cannot be shown: no projection, a point that
    /// does not project, or a degenerate frame.
    /// </summary>
    private bool TryFrame(UiSystem ui, Canvas canvas, Transform t, out DrawFrame frame)
    {
        var m = t.localToWorldMatrix;
        if (canvas.isScreenSpace) frame = DrawFrame.FromWorld(m, screenHeight);
        else
        {
            frame = default;
            var project = ui.worldToScreen;
            if (project is null) return false;
            // The local origin and the ends of its unit x and y axes are projected separately;
            // three window points are enough to give the element's place, size and turn on screen.
            if (!project(Vector3.Transform(Vector3.Zero, m), out var o)
                || !project(Vector3.Transform(Vector3.UnitX, m), out var x)
                || !project(Vector3.Transform(Vector3.UnitY, m), out var y)) return false;
            frame = DrawFrame.FromPoints(o, x, y, screenHeight);
        }
        // Outermost first, because an inner centre was worked out in a frame that already had the
        // outer shrink. Two nested presses give 0.95 * 0.95 = 0.9025.
        for (int i = 0; i < pressCount; i++) frame = frame.ScaledAbout(presses[i].centre, presses[i].k);
        return !frame.degenerate;
    }

    private Engine.Color Tinted(Graphic g, Engine.Color c)
    {
        // Searched from the innermost button outwards, so a graphic targeted by two nested buttons
        // takes one tint, that of the inner one.
        for (int i = feedbackCount - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(feedback[i].target, g)) continue;
            return feedback[i].mode switch
            {
                Feedback.Hover => ButtonLook.Hovered(c),
                Feedback.Pressed => ButtonLook.Pressed(c),
                Feedback.Disabled => ButtonLook.Disabled(c),
                _ => c,
            };
        }
        return c;
    }

    /// <summary>
    /// Clamps before scaling, as colours may lie outside 0 to 1, and adds 0.5 so the cast rounds:
    /// 0.5 becomes 128 and 1 becomes 255. The group alpha affects only the alpha channel.
    /// </summary>
    internal static RlColor ToRl(Engine.Color c, float alpha)
        => new((byte)(Mathx.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.g) * 255f + 0.5f),
               (byte)(Mathx.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.a * alpha) * 255f + 0.5f));

    private void DrawGraphic(UiSystem ui, Canvas canvas, Graphic g, float alpha)
    {
        if (!TryFrame(ui, canvas, g.transform, out var frame)) return;
        profile?.Enter(g is Text ? RenderSection.UiText : RenderSection.UiShapes);
        frame.Begin();
        try
        {
            if (g is Image img) DrawImage(img, frame, alpha);
            else if (g is Text text) DrawText(text, frame, alpha);
        }
        finally { frame.End(); }
    }

    private void DrawImage(Image img, in DrawFrame f, float alpha)
    {
        var rect = img.rectTransform.rect;
        var colour = ToRl(Tinted(img, img.color), alpha);
        if (colour.A == 0 || rect.width == 0 || rect.height == 0) return;
        float radius = f.L(img.cornerRadius), thickness = f.L(img.thickness);

        // A sprite that cannot be loaded falls through to the image's procedural shape.
        if (img.sprite is { Length: > 0 } spriteName && sprites.TryGet(spriteName, out var texture))
        {
            var src = new Rectangle(0, 0, texture.Width, texture.Height);
            var shown = Filled(img, rect, ref src);
            Raylib.DrawTexturePro(texture, src, f.R(shown), Vector2.Zero, 0, colour);
            return;
        }
        if (!img.isPartiallyFilled)
        {
            ShapePainter.Draw(img.shape, f.R(rect), radius, thickness, colour);
            return;
        }
        if (img.fillAmount <= 0) return;
        if (img.fillMethod == FillMethod.Radial360)
        {
            var d = f.R(rect);
            var c = new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.5f);
            // Angles run clockwise from the right, so -90 is the top and 90 the bottom. A quarter
            // fill from the top covers -90 to 0 clockwise, or -180 to -90 the other way; both are
            // passed in rising order.
            float start = img.fillOrigin == 0 ? -90f : 90f;
            float sweep = 360f * img.fillAmount;
            if (img.shape == ImageShape.Ring)
            {
                // A ring drains as an arc, not as a pie.
                float from = img.fillClockwise ? start : start - sweep, to = img.fillClockwise ? start + sweep : start;
                ShapePainter.RingArc(c, d.Width * 0.5f, d.Height * 0.5f, thickness, from, to, colour);
                return;
            }
            // Shapes other than a ring fill as a pie of the ellipse inside the rectangle, whatever
            // their outline.
            if (img.fillClockwise) ShapePainter.Ellipse(c, d.Width * 0.5f, d.Height * 0.5f, start, start + sweep, colour);
            else ShapePainter.Ellipse(c, d.Width * 0.5f, d.Height * 0.5f, start - sweep, start, colour);
            return;
        }
        var unusedSource = default(Rectangle);
        var part = Filled(img, rect, ref unusedSource);
        // Part of a plain rectangle is itself a rectangle, so it needs no clipping.
        if (img.shape == ImageShape.Rect || !f.direct)
        {
            // Turned elements cannot be cut by the axis-aligned scissor: the shape fits the filled part.
            ShapePainter.Draw(img.shape, f.R(part), radius, thickness, colour);
            return;
        }
        var clip = f.R(part);
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        // The full shape is drawn under the clip, so a half-filled rounded bar keeps its rounded
        // end and is cut straight at the fill line.
        ShapePainter.Draw(img.shape, f.R(rect), radius, thickness, colour);
        Raylib.EndScissorMode();
    }

    /// <summary>The part of the rectangle a linear fill shows (and the matching part of a picture).</summary>
    private static Rect Filled(Image img, Rect r, ref Rectangle source)
    {
        // Trims the rectangle and the source by the same share so the picture is cut rather than
        // squeezed. Full and radial fills leave both whole.
        float k = img.fillAmount;
        if (k >= 1f || img.fillMethod == FillMethod.Radial360) return r;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * k;
            float sw = source.Width * k;
            if (img.fillOrigin == 0) { source.Width = sw; return new Rect(r.xMin, r.yMin, w, r.height); }
            // Filling from the right keeps the picture's right part: a quarter of a 64 wide source
            // starts at x 48.
            source.X += source.Width - sw;
            source.Width = sw;
            return new Rect(r.xMax - w, r.yMin, w, r.height);
        }
        float hgt = r.height * k;
        float sh = source.Height * k;
        // Origin 0 fills from the bottom. The UI's y runs up but the source's runs down, so the
        // rectangle keeps its yMin while the source start moves down to its last rows.
        if (img.fillOrigin == 0) { source.Y += source.Height - sh; source.Height = sh; return new Rect(r.xMin, r.yMin, r.width, hgt); }
        source.Height = sh;
        return new Rect(r.xMin, r.yMax - hgt, r.width, hgt);
    }

    private void DrawText(Text label, in DrawFrame f, float alpha)
    {
        if (painter is null || labels is null) return;
        var lay = label.layout;
        if (lay.lines.Count == 0) return;
        int pixelSize = LabelPainter.PixelSize(lay, f);
        if (pixelSize < 1) return;
        var baseColour = Tinted(label, label.color);
        var fill = ToRl(baseColour, alpha);
        // The outline follows the text's tinted alpha as well as the group's: a solid outline on
        // text at 0.5 in a group at 0.5 is drawn at 0.25.
        var outline = ToRl(label.outlineColor.WithAlpha(label.outlineColor.a * baseColour.a), alpha);
        // When no picture can be used, TryDraw returns false and the label is painted directly
        // below. The colours passed are final, so a tint or fade changes the picture's key.
        if (label.outlineWidth > 0 && outlinedLabelPictures && labels.TryDraw(label, lay, f, pixelSize, fill, outline)) return;
        painter.Paint(label, lay, f, pixelSize, fill, outline);
    }

    /// <summary>Outlined labels' pictures drawn so far, and labels shown from one so far.</summary>
    public (long drawn, long shown) OutlinedLabelPictures => labels is null ? (0, 0) : (labels.Renders, labels.Shows);

    public void Dispose()
    {
        // Clearing the painter and labels makes DrawText return early, so a later draw cannot
        // reach unloaded fonts.
        labels?.Dispose();
        labels = null;
        painter = null;
        fonts?.Dispose();
        fonts = null;
        sprites.Dispose();
    }
}
