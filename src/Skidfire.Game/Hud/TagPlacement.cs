using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Hud;

/// <summary>
/// Where a name tag goes and how strongly it shows. A tag rides over its car, but never past the safe
/// margins: near an edge it is pushed back inside, and as its car leaves the safe area it fades, so
/// that by the window's edge (where the edge marker takes over) it is gone rather than hanging beside
/// an empty stretch of screen. Over a HUD panel it fades too: the panel is what the player reads there.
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

    /// <summary>1 less the share of <paramref name="tag"/> that the panels cover (overlaps counted once per panel).</summary>
    public static float PanelOpacity(Rect tag, ReadOnlySpan<Rect> panels)
    {
        float area = tag.width * tag.height;
        if (!(area > 0f)) return 1f;
        float covered = 0f;
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            float w = MathF.Min(tag.xMax, p.xMax) - MathF.Max(tag.xMin, p.xMin);
            float h = MathF.Min(tag.yMax, p.yMax) - MathF.Max(tag.yMin, p.yMin);
            if (w > 0f && h > 0f) covered += w * h;
        }
        return Mathx.Clamp01(1f - covered / area);
    }
}
