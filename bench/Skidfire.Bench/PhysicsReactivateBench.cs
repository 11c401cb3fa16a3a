using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Game;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Cars;

namespace Skidfire.Bench;

/// <summary>
/// What switching a physics entity off and on again costs, as pools do with every shot: the cannon's
/// own shell (a kinematic trigger), a dynamic crate and a static trigger box, each parked and brought
/// back many times in an arena with a floor and a few walls; and a trigger box growing every frame
/// as a mystery box does after a pickup. Reports the bytes allocated per cycle (two frames) beyond
/// two plain frames (goal 0) and the time a cycle adds.
/// </summary>
public static class PhysicsReactivateBench
{
    private const int Warmup = 200, Cycles = 2000;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Console.WriteLine($"physics-reactivate: {Cycles} off-and-on cycles each, two frames per cycle");
        Measure("cannon shell (kinematic trigger)", host => CombatLoadout.BulletTemplate().Instantiate(new Vector3(0f, 0.6f, 0f), Quaternion.Identity), fired: true);
        Measure("dynamic crate", host =>
        {
            var e = new Entity("Crate");
            e.transform.position = new Vector3(2f, 0.5f, 0f);
            e.AddComponent<BoxCollider>();
            e.AddComponent<PhysicsBody>(b => b.mass = 20f);
            return e;
        });
        Measure("static trigger box", host =>
        {
            var e = new Entity("Box");
            e.transform.position = new Vector3(-2f, 0.5f, 0f);
            e.AddComponent<BoxCollider>(c => c.isTrigger = true);
            return e;
        });
        Measure("box popping up (trigger scaling)", host =>
        {
            var holder = new Entity("Holder");
            holder.transform.position = new Vector3(0f, 1f, 3f);
            var e = new Entity("Box", holder.transform);
            e.AddComponent<BoxCollider>(c => c.isTrigger = true);
            return e;
        }, popping: true);
    }

    private static void Measure(string what, Func<GameHost, Entity> make, bool fired = false, bool popping = false)
    {
        var dir = TestFolder.NewPath("bench-reactivate");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });
        try
        {
            GameLayers.Define(host);
            Entity? subject = null;
            host.RegisterScene("Yard", _ =>
            {
                var floor = new Entity("Floor");
                floor.transform.position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>(c => c.size = new Vector3(60f, 1f, 60f));
                for (int i = 0; i < 4; i++)
                {
                    var wall = new Entity("Wall" + i);
                    wall.transform.position = new Vector3(i < 2 ? (i == 0 ? -8f : 8f) : 0f, 1f, i >= 2 ? (i == 2 ? -8f : 8f) : 0f);
                    wall.AddComponent<BoxCollider>(c => c.size = i < 2 ? new Vector3(1f, 2f, 16f) : new Vector3(16f, 2f, 1f));
                }
                subject = make(GameHost.Current!);
                pool = new Entity("Pool").transform;
                if (fired) subject.transform.SetParent(pool, false);
            });
            host.LoadScene("Yard");
            host.Step(Frame);
            var e = subject!;

            Action<int> cycle = popping ? i => PopUp(host, e, i) : i => Cycle(host, e, fired, i);
            for (int i = 0; i < Warmup; i++) cycle(i);
            for (int i = 0; i < Warmup; i++) { host.Step(Frame); host.Step(Frame); }

            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Cycles; i++) { host.Step(Frame); host.Step(Frame); }
            var plainTime = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
            long plain = GC.GetAllocatedBytesForCurrentThread() - b0;

            b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Cycles; i++) cycle(i);
            var cycleTime = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
            long cycled = GC.GetAllocatedBytesForCurrentThread() - b0;

            double bytes = (cycled - plain) / (double)Cycles;
            double us = (cycleTime - plainTime).TotalMicroseconds / Cycles;
            // A cycle that logs is a fault, and its message would be counted as the cycle's cost.
            foreach (var m in host.LogCapture!.Entries.Take(3)) Console.WriteLine("    logged: " + m.Message.Split('\n')[0]);
            Console.WriteLine($"  {what,-34} {bytes,8:F1} B per cycle   {us,6:F1} µs per cycle   (goal 0 B; bodies {host.Physics.bodyCount}, colliders {host.Physics.colliderCount})");
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }

    /// <summary>
    /// Off for a frame, back on for a frame. A fired shell goes back under its pool and comes out
    /// at a barrel, turned the way the car faces, as the cannon does it.
    /// </summary>
    private static void Cycle(GameHost host, Entity e, bool fired, int i)
    {
        e.SetActive(false);
        if (fired) { e.transform.SetParent(pool!, false); e.transform.localPosition = Vector3.Zero; e.transform.localRotation = Quaternion.Identity; }
        host.Step(Frame);
        if (fired)
        {
            e.transform.SetParent(null, true);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f * (i % 5));
            e.transform.SetPositionAndRotation(new Vector3(MathF.Sin(i * 0.1f) * 5f, 0.6f, MathF.Cos(i * 0.1f) * 5f), facing);
        }
        e.SetActive(true);
        host.Step(Frame);
    }

    private static Transform? pool;

    /// <summary>Two frames of a box growing back from nothing after a pickup (a half-second pop, over and over).</summary>
    private static void PopUp(GameHost host, Entity e, int i)
    {
        for (int k = 0; k < 2; k++)
        {
            float s = ((2 * i + k) % 30 + 1) / 30f;
            e.transform.localScale = new Vector3(s, s, s);
            host.Step(Frame);
        }
    }
}
