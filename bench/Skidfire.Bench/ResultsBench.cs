using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Results;

namespace Skidfire.Bench;

/// <summary>
/// The arena's results screen headless: the frame while a match runs (the screen only watches the
/// clock), the cost of building the ladder for the longest move (241 tabs), the frame while those
/// tabs scroll, and the frame while the coins fly and the balance counts up.
/// </summary>
public static class ResultsBench
{
    public static void Run()
    {
        const float frame = 1f / 60f;
        string dir = TestFolder.NewPath("results-bench");
        using var host = new GameHost(new GameHostOptions { Seed = 4, DataDirectory = dir });
        host.RegisterScene(ArenaScene.Name, scene =>
        {
            ArenaScene.Build(scene);
            foreach (var e in scene.GetRootEntities())
                if (e.GetComponentInChildren<GameManager>(true) is { } g) g.matchTime = 600f;
        });
        host.LoadScene(ArenaScene.Name);
        host.Step(frame);
        var game = GameManager.Instance!;
        var results = ResultsManager.Instance!;
        var ladder = results.leaderboardManager!;
        game.StartGame();

        // A running match: the results screen's per-frame check and the idle count-up.
        for (int i = 0; i < 2000; i++) host.Step(frame);
        var (matchUs, matchBytes) = Measure(host, 3000);

        // The longest move: the column reaches 100 ranks and a bit beyond on either side.
        results.resultsTab!.SetActive(true);
        results.leaderboardUIController!.ShowLeaderboard();
        ladder.SetCurrentRank(1500);
        ladder.SetRankChangeAmount(100);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        ladder.StartScrollAnimation(1400, false);
        sw.Stop();
        long buildBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        int tabs = ladder.spawnedTabs.Count;
        for (int i = 0; i < 70; i++) host.Step(frame); // past the grow, into the scroll
        var (scrollUs, scrollBytes) = Measure(host, 300);

        // A second build of the same size, with everything warmed up.
        while (ladder.isAnimating) host.Step(frame);
        ladder.SetCurrentRank(1500);
        b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw2 = Stopwatch.StartNew();
        ladder.StartScrollAnimation(1400, false);
        sw2.Stop();
        long buildBytes2 = GC.GetAllocatedBytesForCurrentThread() - b0;
        host.Step(frame);
        var sw3 = Stopwatch.StartNew();
        host.Step(frame);
        sw3.Stop();

        // Coins flying and the balance counting.
        host.Store.SetInt(ResultsManager.COINS_KEY, 1000);
        results.coinStartTransform = results.coinsEarnedImage!.transform;
        results.StartCoinBurst(50, false);
        for (int i = 0; i < 10; i++) host.Step(frame);
        var (burstUs, burstBytes) = Measure(host, 120);

        Console.WriteLine("results: the arena's results screen, headless");
        Console.WriteLine($"  match running      {matchUs,8:F2} µs/frame, {matchBytes,8:F1} B/frame (whole arena)");
        Console.WriteLine($"  ladder build       {sw.Elapsed.TotalMilliseconds,8:F2} ms for {tabs} tabs, {buildBytes / 1024.0,8:F1} KiB");
        Console.WriteLine($"  ladder build again {sw2.Elapsed.TotalMilliseconds,8:F2} ms, {buildBytes2 / 1024.0,8:F1} KiB; the frame after {sw3.Elapsed.TotalMilliseconds,6:F2} ms");
        bool opened = sw.Elapsed.TotalMilliseconds <= 2.0 && sw2.Elapsed.TotalMilliseconds <= 2.0;
        Console.WriteLine($"  ladder opening: {sw.Elapsed.TotalMilliseconds:0.00} ms first, {sw2.Elapsed.TotalMilliseconds:0.00} ms again (goal <= 2 ms) {(opened ? "met" : "NOT MET")}");
        Console.WriteLine($"  ladder scrolling   {scrollUs,8:F2} µs/frame, {scrollBytes,8:F1} B/frame");
        Console.WriteLine($"  coins and count-up {burstUs,8:F2} µs/frame, {burstBytes,8:F1} B/frame");
        TestFolder.Delete(dir);
    }

    private static (double us, double bytes) Measure(GameHost host, int frames)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        sw.Stop();
        return (sw.Elapsed.TotalMicroseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames);
    }
}
