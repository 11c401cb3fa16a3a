using System.Diagnostics;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// The whole match held against the physics solver inside it: four cars, every weapon, the computer
/// drivers and the autopilot's hands, and the time the same run spends inside the solver's own step
/// (not the physics layer around it). The first match of the process is the cold one a player gets;
/// then matches repeat until the frame cost settles, and the settled runs are reported as a range.
/// Every goal is printed beside its figure with met / not met.
/// </summary>
public static class WholeMatchBench
{
    private const float Frame = 1f / 60f;
    private const float MatchSeconds = 180f;

    private readonly record struct Run(double wall, double solver, double simulated, int frames, long bytes, double load)
    {
        public double RealTime => simulated / wall;
        public double StepRatio => wall / solver;
        public double BytesPerFrame => bytes / (double)frames;
        public double FrameMicros => wall / frames * 1e6;
    }

    public static void Execute()
    {
        bool cold = Program.benchesRun == 0;
        var first = Match(seed: 4);
        // The tiered JIT keeps promoting the frame loop's methods for a while: warm up until two
        // matches in a row cost the same per frame (within 5 %), at least three and at most eight.
        var warm = new List<double>();
        double last = first.FrameMicros;
        for (int i = 0; i < 8; i++)
        {
            double now = Match(seed: 9).FrameMicros;
            warm.Add(now);
            if (i >= 2 && Math.Abs(now - last) / last < 0.05) break;
            last = now;
        }
        var runs = new Run[3];
        for (int i = 0; i < runs.Length; i++) runs[i] = Match(seed: 4);

        Console.WriteLine($"whole-match: {MatchSeconds:0} s matches headless, 4 cars, all weapons, computer drivers + autopilot, 60 frames/s");
        Console.WriteLine($"  first match of the process{(cold ? "" : " (NOT cold: other benches ran first in this process)")}: load {first.load * 1000:0} ms, " +
            $"{first.RealTime:0}x real time, {first.FrameMicros:0.0} us/frame, {first.StepRatio:0.00}x the solver step, {first.BytesPerFrame:0.0} B/frame");
        Console.WriteLine($"  warm-up: {warm.Count} matches, us/frame {string.Join(" -> ", warm.Select(w => w.ToString("0.0")))}");
        Console.WriteLine($"  settled, {runs.Length} matches: {Range(runs, r => r.FrameMicros, "0.0")} us/frame, solver {Range(runs, r => r.solver / r.frames * 1e6, "0.0")} us/frame");
        double worstRatio = runs.Min(r => r.StepRatio);
        Goal("whole match / time inside the solver step", Range(runs, r => r.StepRatio, "0.00") + "x", "<= 1.3x", worstRatio <= 1.3);
        Goal("real time, warm", Range(runs, r => r.RealTime, "0") + "x", ">= 400x", runs.Min(r => r.RealTime) >= 400);
        Goal("real time, cold first match", $"{first.RealTime:0}x" + (cold ? "" : " (not cold)"), ">= 250x", cold && first.RealTime >= 250);
        Goal("allocated per frame, warm", Range(runs, r => r.BytesPerFrame, "0.0") + " B", "0 B", runs.All(r => r.bytes == 0));
        Goal("allocated per frame, first match", $"{first.BytesPerFrame:0.0} B", "0 B", first.bytes == 0);
    }

    private static string Range(Run[] runs, Func<Run, double> f, string format)
    {
        double lo = runs.Min(f), hi = runs.Max(f);
        return lo.ToString(format) == hi.ToString(format) ? lo.ToString(format) : $"{lo.ToString(format)}-{hi.ToString(format)}";
    }

    private static void Goal(string what, string figure, string goal, bool met) =>
        Console.WriteLine($"  {what}: {figure} (goal {goal}) {(met ? "met" : "NOT MET")}");

    /// <summary>
    /// One match from the end of loading to time-up, countdown included, so the cold match pays for
    /// every path it touches the first time; the solver time is read from the world around the same span.
    /// </summary>
    private static Run Match(int seed)
    {
        var dir = TestFolder.NewPath("bench-whole");
        try
        {
            var load = Stopwatch.StartNew();
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = new Autopilot() });
            TouchPointerBridge.Install(host);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(Frame);
            load.Stop();
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = MatchSeconds;

            var physics = host.Physics;
            double time0 = host.Clock.time;
            long solver0 = physics.solverStepTicks;
            int frames = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            while (!game.GameOver && frames < 60 * 600)
            {
                host.Step(Frame);
                frames++;
            }
            long wall = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double f = Stopwatch.Frequency;
            return new Run(wall / f, (physics.solverStepTicks - solver0) / f, host.Clock.time - time0, frames, bytes, load.Elapsed.TotalSeconds);
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }
}
