using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Bench;

/// <summary>
/// A whole headless match in the arena (countdown plus 180 s, the player weaving under a scripted
/// finger, the computer cars driving straight on) against a bare Jitter2 world holding the same
/// bodies and colliders, stepped as many times.
/// </summary>
public static class ArenaMatchBench
{
    private sealed class Run
    {
        public double wallSeconds, simulatedSeconds, physicsSeconds;
        public int frames, steps, framesAfterCountdown;
        public long bytesAfterCountdown;
    }

    private const string DrivingScene = "ArenaDrivingOnly";

    public static void Execute()
    {
        Match(seed: 7, ArenaScene.Name);      // warm-up: the optimising JIT settles in
        var run = Match(seed: 7, ArenaScene.Name);
        double bare = BareArenaWorld.Step(run.steps);
        bare = Math.Min(bare, BareArenaWorld.Step(run.steps));
        Report("the whole arena (fight, front end and results included)", run, bare);
        Match(seed: 7, DrivingScene);
        Report("driving only (the arena world and the match HUD, no boxes)", Match(seed: 7, DrivingScene), bare);
    }

    private static void Report(string what, Run run, double bare)
    {
        double realTime = run.simulatedSeconds / run.wallSeconds;
        double ratio = run.wallSeconds / bare;
        Console.WriteLine($"arena-match, {what}: a whole match headless, 60 frames/s of game time, physics step 0.02 s");
        Console.WriteLine($"  simulated {run.simulatedSeconds:F1} s in {run.wallSeconds * 1000:F0} ms wall: {realTime:F0}x real time ({run.frames} frames, {run.steps} physics steps)");
        Console.WriteLine($"  per frame {run.wallSeconds / run.frames * 1e6:F1} us; per physics step, whole game {run.wallSeconds / run.steps * 1e6:F1} us");
        Console.WriteLine($"  bare Jitter2 world, same bodies and colliders, {run.steps} steps: {bare * 1000:F0} ms ({bare / run.steps * 1e6:F1} us/step)");
        Console.WriteLine($"  match / bare physics = {ratio:F2}x (goal <= 1.3x; at least 250x real time)");
        Console.WriteLine($"  physics step share of frame time: {run.physicsSeconds / run.wallSeconds * 100:F0} %");
        Console.WriteLine($"  allocated after the countdown: {run.bytesAfterCountdown} B over {run.framesAfterCountdown} frames = {run.bytesAfterCountdown / (double)run.framesAfterCountdown:F1} B/frame (goal 0)");
    }

    private static Run Match(int seed, string scene)
    {
        string dir = TestFolder.NewPath("bench");
        var input = new ScriptedInput(1920, 1080);
        var run = new Run();
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = input });
            long physicsStart = 0, physicsTicks = 0;
            host.AddSystem(HostPhase.FixedStep, () => physicsStart = Stopwatch.GetTimestamp());
            _ = host.Physics;                 // the world's step runs between the two marks
            host.AddSystem(HostPhase.FixedStep, () => physicsTicks += Stopwatch.GetTimestamp() - physicsStart);

            GameScenes.RegisterAll(host);
            host.RegisterScene(DrivingScene, s => { ArenaWorld.Build(s); ArenaHud.Build(); });
            host.LoadScene(scene);
            const float frame = 1f / 60f;
            host.Step(frame);
            var player = SceneObject.FindObjectOfType<SpawnPointManager>()!.playerCar!.transform;
            var game = GameManager.Instance!;
            SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
            input.TouchDown(new Vector2(960f, 400f));

            int steps0 = host.Clock.fixedStepCount;
            float time0 = host.Clock.time;
            physicsTicks = 0;
            long bytes0 = 0;
            // ALLOC_TRACE=1 lists the first frames that allocate after the countdown (the listing itself allocates).
            bool trace = Environment.GetEnvironmentVariable("ALLOC_TRACE") == "1";
            int traced = 0;
            int frames = 0, countdownFrames = (int)(3.1f * 60f);
            var sw = Stopwatch.StartNew();
            while (!game.GameOver && frames < 60 * 200)
            {
                if (frames % 6 == 0) input.TouchMove(new Vector2(960f + 960f * WeaveFinger.Steer(player, frames / 60f), 400f));
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frame);
                frames++;
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (trace && frames > countdownFrames && d > 0 && traced++ < 40) Console.WriteLine($"frame {frames} t={host.Clock.time:F2}: {d} B");
                if (frames == countdownFrames) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            sw.Stop();
            run.bytesAfterCountdown = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            run.framesAfterCountdown = frames - countdownFrames;
            run.wallSeconds = sw.Elapsed.TotalSeconds;
            run.frames = frames;
            run.steps = host.Clock.fixedStepCount - steps0;
            run.simulatedSeconds = host.Clock.time - time0;
            run.physicsSeconds = physicsTicks / (double)Stopwatch.Frequency;
        }
        finally
        {
            TestFolder.Delete(dir);
        }
        return run;
    }
}
