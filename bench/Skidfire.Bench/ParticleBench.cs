using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;

namespace Skidfire.Bench;

/// <summary>
/// 50 particle effects simulated every frame (looping smoke with size and colour over life, gravity
/// and drag, plus bursting blasts that finish and are replayed from their callback), beside an empty
/// host frame. Reports the cost and the bytes allocated per frame after warm-up.
/// </summary>
public static class ParticleBench
{
    public static void Run()
    {
        const int effects = 50, warmup = 600, frames = 3000;
        var empty = Measure(0, warmup, frames, out long emptyBytes, out _);
        var full = Measure(effects, warmup, frames, out long bytes, out int particles);
        Console.WriteLine($"particles: {effects} effects, {particles} live particles at the end");
        Console.WriteLine($"  frame with effects  {full:0.0} us   (empty host frame {empty:0.0} us, simulation {full - empty:0.0} us = {(full - empty) / effects:0.00} us per effect)");
        Console.WriteLine($"  allocated per frame {bytes / (double)frames:0.##} bytes ({bytes} over {frames} frames after {warmup} warm-up frames; the empty host: {emptyBytes})");
    }

    private static double Measure(int effects, int warmup, int frames, out long bytes, out int particles)
    {
        using var folder = new TestFolder("bench-particles");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path });
        var systems = new List<ParticleSystem>();
        host.RegisterScene("Bench", _ =>
        {
            for (int i = 0; i < effects; i++)
            {
                var e = new Entity("fx" + i);
                e.transform.position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
                e.transform.rotation = Mathx.Euler(-90f, 0f, 0f);
                bool blast = i % 5 == 0;
                systems.Add(e.AddComponent<ParticleSystem>(p =>
                {
                    p.main.startLifetime = new MinMaxFloat(0.8f, 1.6f);
                    p.main.startSpeed = new MinMaxFloat(1f, 3f);
                    p.main.startSize = new MinMaxFloat(0.3f, 0.6f);
                    p.main.gravityModifier = -0.1f;
                    p.main.drag = 0.5f;
                    p.main.simulationSpace = ParticleSystemSimulationSpace.World;
                    p.sizeOverLifetime.enabled = true;
                    p.sizeOverLifetime.size = ParticleCurve.Linear(0.5f, 2f);
                    p.colorOverLifetime.enabled = true;
                    p.colorOverLifetime.color = new Gradient((0f, Color.Hex("#FFF3B0")), (0.4f, Color.Hex("#FF8C2A")), (1f, Color.Hex("#3A3A3A").WithAlpha(0f)));
                    if (blast)
                    {
                        p.main.loop = false;
                        p.main.duration = 0.5f;
                        p.emission.rateOverTime = 0f;
                        p.emission.AddBurst(new ParticleBurst(0f, 40));
                        p.shape.shapeType = ParticleSystemShapeType.Sphere;
                        p.shape.radius = 0.5f;
                        p.onFinished += static fx => fx.Play();
                    }
                    else
                    {
                        p.emission.rateOverTime = 25f;
                        p.shape.angle = 15f;
                        p.shape.radius = 0.2f;
                    }
                }));
            }
        });
        host.LoadScene("Bench");
        for (int f = 0; f < warmup; f++) Frame(host, systems, f);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(host, systems, warmup + f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        particles = 0;
        foreach (var s in systems) particles += s.particleCount;
        return sw.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>Emitters drive in circles, as smoke on a car does, so world-space emission spreads along a path.</summary>
    private static void Frame(GameHost host, List<ParticleSystem> systems, int frame)
    {
        float a = frame / 60f;
        for (int i = 0; i < systems.Count; i++)
        {
            var t = systems[i].transform;
            t.position = new Vector3(i % 10 * 3f + MathF.Cos(a + i) * 2f, 0f, i / 10 * 3f + MathF.Sin(a + i) * 2f);
        }
        host.Step(1f / 60f);
    }
}
