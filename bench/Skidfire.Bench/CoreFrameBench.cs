using System.Collections;
using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;

namespace Skidfire.Bench;

/// <summary>
/// One headless frame with 1,000 entities whose components step every frame and 1,000 routines
/// waiting on seconds, against a plain loop doing the same arithmetic over 1,000 objects.
/// </summary>
public static class CoreFrameBench
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += 90f * Time.deltaTime;

        public IEnumerator Pulse(WaitForSeconds wait)
        {
            while (true) { angle += 1f; yield return wait; }
        }
    }

    private sealed class Plain
    {
        public float angle;
        public void Step(float dt) => angle += 90f * dt;
    }

    public static void Run()
    {
        // A long warm-up lets the tiered JIT finish optimising the frame loop before we measure.
        const int count = 1000, warmup = 4000, frames = 6000;
        using var folder = new TestFolder("bench-core");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path });
        host.RegisterScene("Bench", _ => { });
        host.LoadScene("Bench");
        var waits = new WaitForSeconds[8];
        for (int i = 0; i < waits.Length; i++) waits[i] = new WaitForSeconds(0.25f + i * 0.1f);
        for (int i = 0; i < count; i++)
        {
            var s = new Entity("spinner" + i).AddComponent<Spinner>();
            s.StartRoutine(s.Pulse(waits[i % waits.Length]));
        }
        for (int i = 0; i < warmup; i++) host.Step(1f / 60f);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double frameUs = sw.Elapsed.TotalMicroseconds / frames;

        var plain = new Plain[count];
        for (int i = 0; i < count; i++) plain[i] = new Plain();
        for (int f = 0; f < warmup; f++) foreach (var p in plain) p.Step(1f / 60f);
        var sw2 = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) foreach (var p in plain) p.Step(1f / 60f);
        sw2.Stop();
        double plainUs = sw2.Elapsed.TotalMicroseconds / frames;

        Console.WriteLine("core-frame: 1,000 updating components + 1,000 routines waiting on seconds");
        Console.WriteLine($"  host frame      {frameUs,8:F2} µs");
        Console.WriteLine($"  plain loop      {plainUs,8:F2} µs   (ratio {frameUs / plainUs:F1}x)");
        Console.WriteLine($"  allocated/frame {bytes / (double)frames,8:F1} B");
    }
}
