using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// Where a running match still allocates. Whole matches with the computer drivers and the autopilot,
/// from the end of loading to time-up (countdown, wrecks and every weapon's first use included): the
/// exact bytes the game thread allocated in each and the frames that allocated, with how much. The
/// first match of the process is the cold one; the frames say when in a warm match a byte is made,
/// and an allocation trace of that moment says where. Routines that pile up outgrow their pools, so
/// the most running at once is printed too. The match is the whole-match bench's (seed 4) first,
/// then three others.
/// </summary>
public static class MatchAllocBench
{
    private const float Frame = 1f / 60f;
    private const int WarmMatches = 3;

    private readonly record struct Spike(int frame, double time, long bytes);

    private sealed record Result(long bytes, int frames, List<Spike> spikes, int mostRoutines)
    {
        public double BytesPerFrame => bytes / (double)frames;
    }

    public static void Execute()
    {
        bool cold = Program.benchesRun == 0;
        var results = new List<Result>();
        for (int m = 0; m <= WarmMatches; m++) results.Add(Match(seed: 4 + m));

        var first = results[0];
        var warm = results.Skip(1).ToList();
        Console.WriteLine($"match-alloc: {results.Count} matches of {first.frames} frames, bytes on the game thread from the end of loading to time-up");
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            Console.WriteLine($"  match {i}{(i == 0 ? (cold ? " (cold)" : " (NOT cold: other benches ran first)") : "")}: {r.bytes} B, {r.BytesPerFrame:0.00} B/frame, " +
                $"{r.spikes.Count} frames allocated, at most {r.mostRoutines} routines running at once");
        }
        for (int i = 1; i < results.Count; i++)
        {
            Console.WriteLine($"  match {i}'s largest allocating frames (frame, game time, bytes):");
            foreach (var s in results[i].spikes.OrderByDescending(s => s.bytes).Take(i == results.Count - 1 ? 25 : 5))
                Console.WriteLine($"    frame {s.frame,6}  t={s.time,7:0.00} s  {s.bytes,7} B");
        }
        Goal("allocated per frame, warm", string.Join(", ", warm.Select(r => r.BytesPerFrame.ToString("0.00"))) + " B", warm.All(r => r.bytes == 0));
        Goal("allocated per frame, first match", $"{first.BytesPerFrame:0.00} B" + (cold ? "" : " (not cold)"), cold && first.bytes == 0);
    }

    private static void Goal(string what, string figure, bool met) =>
        Console.WriteLine($"  {what}: {figure} (goal 0 B) {(met ? "met" : "NOT MET")}");

    private static Result Match(int seed)
    {
        var dir = TestFolder.NewPath("bench-alloc");
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = new Autopilot() });
            TouchPointerBridge.Install(host);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(Frame);
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = 180f;
            var spikes = new List<Spike>(4096);
            long total = 0;
            int n = 0, mostRoutines = 0;
            while (!game.GameOver && n < 60 * 600)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                n++;
                mostRoutines = Math.Max(mostRoutines, host.RunningRoutineCount);
                if (made == 0) continue;
                total += made;
                if (spikes.Count < spikes.Capacity) spikes.Add(new Spike(n, host.Clock.time, made));
            }
            return new Result(total, n, spikes, mostRoutines);
        }
        finally { TestFolder.Delete(dir); }
    }
}
