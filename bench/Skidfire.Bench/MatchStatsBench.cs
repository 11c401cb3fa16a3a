using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Stats;

namespace Skidfire.Bench;

/// <summary>
/// What the match statistics cost: the same seeded arena match (the player weaving under a scripted
/// finger) played with the collector and with it taken out before the first frame. The cars drive the
/// same, but other parts of the game allocate a little differently from run to run (about a byte a
/// frame), so the difference is the collector's cost only to within that.
/// </summary>
public static class MatchStatsBench
{
    private readonly record struct Run(long bytes, int frames, double wallSeconds, int cars);

    public static void Execute()
    {
        Play(collector: true);                // warm-up: the optimising JIT settles in
        Play(collector: false);
        var with = Play(collector: true);
        var without = Play(collector: false);
        // Wall time is noisy on a shared machine: the better of two runs each.
        var with2 = Play(collector: true);
        var without2 = Play(collector: false);
        if (with2.wallSeconds < with.wallSeconds) with = with with { wallSeconds = with2.wallSeconds };
        if (without2.wallSeconds < without.wallSeconds) without = without with { wallSeconds = without2.wallSeconds };
        Console.WriteLine($"match-stats: the same seeded match with and without the collector ({with.frames} frames after the countdown, {with.cars} cars counted)");
        Console.WriteLine($"  allocated after the countdown: with {with.bytes} B ({with.bytes / (double)with.frames:F1} B/frame), without {without.bytes} B ({without.bytes / (double)without.frames:F1} B/frame)");
        Console.WriteLine($"  difference: {(with.bytes - without.bytes) / (double)with.frames:F2} B/frame (goal 0; run-to-run noise elsewhere is about 1 B/frame)");
        Console.WriteLine($"  wall: with {with.wallSeconds * 1000:F0} ms, without {without.wallSeconds * 1000:F0} ms ({(with.wallSeconds - without.wallSeconds) / with.frames * 1e6:F2} us/frame)");
    }

    private static Run Play(bool collector)
    {
        using var folder = new TestFolder("bench-stats");
        var input = new ScriptedInput(1920, 1080);
        using var host = new GameHost(new GameHostOptions { Seed = 7, DataDirectory = folder.Path, InputSource = input });
        GameScenes.RegisterAll(host);
        host.LoadScene(ArenaScene.Name);
        if (!collector) SceneObject.Destroy(SceneObject.FindObjectOfType<MatchStats>()!.entity);
        const float frame = 1f / 60f;
        host.Step(frame);
        var player = SceneObject.FindObjectOfType<SpawnPointManager>()!.playerCar!.transform;
        var game = GameManager.Instance!;
        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        input.TouchDown(new Vector2(960f, 400f));
        int frames = 0, countdown = (int)(3.1f * 60f);
        long bytes0 = 0;
        var sw = new Stopwatch();
        while (!game.GameOver && frames < 60 * 200)
        {
            if (frames % 6 == 0) input.TouchMove(new Vector2(960f + 960f * WeaveFinger.Steer(player, frames / 60f), 400f));
            if (frames == countdown) { bytes0 = GC.GetAllocatedBytesForCurrentThread(); sw.Start(); }
            host.Step(frame);
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        host.Step(frame);                     // the frame that sees the clock at zero hands the record over
        int cars = MatchStats.Instance?.Result?.Cars.Count ?? 0;
        return new Run(bytes, frames - countdown, sw.Elapsed.TotalSeconds, cars);
    }
}
