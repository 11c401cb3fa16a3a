using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Bench;

/// <summary>
/// A whole headless match in the arena with the fight on: six mystery boxes, four cars with their
/// health bars, wreck effects and cannons, the blast pools, and the player's car flown by the
/// scripted finger that hunts boxes and fires the cannon. Reports the frame cost (mean and p99),
/// the bytes allocated per frame, and what happened in the match.
/// </summary>
public static class FightMatchBench
{
    private const float Frame = PilotedMatch.Frame;

    public static void Run()
    {
        // One short match first, so the tiered JIT has optimised the frame loop before we measure.
        Play(seed: 9, matchSeconds: 40f, report: false);
        Play(seed: 4, matchSeconds: 180f, report: true);
    }

    private static void Play(int seed, float matchSeconds, bool report)
    {
        using var match = new PilotedMatch("fight", seed, matchSeconds);
        var cars = match.cars;
        var cannons = cars.Select(c => c.GetComponent<Cannon>()!).ToArray();
        match.Start();

        int salvos = 0;
        var wasFiring = new bool[cars.Count];
        match.Measure(() =>
        {
            for (int c = 0; c < cars.Count; c++)
            {
                bool firing = cannons[c].enabled && cannons[c].nextFireTime == float.MaxValue;
                if (firing && !wasFiring[c]) salvos++;
                wasFiring[c] = firing;
            }
        });
        if (!report) return;

        // After time-up: boxes spin, bars fade, shells and blasts are parked; nothing should allocate.
        var host = match.host;
        host.RunUntil(() => match.game.GameOver, 30f);
        host.RunFor(8f);
        long quiet0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++) host.Step(Frame);
        long quiet = GC.GetAllocatedBytesForCurrentThread() - quiet0;
        // The same with the results screen stopped, to tell the fight's share from the screen's.
        var results = SceneObject.FindObjectOfType<Skidfire.Game.Results.ResultsManager>();
        results?.entity.SetActive(false);
        long still0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++) host.Step(Frame);
        long still = GC.GetAllocatedBytesForCurrentThread() - still0;

        int frames = match.frames, credited = match.Credited;
        long bytes = match.bytes;
        Console.WriteLine($"fight-match: {frames} frames ({frames / 60f:0} s of a {matchSeconds:0} s match), 4 cars, 6 boxes, cannons, blast pools ({match.Pools})");
        Console.WriteLine(match.FrameLine());
        Console.WriteLine($"  allocated by the game: {bytes / (double)frames:0.0} B/frame ({bytes / 1024.0:0.0} KB over the match; the pilot's own {match.pilotBytes / (double)frames:0.0} B/frame left out)");
        Console.WriteLine($"  after time-up, 600 frames: {quiet / 600.0:0.0} B/frame with the results screen running, {still / 600.0:0.0} B/frame with it stopped");
        Console.WriteLine(match.SteppedLine());
        Console.WriteLine($"  in the match: {salvos} salvos, {match.wrecks} wrecks, {credited} credited");
    }
}
