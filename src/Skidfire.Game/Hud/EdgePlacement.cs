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
    /// Slides a border point along its edge until a marker of <paramref name="half"/> extent around it
    /// covers none of the panels, staying on the border of <paramref name="area"/>. Returns it unmoved
    /// when no place on that edge is clear.
    /// </summary>
    public static Vector2 AvoidPanels(Vector2 p, Rect area, ReadOnlySpan<Rect> panels, Vector2 half)
    {
        bool horizontalEdge = MathF.Abs(p.Y - area.yMin) < 0.5f || MathF.Abs(p.Y - area.yMax) < 0.5f;
        var start = p;
        // A few passes: sliding out of one panel can land in its neighbour.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < panels.Length; i++)
            {
                var r = panels[i];
                if (r.width <= 0 || r.height <= 0) continue;
                if (p.X + half.X <= r.xMin || p.X - half.X >= r.xMax || p.Y + half.Y <= r.yMin || p.Y - half.Y >= r.yMax) continue;
                if (horizontalEdge)
                {
                    float left = r.xMin - half.X, right = r.xMax + half.X;
                    bool leftFits = left >= area.xMin, rightFits = right <= area.xMax;
                    p.X = leftFits && (!rightFits || p.X - left <= right - p.X) ? left : rightFits ? right : p.X;
                }
                else
                {
                    float below = r.yMin - half.Y, above = r.yMax + half.Y;
                    bool belowFits = below >= area.yMin, aboveFits = above <= area.yMax;
                    p.Y = belowFits && (!aboveFits || p.Y - below <= above - p.Y) ? below : aboveFits ? above : p.Y;
                }
                moved = true;
            }
            if (!moved) return p;
        }
        return Covers(p, panels, half) ? start : p;
    }

    private static bool Covers(Vector2 p, ReadOnlySpan<Rect> panels, Vector2 half)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            var r = panels[i];
            if (r.width > 0 && r.height > 0 && p.X + half.X > r.xMin && p.X - half.X < r.xMax && p.Y + half.Y > r.yMin && p.Y - half.Y < r.yMax)
                return true;
        }
        return false;
    }
}
