using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// A whole headless match with the computer cars driven by their drivers and the player's car by
/// the autopilot's hands (start tap, drag steering, fire taps), against a bare Jitter2 world holding
/// the same bodies and colliders, stepped as many times. The same match with the drivers switched
/// off gives the drivers' own share.
/// </summary>
public static class AiMatchBench
{
    private const float Frame = 1f / 60f;

    private sealed class Run
    {
        public double wallSeconds, simulatedSeconds, physicsSeconds;
        public int frames, steps;
        public long bytes;
        public int wrecks, kills;
    }

    public static void Execute()
    {
        // Two whole matches first: the tiered JIT keeps promoting the frame loop's methods for a good
        // minute of play, and both measured runs must find it settled.
        Match(seed: 9, matchSeconds: 180f, drivers: true);
        Match(seed: 9, matchSeconds: 180f, drivers: false);
        var run = Match(seed: 4, matchSeconds: 180f, drivers: true);
        var still = Match(seed: 4, matchSeconds: 180f, drivers: false);
        double bare = Math.Min(BareArenaWorld.Step(run.steps), BareArenaWorld.Step(run.steps));

        Console.WriteLine("ai-match: a whole match headless with the computer drivers and the autopilot, 60 frames/s, physics step 0.02 s");
        Console.WriteLine($"  simulated {run.simulatedSeconds:F1} s in {run.wallSeconds * 1000:F0} ms wall: {run.simulatedSeconds / run.wallSeconds:F0}x real time ({run.frames} frames, {run.steps} physics steps)");
        Console.WriteLine($"  per frame {run.wallSeconds / run.frames * 1e6:F1} us; physics step share {run.physicsSeconds / run.wallSeconds * 100:F0} %");
        Console.WriteLine($"  bare Jitter2 world, same bodies and colliders, {run.steps} steps: {bare * 1000:F0} ms; match / bare physics = {run.wallSeconds / bare:F2}x (goal <= 1.3x; at least 250x real time)");
        Console.WriteLine($"  allocated after warm-up: {run.bytes} B over {run.frames} frames = {run.bytes / (double)run.frames:F1} B/frame (goal 0)");
        Console.WriteLine($"  with the drivers switched off: {still.wallSeconds / still.frames * 1e6:F1} us/frame, {still.bytes / (double)still.frames:F1} B/frame; the drivers' share ~{(run.wallSeconds / run.frames - still.wallSeconds / still.frames) * 1e6:F1} us/frame");
        Console.WriteLine($"  in the match: {run.wrecks} wrecks, {run.kills} kills");
    }

    private static Run Match(int seed, float matchSeconds, bool drivers)
    {
        var dir = TestFolder.NewPath("bench-ai");
        var hands = new Autopilot();
        var run = new Run();
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = hands });
            TouchPointerBridge.Install(host);
            long physicsStart = 0, physicsTicks = 0;
            host.AddSystem(HostPhase.FixedStep, () => physicsStart = Stopwatch.GetTimestamp());
            _ = host.Physics;
            host.AddSystem(HostPhase.FixedStep, () => physicsTicks += Stopwatch.GetTimestamp() - physicsStart);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(Frame);
            host.Step(Frame);
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = matchSeconds;
            if (!drivers)
                foreach (var d in SceneObject.FindObjectsOfType<SimpleAIDriver>()) { d.StopAllRoutines(); d.enabled = false; }
            host.RunUntil(() => game.hasStarted, 5f);
            for (int i = 0; i < 60 * 8; i++) host.Step(Frame); // countdown and the first pickups touch cold paths

            int steps0 = host.Clock.fixedStepCount;
            double time0 = host.Clock.time;
            physicsTicks = 0;
            var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
            var cars = new List<Entity> { spawner.playerCar! };
            cars.AddRange(spawner.enemyCars);
            var wasDead = new bool[cars.Count];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            while (!game.GameOver)
            {
                host.Step(Frame);
                run.frames++;
                for (int c = 0; c < cars.Count; c++)
                {
                    bool dead = cars[c].CompareTag("NotDetectable");
                    if (dead && !wasDead[c]) run.wrecks++;
                    wasDead[c] = dead;
                }
            }
            sw.Stop();
            run.bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            run.wallSeconds = sw.Elapsed.TotalSeconds;
            run.steps = host.Clock.fixedStepCount - steps0;
            run.simulatedSeconds = host.Clock.time - time0;
            run.physicsSeconds = physicsTicks / (double)Stopwatch.Frequency;
            foreach (var c in cars) run.kills += ScoreBoard.Instance!.GetScore(c);
        }
        finally
        {
            TestFolder.Delete(dir);
        }
        return run;
    }
}
