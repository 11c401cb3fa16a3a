using System.Globalization;
using Raylib_cs;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// F3: frames per second, the last frame's time, the time spent on the game and drawing, and the
/// 99th percentile of the recent frames, in the lower right corner above the game's own frame counter.
/// The text is rebuilt a few times a second, not every frame.
/// </summary>
internal sealed class FrameTimeOverlay
{
    private const double RefreshSeconds = 0.25;
    private static readonly Color Back = new(0, 0, 0, 170);
    private static readonly Color Text = new(255, 255, 255, 255);

    private string line = "";
    private int lineWidth, lineSize;
    private double nextRefresh;

    public void Draw(FrameTimeStats frames, FrameTimeStats work, double now)
    {
        int size = Math.Max(16, Raylib.GetScreenHeight() / 40);
        if (now >= nextRefresh || size != lineSize)
        {
            nextRefresh = now + RefreshSeconds;
            line = string.Format(CultureInfo.InvariantCulture,
                "{0:F0} fps   frame {1:F1} ms   work {2:F1} ms   p99 {3:F1} ms",
                frames.Mean() > 0f ? 1000f / frames.Mean() : 0f, frames.Last, work.Mean(), frames.Percentile(99f));
            lineSize = size;
            lineWidth = Raylib.MeasureText(line, size);
        }
        // Lower right, just above the scene's frame counter (which sits 110 reference pixels up, over
        // the banner strip), so it never covers the scoreboard, the clock or the coins.
        float scale = Raylib.GetScreenHeight() / 1080f;
        int right = Raylib.GetScreenWidth() - (int)(48 * scale);
        int bottom = Raylib.GetScreenHeight() - (int)((110 + 40 + 8) * scale);
        int x = right - lineWidth - 16, y = bottom - size - 12;
        Raylib.DrawRectangle(x, y, lineWidth + 16, size + 12, Back);
        Raylib.DrawText(line, x + 8, y + 6, size, Text);
    }
}
