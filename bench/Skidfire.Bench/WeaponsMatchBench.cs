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
/// A whole headless match in the arena with every weapon in play: four cars carrying all six weapons,
/// six boxes handing out every name, the blast pools, and the player's car flown by the scripted
/// finger that uses whatever it holds. Reports the frame cost (mean and p99), the bytes allocated
/// per frame, and what happened in the match.
/// </summary>
public static class WeaponsMatchBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        // Two whole matches first: the tiered JIT needs that long to settle on the frame loop's final
        // code, and a single short one still leaves the measured match twice as slow.
        Play(seed: 9, matchSeconds: 180f, report: false);
        Play(seed: 5, matchSeconds: 180f, report: false);
        Play(seed: 2, matchSeconds: 180f, report: true);
    }

    private static void Play(int seed, float matchSeconds, bool report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidfire-bench-weapons-" + Guid.NewGuid().ToString("N"));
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
            var managers = cars.Select(c => c.GetComponent<WeaponManager>()!).ToArray();
            var wasDead = new bool[cars.Count];
            var held = new string?[cars.Count];
            var armed = new Dictionary<string, int>(StringComparer.Ordinal);
            var pilot = new WeaponPilot(input);
            game.StartGame();

            for (int i = 0; i < 60 * 5; i++) { pilot.BeforeFrame(); host.Step(Frame); }

            int frames = (int)((matchSeconds - 2f) * 60f);
            var ticks = new long[frames];
            int wrecks = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long pilotBytes = 0;
            var total = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                long p0 = GC.GetAllocatedBytesForCurrentThread();
                pilot.BeforeFrame();
                pilotBytes += GC.GetAllocatedBytesForCurrentThread() - p0;
                long t0 = Stopwatch.GetTimestamp();
                host.Step(Frame);
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                long w0 = GC.GetAllocatedBytesForCurrentThread();
                for (int c = 0; c < cars.Count; c++)
                {
                    bool dead = health[c].isDead;
                    if (dead && !wasDead[c]) wrecks++;
                    wasDead[c] = dead;
                    var now = managers[c]._currentWeapon;
                    if (now != held[c] && now is not null) armed[now] = armed.GetValueOrDefault(now) + 1;
                    held[c] = now;
                }
                pilotBytes += GC.GetAllocatedBytesForCurrentThread() - w0;   // the tally is the bench's, not the game's
            }
            total.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - pilotBytes;
            if (!report) return;

            var board = ScoreBoard.Instance!;
            int credited = cars.Sum(c => board.GetScore(c));
            Array.Sort(ticks);
            double us(long t) => t * 1e6 / Stopwatch.Frequency;
            double mean = ticks.Sum(us) / frames;
            var pools = ParticleSystemManager.Instance.effectPools;
            Console.WriteLine($"weapons-match: {frames} frames ({frames / 60f:0} s of a {matchSeconds:0} s match), 4 cars with all six weapons, 6 boxes, blast pools ({string.Join(", ", pools.Select(p => p.effectName + " " + p.Count))})");
            Console.WriteLine($"  frame: mean {mean:0.0} µs, p50 {us(ticks[frames / 2]):0.0} µs, p99 {us(ticks[(int)(frames * 0.99)]):0.0} µs, max {us(ticks[^1]):0} µs");
            Console.WriteLine($"  allocated by the game: {bytes / (double)frames:0.0} B/frame ({bytes / 1024.0:0.0} KB over the match; the pilot's and the tally's own {pilotBytes / (double)frames:0.0} B/frame left out)");
            Console.WriteLine($"  whole match stepped in {total.Elapsed.TotalSeconds:0.00} s ({frames / 60.0 / total.Elapsed.TotalSeconds:0}x real time)");
            Console.WriteLine($"  in the match: {wrecks} wrecks, {credited} credited, {pilot.Taps} taps; armed {string.Join(", ", armed.OrderBy(a => a.Key).Select(a => a.Key + " " + a.Value))}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
