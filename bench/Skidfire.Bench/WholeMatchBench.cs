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
/// Every goal is printed beside its figure with met / not met. "--cars N" fields N cars instead of
/// four (the extra ones computer cars), to show how the frame grows with the field.
/// </summary>
public static class WholeMatchBench
{
    private const float Frame = 1f / 60f;
    private const float MatchSeconds = 180f;

    internal readonly record struct Run(double wall, double solver, double simulated, int frames, long bytes, double load, int cars)
    {
        /// <summary>Processor time of every thread of the process over the match (the compiler's threads and the collector's too).</summary>
        public double cpu { get; init; }
        public Yardstick? bare { get; init; }
        public double RealTime => simulated / wall;
        public double StepRatio => wall / solver;
        public double BytesPerFrame => bytes / (double)frames;
        public double FrameMicros => wall / frames * 1e6;
    }

    /// <summary>The probed match's physics layer (its steps and its queries) and the bare world beside it, in seconds.</summary>
    internal sealed record Yardstick(double layerSteps, double layerQueries, double bareSteps, double bareQueries,
        int steps, int rays, int spheres, int bodies)
    {
        public double Layer => layerSteps + layerQueries;
        public double Bare => bareSteps + bareQueries;
    }

    public static void Execute()
    {
        int cars = Program.cars;
        bool cold = Program.benchesRun == 0;
        var first = Match(seed: 4, cars);
        // The tiered JIT keeps promoting the frame loop's methods for a while: warm up until two
        // matches in a row cost the same per frame (within 5 %), at least three and at most eight.
        var warm = new List<double>();
        double last = first.FrameMicros;
        for (int i = 0; i < 8; i++)
        {
            double now = Match(seed: 9, cars).FrameMicros;
            warm.Add(now);
            if (i >= 2 && Math.Abs(now - last) / last < 0.05) break;
            last = now;
        }
        var runs = new Run[3];
        for (int i = 0; i < runs.Length; i++) runs[i] = Match(seed: 4, cars);
        // The same match once more with the bare world beside it: the mirroring slows this run down,
        // so it gives only the layer-against-bare figures, and the settled runs give the rest.
        var probed = Match(seed: 4, cars, bare: true);

        Console.WriteLine($"whole-match: {MatchSeconds:0} s matches headless, {first.cars} cars, all weapons, computer drivers + autopilot, 60 frames/s");
        Console.WriteLine($"  form: {RuntimeForm.Describe(typeof(GameManager).Assembly)}");
        Console.WriteLine($"  first match of the process{(cold ? "" : " (NOT cold: other benches ran first in this process)")}: load {first.load * 1000:0} ms, " +
            $"{first.RealTime:0}x real time, {first.FrameMicros:0.0} us/frame ({first.cpu / first.frames * 1e6:0.0} us/frame processor time, all threads), {first.StepRatio:0.00}x the solver step, {first.BytesPerFrame:0.0} B/frame");
        Console.WriteLine($"  warm-up: {warm.Count} matches, us/frame {string.Join(" -> ", warm.Select(w => w.ToString("0.0")))}");
        Console.WriteLine($"  settled, {runs.Length} matches: {Range(runs, r => r.FrameMicros, "0.0")} us/frame ({Range(runs, r => r.cpu / r.frames * 1e6, "0.0")} processor time), solver {Range(runs, r => r.solver / r.frames * 1e6, "0.0")} us/frame");
        double worstRatio = runs.Min(r => r.StepRatio);
        Goal("whole match / time inside the solver step", Range(runs, r => r.StepRatio, "0.00") + "x", "<= 1.3x", worstRatio <= 1.3);
        var y = probed.bare!;
        double perFrame(double seconds) => seconds / probed.frames * 1e6;
        Console.WriteLine($"  bare world: the match's {y.bodies} bodies mirrored into a plain solver world, stepped at each of the game's {y.steps} steps, " +
            $"{y.rays / (double)probed.frames:0.0} rays and {y.spheres / (double)probed.frames:0.0} spheres a frame asked of both");
        Console.WriteLine($"    physics layer {perFrame(y.Layer):0.0} us/frame (steps {perFrame(y.layerSteps):0.0}, queries {perFrame(y.layerQueries):0.0}); " +
            $"its solver {perFrame(probed.solver):0.0}; bare world {perFrame(y.Bare):0.0} us/frame (steps {perFrame(y.bareSteps):0.0}, queries {perFrame(y.bareQueries):0.0})");
        Goal("physics layer / the same world bare", $"{y.Layer / y.Bare:0.00}x", "<= 1.5x", y.Layer / y.Bare <= 1.5);
        Console.WriteLine($"  whole match / the same world bare: {Range(runs, r => r.FrameMicros / perFrame(y.Bare), "0.00")}x (settled matches against the bare world's cost a frame)");
        if (first.cars == 4)
        {
            Goal("real time, warm", Range(runs, r => r.RealTime, "0") + "x", ">= 400x", runs.Min(r => r.RealTime) >= 400);
            Goal("real time, cold first match", $"{first.RealTime:0}x" + (cold ? "" : " (not cold)"), ">= 250x", cold && first.RealTime >= 250);
        }
        else if (first.cars == 16) Goal("real time, warm, 16 cars", Range(runs, r => r.RealTime, "0") + "x", ">= 250x", runs.Min(r => r.RealTime) >= 250);
        else Console.WriteLine($"  real time, warm, {first.cars} cars: {Range(runs, r => r.RealTime, "0")}x, first match {first.RealTime:0}x (no goal at this field size)");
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
    internal static Run Match(int seed, int cars, bool bare = false)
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
            int fielded = cars > 4 ? ExtraCars.FillTo(cars) : 4;
            load.Stop();
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = MatchSeconds;

            var physics = host.Physics;
            using var mirror = bare ? new BareMatchWorld(physics, host.Clock.fixedDeltaTime) : null;
            long layer0 = physics.layerStepTicks, queries0 = physics.probedQueryTicks;
            double time0 = host.Clock.time;
            long solver0 = physics.solverStepTicks;
            int frames = 0;
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            while (!game.GameOver && frames < 60 * 600)
            {
                host.Step(Frame);
                frames++;
            }
            long wall = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            double f = Stopwatch.Frequency;
            var run = new Run(wall / f, (physics.solverStepTicks - solver0) / f, host.Clock.time - time0, frames, bytes, load.Elapsed.TotalSeconds, fielded) { cpu = cpu };
            if (mirror is null) return run;
            if (mirror.failure is not null) throw new InvalidOperationException("the bare world could not follow the match", mirror.failure);
            return run with
            {
                bare = new Yardstick((physics.layerStepTicks - layer0) / f, (physics.probedQueryTicks - queries0) / f,
                    mirror.bareStepTicks / f, mirror.bareQueryTicks / f, mirror.steps, mirror.rays, mirror.spheres, mirror.bodies),
            };
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }
}
