using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;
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
        double bare = Math.Min(BareWorld(run.steps), BareWorld(run.steps));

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
        var dir = Path.Combine(Path.GetTempPath(), "skidfire-bench-ai-" + Guid.NewGuid().ToString("N"));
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
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return run;
    }

    /// <summary>The arena's floor, walls, obstacles and crates and four car bodies in a plain Jitter2 world.</summary>
    private static double BareWorld(int steps)
    {
        var world = new World();
        void Static(Vector3 centre, Vector3 size)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = new JVector(centre.X, centre.Y, centre.Z);
            b.MotionType = MotionType.Static;
        }
        float h = ArenaLayout.HalfSize, t = ArenaLayout.WallThickness, wy = ArenaLayout.WallHeight;
        Static(new Vector3(0f, -0.5f, 0f), new Vector3(h * 2f, 1f, h * 2f));
        Static(new Vector3(0f, wy / 2f, h + t / 2f), new Vector3(h * 2f + 2f * t, wy, t));
        Static(new Vector3(0f, wy / 2f, -h - t / 2f), new Vector3(h * 2f + 2f * t, wy, t));
        float seg = h - ArenaLayout.GapHalfWidth, mid = ArenaLayout.GapHalfWidth + seg / 2f;
        foreach (float x in new[] { -h - t / 2f, h + t / 2f })
            foreach (float z in new[] { -mid, mid })
                Static(new Vector3(x, wy / 2f, z), new Vector3(t, wy, seg));
        foreach (var (c, s) in ArenaLayout.Obstacles) Static(c, s);
        foreach (var spot in ArenaLayout.PropSpots)
            foreach (var o in new[] { new Vector3(0f, 0.6f, 0f), new Vector3(1.3f, 0.6f, 0f), new Vector3(0.65f, 1.8f, 0f) })
            {
                var crate = world.CreateRigidBody();
                crate.AddShape(new BoxShape(1.2f, 1.2f, 1.2f));
                crate.SetMassInertia(40f);
                var p = spot + o;
                crate.Position = new JVector(p.X, p.Y, p.Z);
            }
        // Cars ride on their springs in the game, clear of the floor: here they hover, driving slowly.
        for (int i = 0; i < 4; i++)
        {
            var model = CarModels.All[i];
            var car = world.CreateRigidBody();
            car.AddShapes(new RigidBodyShape[]
            {
                new BoxShape(model.bodySize.X, model.bodySize.Y, model.bodySize.Z),
                new TransformedShape(new BoxShape(model.cabinSize.X, model.cabinSize.Y, model.cabinSize.Z),
                    new JVector(model.cabinOffset.X, model.cabinOffset.Y, model.cabinOffset.Z)),
            });
            car.SetMassInertia(model.mass);
            car.AffectedByGravity = false;
            var start = ArenaLayout.InitialSpawns[i].position;
            car.Position = new JVector(start.X, 0.9f, start.Z);
            car.Velocity = new JVector(0f, 0f, 0.5f);
            car.DeactivationTime = TimeSpan.MaxValue;
        }
        for (int i = 0; i < 200; i++) world.Step(0.02f, false);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(0.02f, false);
        sw.Stop();
        return sw.Elapsed.TotalSeconds;
    }
}
