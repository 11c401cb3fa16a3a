using System.Diagnostics;
using System.Globalization;
using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Steps the host at a fixed 1/60 s as fast as it can, with no window and no Raylib call, and prints
/// one summary line (soak runs and quick benchmarks).
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public readonly record struct Summary(int Frames, double SimulatedSeconds, double WallMilliseconds, long AllocatedBytes)
    {
        public double MillisecondsPerFrame => Frames == 0 ? 0 : WallMilliseconds / Frames;
        public long AllocatedBytesPerFrame => Frames == 0 ? 0 : AllocatedBytes / Frames;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "headless: {0} frames, {1:F2} s simulated, {2:F0} ms wall, {3:F3} ms/frame, {4} B allocated/frame",
            Frames, SimulatedSeconds, WallMilliseconds, MillisecondsPerFrame, AllocatedBytesPerFrame);
    }

    public static Summary Run(GameHost host, int frames, CancellationToken cancel)
    {
        int done = 0;
        double simulatedBefore = host.Clock.unscaledTime;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        while (done < frames && !cancel.IsCancellationRequested)
        {
            host.Step(FrameSeconds);
            done++;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new Summary(done, host.Clock.unscaledTime - simulatedBefore, watch.Elapsed.TotalMilliseconds, allocated);
    }
}
