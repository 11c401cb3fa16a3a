using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Game.Ads;

namespace Skidfire.Bench;

/// <summary>
/// The advert controller left running: ten minutes of frames with its reload loop and connection
/// watch, once with the simulated connection and once with the real system check, and the cost of
/// a reachability read (system, after the first).
/// </summary>
public static class AdsBench
{
    public static void Run()
    {
        Console.WriteLine("ads: the advert controller over 10 minutes at 60 fps (banner rebuilt every 35 s)");
        Measure("simulated connection", real: false);
        Measure("real system check   ", real: true);

        var reach = new NetworkReachability();
        for (int i = 0; i < 100; i++) _ = reach.internetReachability;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int checks = 2000;
        for (int i = 0; i < checks; i++) _ = reach.internetReachability;
        sw.Stop();
        Console.WriteLine($"  a reachability read (system, after the first) {sw.Elapsed.TotalMicroseconds / checks,8:F2} µs, {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)checks,8:F0} B");
    }

    private static void Measure(string label, bool real)
    {
        const int warmup = 2400, frames = 36000; // the warm-up covers a whole reload cycle
        string dir = TestFolder.NewPath("bench-ads");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir });
        if (!real) NetworkReachability.Of(host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        host.RegisterScene("Start", _ => new Entity("Ads").AddComponent<AdManager>());
        host.LoadScene("Start");
        for (int i = 0; i < warmup; i++) host.Step(1f / 60f);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long worst = 0;
        long last = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
            long now = sw.ElapsedTicks;
            worst = Math.Max(worst, now - last);
            last = now;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"  {label}: frame {sw.Elapsed.TotalMicroseconds / frames,7:F2} µs, worst {worst * 1e6 / Stopwatch.Frequency,8:F1} µs, allocated/frame {bytes / (double)frames,7:F1} B, per minute {bytes / 10.0 / 1024,7:F1} KiB");
        TestFolder.Delete(dir);
    }
}
