using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Tests.Arsenal;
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
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        // One short match first, so the tiered JIT has optimised the frame loop before we measure.
        Play(seed: 9, matchSeconds: 40f, report: false);
        Play(seed: 4, matchSeconds: 180f, report: true);
    }

    private static void Play(int seed, float matchSeconds, bool report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidfire-bench-fight-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput(1920, 1080);
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = input });
        try
        {
            GameLayers.Define(host);
            Prefs.SetInt(Haptics.VibrationKey, 1);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(Frame);
            host.Step(Frame);
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = matchSeconds;
            var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
            var cars = new List<Entity> { spawner.playerCar! };
            cars.AddRange(spawner.enemyCars);
            var health = cars.Select(c => c.GetComponent<HealthManager>()!).ToArray();
            var cannons = cars.Select(c => c.GetComponent<Cannon>()!).ToArray();
            var wasDead = new bool[cars.Count];
            var pilot = new WeaponPilot(input);
            game.StartGame();

            // The first seconds (countdown, first pickups) still touch cold paths; measure after them.
            for (int i = 0; i < 60 * 5; i++) { pilot.BeforeFrame(); host.Step(Frame); }

            int frames = (int)((matchSeconds - 2f) * 60f);
            var ticks = new long[frames];
            int wrecks = 0, salvos = 0;
            var wasFiring = new bool[cars.Count];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var total = Stopwatch.StartNew();
            long pilotBytes = 0;
            for (int f = 0; f < frames; f++)
            {
                long p0 = GC.GetAllocatedBytesForCurrentThread();
                pilot.BeforeFrame();
                pilotBytes += GC.GetAllocatedBytesForCurrentThread() - p0;
                long t0 = Stopwatch.GetTimestamp();
                host.Step(Frame);
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                for (int c = 0; c < cars.Count; c++)
                {
                    bool dead = health[c].isDead;
                    if (dead && !wasDead[c]) wrecks++;
                    wasDead[c] = dead;
                    bool firing = cannons[c].enabled && cannons[c].nextFireTime == float.MaxValue;
                    if (firing && !wasFiring[c]) salvos++;
                    wasFiring[c] = firing;
                }
            }
            total.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - pilotBytes;
            if (!report) return;

            // After time-up: boxes spin, bars fade, shells and blasts are parked; nothing should allocate.
            host.RunUntil(() => game.GameOver, 30f);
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

            var board = ScoreBoard.Instance!;
            int credited = cars.Sum(c => board.GetScore(c));
            Array.Sort(ticks);
            double us(long t) => t * 1e6 / Stopwatch.Frequency;
            double mean = ticks.Sum(us) / frames;
            var pools = ParticleSystemManager.Instance.effectPools;
            Console.WriteLine($"fight-match: {frames} frames ({frames / 60f:0} s of a {matchSeconds:0} s match), 4 cars, 6 boxes, cannons, blast pools ({string.Join(", ", pools.Select(p => p.effectName + " " + p.Count))})");
            Console.WriteLine($"  frame: mean {mean:0.0} µs, p50 {us(ticks[frames / 2]):0.0} µs, p99 {us(ticks[(int)(frames * 0.99)]):0.0} µs, max {us(ticks[^1]):0} µs");
            Console.WriteLine($"  allocated by the game: {bytes / (double)frames:0.0} B/frame ({bytes / 1024.0:0.0} KB over the match; the pilot's own {pilotBytes / (double)frames:0.0} B/frame left out)");
            Console.WriteLine($"  after time-up, 600 frames: {quiet / 600.0:0.0} B/frame with the results screen running, {still / 600.0:0.0} B/frame with it stopped");
            Console.WriteLine($"  whole match stepped in {total.Elapsed.TotalSeconds:0.00} s ({frames / 60.0 / total.Elapsed.TotalSeconds:0}x real time)");
            Console.WriteLine($"  in the match: {salvos} salvos, {wrecks} wrecks, {credited} credited");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
