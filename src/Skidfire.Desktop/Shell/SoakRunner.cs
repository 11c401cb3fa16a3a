using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Spectre.Console;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// The headless soak: whole matches back to back under the autopilot's hands. One line per match
/// (a progress bar below them on a terminal), then a table of the totals. Exits with
/// <see cref="SoakFailed"/> when any match logged an error or could not be played.
/// </summary>
public static class SoakRunner
{
    public const int SoakFailed = 3;

    /// <summary>Gives a headless host the autopilot's hands (for a plain timed run).</summary>
    public static Autopilot Hands(GameHost host, Difficulty level = Difficulty.Normal)
    {
        var autopilot = new Autopilot { level = level };
        InputState.For(host).source = autopilot;
        TouchPointerBridge.Install(host);
        return autopilot;
    }

    /// <summary>Plays the soak, writing to the process's console.</summary>
    public static int Run(GameHost host, int matches, TextWriter output, CancellationToken cancel, Difficulty level = Difficulty.Normal)
    {
        bool terminal = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected;
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(output),
            Ansi = terminal ? AnsiSupport.Detect : AnsiSupport.No,
            Interactive = terminal ? InteractionSupport.Yes : InteractionSupport.No,
            ColorSystem = terminal ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
        });
        // A file or a pipe gets each match on one line, however long.
        if (!terminal) console.Profile.Width = 400;
        return Run(host, matches, console, terminal, cancel, level: level);
    }

    /// <param name="matchSeconds">When set, each match is cut to this length (tests).</param>
    /// <param name="level">How well the autopilot's hands play.</param>
    public static int Run(GameHost host, int matches, IAnsiConsole console, bool progressBar, CancellationToken cancel, float? matchSeconds = null,
        Difficulty level = Difficulty.Normal)
    {
        var soak = new MatchSoak(host, new Autopilot { level = level }) { matchSeconds = matchSeconds };
        var totals = new SoakTotals();
        if (progressBar)
        {
            console.Progress()
                .AutoClear(true)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("soak", maxValue: matches);
                    PlayAll(soak, matches, totals, console, () => task.Increment(1), cancel);
                });
        }
        else PlayAll(soak, matches, totals, console, null, cancel);
        Report(totals, matches, console);
        return totals.Failed ? SoakFailed : 0;
    }

    private static void PlayAll(MatchSoak soak, int matches, SoakTotals totals, IAnsiConsole console, Action? advanced, CancellationToken cancel)
    {
        for (int i = 1; i <= matches && !cancel.IsCancellationRequested; i++)
        {
            MatchSoak.MatchFigures figures;
            try { figures = soak.PlayOne(i, cancel); }
            catch (InvalidOperationException ex)
            {
                if (cancel.IsCancellationRequested) break;
                totals.Stopped = $"match {i} could not be played: {ex.Message}";
                Log.Error("Soak stopped in match {0}: {1}", i, ex.Message);
                break;
            }
            totals.Add(figures);
            console.WriteLine(figures.ToString());
            foreach (var line in figures.errorLines) console.WriteLine("  error: " + LogText.Printable(line, 300));
            advanced?.Invoke();
        }
        if (cancel.IsCancellationRequested && totals.Stopped is null) totals.Stopped = "stopped by the user";
    }

    private static void Report(SoakTotals t, int asked, IAnsiConsole console)
    {
        var inv = CultureInfo.InvariantCulture;
        var cars = new Table().Title("kills by car").AddColumn("car").AddColumn(new TableColumn("matches").RightAligned())
            .AddColumn(new TableColumn("kills").RightAligned()).AddColumn(new TableColumn("per match").RightAligned());
        foreach (var (model, kills, drives) in t.Models)
            cars.AddRow(Markup.Escape(model), drives.ToString(inv), kills.ToString(inv), (kills / (double)Math.Max(1, drives)).ToString("F2", inv));
        if (t.Matches > 0) console.Write(cars);

        var (low, high) = t.MemorySpread;
        var summary = new Table().Title("soak").AddColumn("figure").AddColumn("value");
        summary.AddRow("matches", $"{t.Matches} of {asked}");
        summary.AddRow("errors", $"{t.Errors} ({t.MatchesWithErrors} matches)");
        summary.AddRow("exceptions", t.Exceptions.ToString(inv));
        summary.AddRow("warnings", t.Warnings.ToString(inv));
        summary.AddRow("wrecks", t.Wrecks.ToString(inv));
        if (t.Matches > 0)
        {
            summary.AddRow("entities beside the cars after each reload",
                t.EntitiesMin == t.EntitiesMax ? $"{t.EntitiesMin}, constant" : $"{t.EntitiesMin} to {t.EntitiesMax}, VARIED");
            summary.AddRow($"memory after each reload, from match {t.MemoryBaselineOf}",
                string.Format(inv, "{0:F1} MB, then {1:F1} to {2:F1} MB ({3:+0.0;-0.0;0.0} % in match {4} to {5:+0.0;-0.0;0.0} % in match {6})",
                    t.MemoryBaseline / 1048576.0, t.MemoryMin / 1048576.0, t.MemoryMax / 1048576.0, low * 100, t.MemoryMinAt, high * 100, t.MemoryMaxAt));
            summary.AddRow("memory grown by the last match",
                string.Format(inv, "{0:F1} MB in match {1} ({2:+0.0;-0.0;0.0} %)", t.MemoryLast / 1048576.0, t.MemoryLastAt, t.MemoryGrowth * 100));
            summary.AddRow("play", string.Format(inv, "{0:F0} s in {1:F1} s wall ({2:F0}x)", t.SimulatedSeconds, t.WallSeconds, t.SimulatedSeconds / Math.Max(t.WallSeconds, 1e-9)));
            // The first matches' speed depends on it: a plain build compiles the game as it plays.
            summary.AddRow("code", Markup.Escape(RuntimeForm.Describe(typeof(SoakRunner).Assembly, typeof(MatchSoak).Assembly)));
        }
        if (t.Stopped is not null) summary.AddRow("stopped", Markup.Escape(t.Stopped));
        console.Write(summary);
        foreach (var kind in t.ErrorKinds) console.WriteLine("error seen: " + LogText.Printable(kind, 300));
        console.WriteLine(t.Failed ? $"soak: FAILED (exit {SoakFailed})" : "soak: passed");
    }
}
