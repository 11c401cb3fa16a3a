using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Game.Hud;

namespace Skidfire.Bench;

/// <summary>
/// The player's HUD in a whole piloted match, headless: the same seeded match with the HUD and with it
/// switched off (frame cost and allocation of the whole frame), and the HUD's own refresh timed and
/// counted apart, every frame of the match with the HUD on.
/// </summary>
public static class HudBench
{
    private const float MatchSeconds = 60f;

    public static void Run()
    {
        Play(seed: 9, hud: true, out _, out _); // warm-up: the optimising JIT settles in
        var on = Play(seed: 9, hud: true, out double refreshUs, out double refreshBytes);
        var off = Play(seed: 9, hud: false, out _, out _);
        Console.WriteLine($"hud: a {MatchSeconds:0} s piloted arena match headless, 60 frames/s");
        Console.WriteLine($"  with the HUD    {on.line}   allocated {on.bytesPerFrame:F1} B/frame");
        Console.WriteLine($"  without the HUD {off.line}   allocated {off.bytesPerFrame:F1} B/frame");
        Console.WriteLine($"  difference of the means: {on.meanUs - off.meanUs:F1} µs/frame");
        Console.WriteLine($"  the HUD's refresh alone: {refreshUs:F2} µs/frame, {refreshBytes:F2} B/frame (goal 0)");
    }

    private readonly record struct Result(string line, double meanUs, double bytesPerFrame);

    private static Result Play(int seed, bool hud, out double refreshUs, out double refreshBytes)
    {
        using var match = new PilotedMatch("hud", seed, MatchSeconds);
        var matchHud = SceneObject.FindObjectOfType<MatchHud>()!;
        if (!hud)
        {
            matchHud.enabled = false;
            matchHud.entity.SetActive(false);
        }
        match.Start();
        long refreshTicks = 0, refreshAlloc = 0;
        int refreshes = 0;
        match.Measure(() =>
        {
            if (!hud) return;
            // A second refresh in the same frame does the same work again (the HUD's per-frame cost),
            // timed and counted on its own.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            matchHud.Refresh();
            refreshTicks += Stopwatch.GetTimestamp() - t0;
            refreshAlloc += GC.GetAllocatedBytesForCurrentThread() - b0;
            refreshes++;
        });
        refreshUs = refreshes > 0 ? refreshTicks * 1e6 / Stopwatch.Frequency / refreshes : 0;
        refreshBytes = refreshes > 0 ? refreshAlloc / (double)refreshes : 0;
        double mean = match.elapsed.TotalMilliseconds * 1000 / match.frames;
        return new Result(match.FrameLine().Trim(), mean, match.bytes / (double)match.frames);
    }
}
