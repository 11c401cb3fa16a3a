using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Hud;

/// <summary>
/// Where a name tag goes and how strongly it shows. A tag rides over its car, but never past the safe
/// margins: near an edge it is pushed back inside, and as its car leaves the safe area it fades, so
/// that by the window's edge (where the edge marker takes over) it is gone rather than hanging beside
/// an empty stretch of screen. A HUD panel is drawn over the tags, so a tag steps off one it would
/// pass under, and where it cannot without leaving its car it is not shown.
/// </summary>
public static class TagPlacement
{
    /// <summary>
    /// The tag's centre moved the least that keeps its extent (how far it reaches to each side of its
    /// centre) inside <paramref name="area"/>. An area too small for the tag centres it on that axis.
    /// </summary>
    public static Vector2 Inside(Vector2 wanted, Rect area, float left, float right, float below, float above)
        => new(Fit(wanted.X, area.xMin + left, area.xMax - right),
               Fit(wanted.Y, area.yMin + below, area.yMax - above));

    // Midway between the two limits is where the tag's extent sits centred in the area.
    private static float Fit(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);

    /// <summary>
    /// 1 while <paramref name="anchor"/> (the point over the car the tag names) is inside
    /// <paramref name="safe"/>, falling to 0 at <paramref name="fadeWidth"/> beyond it.
    /// </summary>
    public static float EdgeOpacity(Vector2 anchor, Rect safe, float fadeWidth)
    {
        float outside = MathF.Max(MathF.Max(safe.xMin - anchor.X, anchor.X - safe.xMax), MathF.Max(safe.yMin - anchor.Y, anchor.Y - safe.yMax));
        if (!(outside > 0f)) return float.IsFinite(outside) ? 1f : 0f;
        return fadeWidth > 0f ? Mathx.Clamp01(1f - outside / fadeWidth) : 0f;
    }

    /// <summary>How far a tag reaches to each side of its centre.</summary>
    public readonly record struct Extent(float left, float right, float below, float above);

    /// <summary>
    /// Moves a tag off the panels, which are drawn over it: sideways by at most <paramref name="sideReach"/>
    /// (so it still sits over its car), up by at most <paramref name="upReach"/> or down by at most
    /// <paramref name="downReach"/> (towards its car), whichever is the smallest share of its reach,
    /// staying inside <paramref name="area"/>. Returns how strongly it then shows: 1 in the open or
    /// moved a little, fading out as the move nears its reach, and 0 where no place within reach is
    /// clear, so a tag never shows under a panel.
    /// </summary>
    public static float OffPanels(ref Vector2 at, Extent e, Rect area, ReadOnlySpan<Rect> panels, float sideReach, float upReach, float downReach)
    {
        if (!Covers(at, e, panels)) return 1f;
        var best = at;
        float bestShare = float.PositiveInfinity;
        Walk(at, e, area, panels, -1f, 0f, sideReach, ref best, ref bestShare);
        Walk(at, e, area, panels, +1f, 0f, sideReach, ref best, ref bestShare);
        Walk(at, e, area, panels, 0f, +1f, upReach, ref best, ref bestShare);
        Walk(at, e, area, panels, 0f, -1f, downReach, ref best, ref bestShare);
        if (!(bestShare <= 1f)) return 0f;
        at = best;
        return Mathx.Clamp01((1f - bestShare) / FadeShare);
    }

    /// <summary>The last part of a move's reach, over which the tag fades out.</summary>
    public const float FadeShare = 0.25f;

    /// <summary>Pushes the tag one way past every panel in its path; keeps the result if it is clear and inside.</summary>
    private static void Walk(Vector2 from, Extent e, Rect area, ReadOnlySpan<Rect> panels, float dx, float dy, float reach,
        ref Vector2 best, ref float bestShare)
    {
        if (!(reach > 0f)) return;
        var q = from;
        for (int step = 0; step <= panels.Length; step++)
        {
            bool hit = false;
            for (int i = 0; i < panels.Length; i++)
            {
                var r = panels[i];
                if (!Overlaps(q, e, r)) continue;
                hit = true;
                if (dx < 0f) q.X = r.xMin - e.right;
                else if (dx > 0f) q.X = r.xMax + e.left;
                else if (dy > 0f) q.Y = r.yMax + e.below;
                else q.Y = r.yMin - e.above;
            }
            if (hit) continue;
            if (q.X - e.left < area.xMin - 0.01f || q.X + e.right > area.xMax + 0.01f || q.Y + e.above > area.yMax + 0.01f
                || q.Y - e.below < area.yMin - 0.01f) return;
            float share = Vector2.Distance(from, q) / reach;
            if (share < bestShare) { bestShare = share; best = q; }
            return;
        }
    }

    private static bool Overlaps(Vector2 p, Extent e, Rect r)
        => r.width > 0f && r.height > 0f && p.X + e.right > r.xMin && p.X - e.left < r.xMax && p.Y + e.above > r.yMin && p.Y - e.below < r.yMax;

    private static bool Covers(Vector2 p, Extent e, ReadOnlySpan<Rect> panels)
    {
        for (int i = 0; i < panels.Length; i++)
            if (Overlaps(p, e, panels[i])) return true;
        return false;
    }
}
