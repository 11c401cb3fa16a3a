/*
 * Runs a batch of seeded matches through SimulationRun and reports on them. Run settles the
 * defaults, then hands the work to WithProgressBar on a live terminal or to WithLines elsewhere;
 * both return the played matches. It summarises these, prints the table and the speed, and writes
 * the report files if a folder was given. The exit code then tells whether each requested match
 * was played without failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Skidfire.Game.AI;
using Skidfire.Game.Stats;
using Skidfire.Report;
using Spectre.Console;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// --simulate N: N seeded matches on every core, a progress bar on a terminal, then the table; with
/// --report DIR also the CSV of every car of every match, the table as text and the charts. The report
/// depends only on the seeds, never on the number of threads or the machine's speed.
/// </summary>
public static class SimulateRunner
{
    public const int FirstSeedDefault = 1;
    public const string CsvName = "matches.csv";
    public const string TableName = "summary.txt";

    /// <summary>
    /// Returns 0, SoakFailed, or RuntimeFailure when the report cannot be written. A non-null
    /// terminal forces the progress bar on or off instead of detecting a console.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error, CancellationToken cancel, bool? terminal = null)
    {
        int count = options.Simulate ?? 0;
        int workers = Math.Max(1, options.Workers ?? Environment.ProcessorCount);
        int firstSeed = options.Seed ?? FirstSeedDefault;
        // The GUID gives each run a scratch folder of its own, so simulations running side by side
        // do not share files.
        string scratch = Path.Combine(Path.GetTempPath(), "skidfire-simulate-" + Guid.NewGuid().ToString("N"));
        // The bar is drawn through AnsiConsole, not through output, so it is used only when output
        // is the console itself and is not redirected.
        bool live = terminal ?? (!Console.IsOutputRedirected && ReferenceEquals(output, Console.Out));

        var watch = Stopwatch.StartNew();
        SimulatedMatch[] matches;
        var levels = new MatchSimulation.Levels(options.Difficulty ?? Difficulty.Normal, options.AutopilotLevel);
        output.WriteLine($"simulate: computer drivers at {levels.rivals}, the autopilot at {levels.autopilot}");
        try { matches = live ? WithProgressBar(count, firstSeed, workers, scratch, options.MatchSeconds, levels, cancel) : WithLines(count, firstSeed, workers, scratch, options.MatchSeconds, levels, output, cancel); }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        watch.Stop();

        var summary = SimulationSummary.Of(matches);
        string table = SimulationTable.Render(summary);
        output.Write(table);
        double wall = watch.Elapsed.TotalSeconds;
        // For example, 200 matches in 50 s on 8 threads print 4.00 matches/s and 0.500 per thread.
        // The floor of 1e-9 avoids a division by zero.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "simulate: {0} matches on {1} threads in {2:F1} s wall: {3:F2} matches/s, {4:F3} matches/s per thread",
            summary.Matches, workers, wall, summary.Matches / Math.Max(wall, 1e-9), summary.Matches / Math.Max(wall, 1e-9) / workers));

        if (options.ReportDirectory is { } folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
                // UTF8Encoding(false) writes no byte order mark. The using statement closes the
                // CSV before the table and charts are written.
                using (var csv = new StreamWriter(Path.Combine(folder, CsvName), false, new UTF8Encoding(false)))
                    SimulationCsv.Write(csv, matches);
                File.WriteAllText(Path.Combine(folder, TableName), table, new UTF8Encoding(false));
                var charts = SimulationCharts.Write(summary, folder, FontFile());
                output.WriteLine($"simulate: report in {Path.GetFullPath(folder)}: {CsvName}, {TableName} and {charts.Count} charts");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"skidfire: could not write the report into {folder}: {ex.Message}");
                return Program.RuntimeFailure;
            }
        }
        // A cancelled run still reaches this point with the matches it finished, and says how many
        // instead of listing failures.
        if (cancel.IsCancellationRequested)
            error.WriteLine($"skidfire: simulate: stopped after {summary.Matches} of {count} matches; the report covers those");
        else
            foreach (var f in summary.Failures) error.WriteLine("skidfire: simulate: " + f);
        // Both conditions matter: a run stopped early may have no failed match and still must not
        // return 0.
        return summary.Failed == 0 && summary.Matches == count ? 0 : SoakRunner.SoakFailed;
    }

    private static SimulatedMatch[] WithLines(int count, int firstSeed, int workers, string scratch, int? seconds, MatchSimulation.Levels levels, TextWriter output, CancellationToken cancel)
    {
        // Gives about ten progress lines: 50 matches print at 5, 10 and so on, and fewer than 20
        // print after each match because the step is at least 1.
        int done = 0, step = Math.Max(1, count / 10);
        object gate = new();
        return SimulationRun.Run(count, firstSeed, workers, scratch, _ =>
        {
            // The callback may run on several workers at once. Interlocked.Increment gives each
            // finished match its own number, so no progress line is skipped or printed twice; the
            // lock keeps writes to output apart, though not necessarily in numeric order.
            int n = Interlocked.Increment(ref done);
            if (n % step != 0 && n != count) return;
            lock (gate) output.WriteLine($"simulate: {n}/{count} matches played");
        }, seconds, cancel, levels);
    }

    private static SimulatedMatch[] WithProgressBar(int count, int firstSeed, int workers, string scratch, int? seconds, MatchSimulation.Levels levels, CancellationToken cancel)
    {
        // Assigned inside the callback, since this form of Start returns nothing; Start returns
        // only after the callback has ended, so the array is filled by then.
        SimulatedMatch[] result = Array.Empty<SimulatedMatch>();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{count} matches on {workers} threads", maxValue: count);
                result = SimulationRun.Run(count, firstSeed, workers, scratch, _ => task.Increment(1), seconds, cancel, levels);
            });
        return result;
    }

    // The game's own font, so the charts' text is drawn the same on every machine.
    private static string? FontFile()
    {
        // Looked up beside the program, not in the current folder. When the font is missing, null
        // goes to SimulationCharts.Write and the choice is left to it.
        string path = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
        return File.Exists(path) ? path : null;
    }
}
