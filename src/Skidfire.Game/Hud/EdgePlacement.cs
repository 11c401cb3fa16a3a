using System.Numerics;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Hud;

/// <summary>
/// Where an edge marker goes for something off screen: on the border of the marker area, along the
/// line from the area's centre towards the thing, slid clear of the HUD panels it would cover. All in
/// screen pixels, origin bottom-left, y up.
/// </summary>
public static class EdgePlacement
{
    /// <summary>
    /// True when <paramref name="projected"/> (pixels and depth, as the camera projects it) is inside
    /// <paramref name="screen"/> and in front of the camera: it needs no marker.
    /// </summary>
    public static bool InView(Vector3 projected, Vector2 screen, float slack = 0f)
        => projected.Z > 0f && projected.X >= -slack && projected.X <= screen.X + slack
           && projected.Y >= -slack && projected.Y <= screen.Y + slack;

    /// <summary>
    /// The marker's point on the border of <paramref name="area"/> and the direction it points in
    /// (a unit vector). A point behind the camera projects mirrored, so its direction is turned back.
    /// </summary>
    public static Vector2 OnBorder(Vector3 projected, Rect area, out Vector2 direction)
    {
        var c = area.center;
        var d = new Vector2(projected.X, projected.Y) - c;
        if (projected.Z <= 0f) d = -d;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        direction = Vector2.Normalize(d);
        float hw = area.width * 0.5f, hh = area.height * 0.5f;
        float tx = MathF.Abs(direction.X) > 1e-6f ? hw / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? hh / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return c + direction * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Slides a border point along the border until a marker of <paramref name="half"/> extent around
    /// it covers none of the panels: along its own edge first, whichever way is shorter, then round the
    /// nearer corner along the other edge. Returns it unmoved when nowhere near is clear.
    /// </summary>
    public static Vector2 AvoidPanels(Vector2 p, Rect area, ReadOnlySpan<Rect> panels, Vector2 half)
    {
        if (!Covers(p, panels, half)) return p;
        bool horizontalEdge = MathF.Abs(p.Y - area.yMin) < 0.5f || MathF.Abs(p.Y - area.yMax) < 0.5f;
        var best = p;
        float bestCost = float.PositiveInfinity;
        // Along this edge, both ways.
        Try(p, horizontalEdge, -1, area, panels, half, ref best, ref bestCost, 0f);
        Try(p, horizontalEdge, +1, area, panels, half, ref best, ref bestCost, 0f);
        if (bestCost < float.PositiveInfinity) return best;
        // Round the nearer corner onto the other edge.
        Vector2 corner;
        if (horizontalEdge) corner = new Vector2(p.X - area.xMin < area.xMax - p.X ? area.xMin : area.xMax, p.Y);
        else corner = new Vector2(p.X, p.Y - area.yMin < area.yMax - p.Y ? area.yMin : area.yMax);
        float toCorner = Vector2.Distance(p, corner);
        int away = horizontalEdge ? (corner.Y <= area.yMin + 0.5f ? +1 : -1) : (corner.X <= area.xMin + 0.5f ? +1 : -1);
        Try(corner, !horizontalEdge, away, area, panels, half, ref best, ref bestCost, toCorner);
        return bestCost < float.PositiveInfinity ? best : p;
    }

    /// <summary>Walks from <paramref name="from"/> one way along an edge, past every panel in the way.</summary>
    private static void Try(Vector2 from, bool alongX, int way, Rect area, ReadOnlySpan<Rect> panels, Vector2 half,
        ref Vector2 best, ref float bestCost, float startCost)
    {
        var q = from;
        for (int step = 0; step <= panels.Length; step++)
        {
            bool hit = false;
            for (int i = 0; i < panels.Length; i++)
            {
                var r = panels[i];
                if (!Overlaps(q, r, half)) continue;
                hit = true;
                if (alongX) q.X = way < 0 ? r.xMin - half.X : r.xMax + half.X;
                else q.Y = way < 0 ? r.yMin - half.Y : r.yMax + half.Y;
            }
            if (q.X < area.xMin - 0.01f || q.X > area.xMax + 0.01f || q.Y < area.yMin - 0.01f || q.Y > area.yMax + 0.01f) return;
            if (!hit)
            {
                float cost = startCost + Vector2.Distance(from, q);
                if (cost < bestCost) { bestCost = cost; best = q; }
                return;
            }
        }
    }

    private static bool Overlaps(Vector2 p, Rect r, Vector2 half)
        => r.width > 0 && r.height > 0 && p.X + half.X > r.xMin && p.X - half.X < r.xMax && p.Y + half.Y > r.yMin && p.Y - half.Y < r.yMax;

    private static bool Covers(Vector2 p, ReadOnlySpan<Rect> panels, Vector2 half)
    {
        for (int i = 0; i < panels.Length; i++)
            if (Overlaps(p, panels[i], half)) return true;
        return false;
    }
}
