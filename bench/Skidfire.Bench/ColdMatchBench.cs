using System.Diagnostics;
using System.Globalization;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// The first match of a cold process, the one a player gets after starting the game: several fresh
/// processes of this same executable each play one match (the whole-match benchmark's seed and
/// field) straight after start and report it, and the range is held against the goal. A figure is
/// only worth what its build is, so the line names the form that ran: precompiled (as a published game
/// ships) or compiled at run time (as a plain build runs), and the runtime's tiering switches.
/// </summary>
public static class ColdMatchBench
{
    /// <summary>The hidden benchmark name a child process is started with.</summary>
    public const string ChildName = "cold-match-child";

    private const string ChildTag = "cold-match-child:";

    /// <summary>Fresh processes to run ("--runs N").</summary>
    public static int runs { get; set; } = 5;

    public static void Execute()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the benchmark cannot find its own executable");
        var figures = new List<(double realTime, double frameMicros, double load, double cpuMicros)>();
        double loadAverage0 = LoadAverage();
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started as "dotnet Skidfire.Bench.dll", the child needs the same dll argument first.
            if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(ColdMatchBench).Assembly.Location);
            start.ArgumentList.Add("--cars");
            start.ArgumentList.Add(Program.cars.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(ChildName);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("a child benchmark could not be started");
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ChildTag, StringComparison.Ordinal));
            if (child.ExitCode != 0 || line is null)
                throw new InvalidOperationException($"child run {i + 1} failed (exit {child.ExitCode}): {output.Trim()}");
            var parts = line[ChildTag.Length..].Trim().Split(' ');
            double value(int k) => double.Parse(parts[k], CultureInfo.InvariantCulture);
            figures.Add((value(0), value(1), value(2), value(3)));
        }
        Console.WriteLine($"cold-match: {runs} fresh processes, each one {Program.cars}-car match straight after start (load average {loadAverage0:0.0} -> {LoadAverage():0.0})");
        Console.WriteLine($"  form: {RuntimeForm.Describe(typeof(GameManager).Assembly)}");
        Console.WriteLine($"  first match: {Range(figures.Select(f => f.realTime), "0")}x real time, {Range(figures.Select(f => f.frameMicros), "0.0")} us/frame, " +
            $"loading {Range(figures.Select(f => f.load * 1000), "0")} ms");
        // Processor time moves far less with the machine's load than wall time: it shows what the form costs.
        Console.WriteLine($"  processor time over the match, all threads: {Range(figures.Select(f => f.cpuMicros), "0.0")} us/frame");
        Console.WriteLine($"  each: {string.Join(", ", figures.Select(f => f.realTime.ToString("0", CultureInfo.InvariantCulture) + "x"))}");
        if (Program.cars == 4)
        {
            bool met = figures.Min(f => f.realTime) >= 250;
            Console.WriteLine($"  real time, cold first match: {Range(figures.Select(f => f.realTime), "0")}x (goal >= 250x, every run) {(met ? "met" : "NOT MET")}");
        }
    }

    /// <summary>The child's side: one match, one line for the parent to read.</summary>
    public static void ExecuteChild()
    {
        var run = WholeMatchBench.Match(seed: 4, Program.cars);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ChildTag} {run.RealTime:0.0} {run.FrameMicros:0.00} {run.load:0.000} {run.cpu / run.frames * 1e6:0.00}"));
    }

    private static string Range(IEnumerable<double> values, string format)
    {
        var all = values.ToArray();
        string lo = all.Min().ToString(format, CultureInfo.InvariantCulture), hi = all.Max().ToString(format, CultureInfo.InvariantCulture);
        return lo == hi ? lo : $"{lo}-{hi}";
    }

    /// <summary>The one-minute load average, where the system tells it (Linux), else NaN.</summary>
    internal static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
    }
}
