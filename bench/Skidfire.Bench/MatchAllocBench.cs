using System.Diagnostics.Tracing;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// Where a running match still allocates: the runtime's allocation samples (one about every 100 KB)
/// tallied by type over several whole matches with the computer drivers and the autopilot, from the
/// end of the countdown to time-up. Types, not call sites, but they point at the code quickly.
/// </summary>
public static class MatchAllocBench
{
    private const float Frame = 1f / 60f;

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> bytesByType = new();
        public volatile bool on;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
            lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    public static void Execute()
    {
        using var sampler = new Sampler();
        long total = 0, frames = 0;
        for (int m = 0; m < 12; m++)
        {
            var dir = TestFolder.NewPath("bench-alloc");
            try
            {
                using var host = new GameHost(new GameHostOptions { Seed = 4 + m, DataDirectory = dir, InputSource = new Autopilot() });
                TouchPointerBridge.Install(host);
                GameScenes.RegisterAll(host);
                host.LoadScene(ArenaScene.Name);
                host.Step(Frame);
                var game = GameManager.Instance!;
                game.matchTime = game.timeRemaining = 180f;
                host.RunUntil(() => game.hasStarted, 5f);
                for (int i = 0; i < 60 * 4; i++) host.Step(Frame);
                sampler.on = m > 0; // the first match warms the program up
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int n = 0;
                while (!game.GameOver && n < 60 * 600) { host.Step(Frame); n++; }
                if (m > 0) { total += GC.GetAllocatedBytesForCurrentThread() - b0; frames += n; }
                sampler.on = false;
            }
            finally { TestFolder.Delete(dir); }
        }
        Thread.Sleep(500); // the samples arrive on the runtime's own thread
        Console.WriteLine($"match-alloc: {total / (double)frames:0.0} B/frame over {frames} frames of 11 matches; sampled by type:");
        lock (sampler.bytesByType)
            foreach (var (type, bytes) in sampler.bytesByType.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {bytes / 1024.0,9:0} KB  {type}");
    }
}
