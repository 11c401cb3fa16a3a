using System.Globalization;
using Raylib_cs;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// F3: frames per second, the last frame's time, the time spent on the game and drawing, and the
/// 99th percentile of the recent frames. The text is rebuilt a few times a second, not every frame.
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
        Raylib.DrawRectangle(8, 8, lineWidth + 16, size + 12, Back);
        Raylib.DrawText(line, 16, 14, size, Text);
    }
}
