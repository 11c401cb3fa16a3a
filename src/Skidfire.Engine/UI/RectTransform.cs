using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle (0,0 bottom-left, 1,1 top-right; y up); the pivot is a fraction of this
/// rectangle; <see cref="anchoredPosition"/> is the pivot's offset from the anchor point and
/// <see cref="sizeDelta"/> what the size adds to the anchors' span. Scale and rotation are the entity's
/// own <see cref="Transform.localScale"/> and <see cref="Transform.localEulerAngles"/> (z), so every
/// transform tween and world-space read works on UI elements as on any other entity.
/// The entity's local position mirrors the anchored position: moving the transform by code (a world
/// position tween, re-parenting) moves the anchored position with it, and a parent that changes size
/// keeps the child's anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinField = new(0.5f, 0.5f);
    private Vector2 anchorMaxField = new(0.5f, 0.5f);
    private Vector2 pivotField = new(0.5f, 0.5f);
    private Vector2 anchoredField;
    private Vector2 sizeDeltaField = new(100f, 100f);

    // What the local position was when this rectangle last wrote or read it, and the anchor point it
    // was measured from; a difference tells a move by code from a resize of the parent.
    private bool synced;
    private Vector3 syncedLocal;
    private Vector2 syncedRef;

    // The frame's layout pass visits only what changed: an element moved or resized by code, added or
    // shown (layoutStale), the branches above such an element (branchStale), and everything below a
    // rectangle that came out different. lastRect is what the pass last worked out for this element.
    internal bool layoutStale = true;
    internal bool branchStale = true;
    internal bool hasLastRect;
    internal Rect lastRect;

    /// <summary>
    /// Marks the element on <paramref name="t"/> (when it is one) for the next layout pass, and every
    /// element above it, so that the pass finds its way down. Hidden branches keep their marks until
    /// they are shown, so there is no stopping early at a branch already marked.
    /// </summary>
    internal static void LayoutChanged(Transform t)
    {
        var own = t.entity.rectTransform;
        if (own is not null) own.layoutStale = true;
        else if (t.parent?.entity.rectTransform is null) return;
        for (var p = t; p is not null; p = p.parent)
        {
            var rt = p.entity.rectTransform;
            if (rt is not null) rt.branchStale = true;
        }
    }

    public Vector2 anchorMin { get => anchorMinField; set => Set(ref anchorMinField, value, nameof(anchorMin)); }
    public Vector2 anchorMax { get => anchorMaxField; set => Set(ref anchorMaxField, value, nameof(anchorMax)); }
    public Vector2 pivot { get => pivotField; set => Set(ref pivotField, value, nameof(pivot)); }

    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredField; }
        set
        {
            if (!Valid(value, nameof(anchoredPosition))) return;
            Sync();
            // The HUD places its markers every frame, mostly where they already are.
            if (anchoredField == value) return;
            anchoredField = value;
            if (IsCanvasRoot(out var canvas)) { canvas!.Place(); return; }
            // The sync has just measured the anchor point against the parent: a move keeps it.
            Write(syncedRef, transform.localPosition.Z);
        }
    }

    public Vector2 sizeDelta { get => sizeDeltaField; set => Set(ref sizeDeltaField, value, nameof(sizeDelta)); }

    /// <summary>Bottom-left corner relative to the bottom-left anchor: x is the left inset, y the bottom inset.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return anchoredField - sizeDeltaField * pivotField; }
        set
        {
            if (!Valid(value, nameof(offsetMin))) return;
            Sync();
            var d = value - (anchoredField - sizeDeltaField * pivotField);
            sizeDeltaField -= d;
            anchoredField += d * (Vector2.One - pivotField);
            Apply();
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor: −x is the right inset, −y the top inset.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return anchoredField + sizeDeltaField * (Vector2.One - pivotField); }
        set
        {
            if (!Valid(value, nameof(offsetMax))) return;
            Sync();
            var d = value - (anchoredField + sizeDeltaField * (Vector2.One - pivotField));
            sizeDeltaField += d;
            anchoredField += d * pivotField;
            Apply();
        }
    }

    /// <summary>This element's rectangle in its own space, the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            var p = PivotForRect();
            return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The parent's rectangle, or null when the parent is no UI element.</summary>
    public RectTransform? parentRect => transform.parent?.entity.rectTransform;

    /// <summary>The top-most canvas above (or on) this element, if any.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            var rt = this;
            for (var p = rt.parentRect; p is not null; p = p.parentRect) rt = p;
            return rt.entity.canvas;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (sizeDelta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size)) { Log.Warning("Ignored a non-finite size ({0}) on {1}", size, name); return; }
        var parentSize = parentRect?.ComputeSize() ?? Vector2.Zero;
        var d = sizeDeltaField;
        if (axis == RectAxis.Horizontal) d.X = size - parentSize.X * (anchorMaxField.X - anchorMinField.X);
        else d.Y = size - parentSize.Y * (anchorMaxField.Y - anchorMinField.Y);
        sizeDelta = d;
    }

    /// <summary>
    /// The four corners in world space (for a screen canvas: screen pixels, origin bottom-left, y up),
    /// in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        SyncUp();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The screen-space bounds of this element (pixels, origin bottom-left, y up).</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Maps a screen point (pixels, origin bottom-left) into this element's space; false if it cannot.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        SyncUp();
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv))
        {
            local = default;
            return false; // scaled to nothing
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenPointToLocal(screenPoint, out var local) && rect.Contains(local);

    // ---- layout ----

    internal Vector2 ComputeSize()
    {
        var parent = parentRect;
        if (parent is null)
        {
            var canvas = entity.canvas;
            return canvas is not null && canvas.isScreenSpace ? canvas.canvasSize : sizeDeltaField;
        }
        var ps = parent.ComputeSize();
        return ps * (anchorMaxField - anchorMinField) + sizeDeltaField;
    }

    private Vector2 PivotForRect() => IsCanvasRoot(out _) ? new Vector2(0.5f, 0.5f) : pivotField;

    private bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = null;
        if (parentRect is not null) return false;
        canvas = entity.canvas;
        return canvas is not null && canvas.isScreenSpace;
    }

    private Vector2 AnchorPoint(RectTransform? parent)
    {
        if (parent is null) return Vector2.Zero;
        var pr = parent.rect;
        var a = anchorMinField + (anchorMaxField - anchorMinField) * pivotField;
        return pr.min + pr.size * a;
    }

    /// <summary>Brings the local position and the anchored position into agreement.</summary>
    internal void Sync()
    {
        var parent = parentRect;
        SyncWith(parent, parent?.rect ?? default);
    }

    /// <summary>
    /// Sync with the parent's rectangle already known (a walk down the tree passes it along);
    /// returns this element's own rectangle.
    /// </summary>
    internal Rect SyncWith(RectTransform? parent, in Rect parentRectValue)
    {
        if (parent is null && IsCanvasRoot(out var canvas))
        {
            canvas!.Place();
            return rect;
        }
        var r = parent is null ? Vector2.Zero : parentRectValue.min + parentRectValue.size * (anchorMinField + (anchorMaxField - anchorMinField) * pivotField);
        var t = transform;
        var lp = t.localPosition;
        if (!synced || lp != syncedLocal)
        {
            // First look, or code moved the transform: the transform wins.
            anchoredField = new Vector2(lp.X - r.X, lp.Y - r.Y);
            synced = true;
            syncedLocal = lp;
            syncedRef = r;
        }
        else if (r != syncedRef) Write(r, lp.Z);
        var size = parent is null ? sizeDeltaField : parentRectValue.size * (anchorMaxField - anchorMinField) + sizeDeltaField;
        return new Rect(-pivotField.X * size.X, -pivotField.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Whether a screen point falls inside the rectangle, with the transforms already in sync (the
    /// hit test walks down the tree syncing as it goes). Only the plane of the canvas counts.
    /// </summary>
    internal bool Contains(in Rect ownRect, Vector2 screenPoint)
    {
        var m = transform.localToWorldMatrix;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) return false;
        float dx = screenPoint.X - m.M41, dy = screenPoint.Y - m.M42;
        // Solve (lx, ly) · [M11 M12; M21 M22] = (dx, dy) for the row-vector matrix.
        float lx = (dx * m.M22 - dy * m.M21) / det;
        float ly = (dy * m.M11 - dx * m.M12) / det;
        return ownRect.Contains(new Vector2(lx, ly));
    }

    /// <summary>Syncs every ancestor first, so world-space reads see the current layout.</summary>
    internal void SyncUp()
    {
        parentRect?.SyncUp();
        Sync();
    }

    private void Apply()
    {
        if (IsCanvasRoot(out var canvas)) { canvas!.Place(); return; }
        Write(AnchorPoint(parentRect), transform.localPosition.Z);
    }

    private void Write(Vector2 anchorPoint, float z)
    {
        var t = transform;
        t.localPosition = new Vector3(anchorPoint + anchoredField, z);
        synced = true;
        syncedLocal = t.localPosition;
        syncedRef = anchorPoint;
    }

    private void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!Valid(value, what)) return;
        Sync();
        field = value;
        Apply();
    }

    private bool Valid(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, name);
        return false;
    }
}
