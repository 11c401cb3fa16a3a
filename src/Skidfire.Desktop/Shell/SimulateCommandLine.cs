/*
 * Declares the four options of a simulated run and moves their values into DesktopOptions. Add
 * registers them and returns the instance that holds them, Validate checks which options may stand
 * together, and Apply fills in the settings that SimulateRunner later reads. The presence of
 * --simulate decides both steps: without it the other three are errors and Apply changes nothing.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Skidfire.Desktop.Shell;

/// <summary>The simulation's options: --simulate N, --report DIR, --workers N and --match-seconds N.</summary>
public sealed class SimulateCommandLine
{
    private readonly Option<int?> simulate;
    private readonly Option<string?> report;
    private readonly Option<int?> workers;
    private readonly Option<int?> matchSeconds;

    private SimulateCommandLine(Option<int?> simulate, Option<string?> report, Option<int?> workers, Option<int?> matchSeconds)
    {
        this.simulate = simulate;
        this.report = report;
        this.workers = workers;
        this.matchSeconds = matchSeconds;
    }

    /// <summary>
    /// The caller supplies the parsers for counts and folders. parseCount also receives the
    /// option's name, which lets one function serve three options.
    /// </summary>
    public static SimulateCommandLine Add(RootCommand root, Func<ArgumentResult, string, int?> parseCount, Func<ArgumentResult, string?> parseFolder)
    {
        var simulate = new Option<int?>("--simulate")
        {
            Description = "Play N seeded matches with the autopilot in the player's car, on every core, and print a table (no window)",
            HelpName = "N",
            CustomParser = r => parseCount(r, "--simulate"),
        };
        var report = new Option<string?>("--report")
        {
            Description = "With --simulate: write a CSV of every car of every match and PNG charts into DIR",
            HelpName = "DIR",
            CustomParser = r => parseFolder(r),
        };
        var workers = new Option<int?>("--workers")
        {
            Description = "With --simulate: play on N threads (default: one per core); the report is the same for any N",
            HelpName = "N",
            CustomParser = r => parseCount(r, "--workers"),
        };
        var matchSeconds = new Option<int?>("--match-seconds")
        {
            Description = "With --simulate: matches of N seconds instead of the game's own length (quick looks)",
            HelpName = "N",
            CustomParser = r => parseCount(r, "--match-seconds"),
        };
        root.Options.Add(simulate);
        root.Options.Add(report);
        root.Options.Add(workers);
        root.Options.Add(matchSeconds);
        return new SimulateCommandLine(simulate, report, workers, matchSeconds);
    }

    public Option SimulateOption => simulate;

    /// <summary>
    /// Without --simulate, its dependent options are refused and the conflict list is not looked
    /// at. With it, each option of notWithSimulate that was given adds its own error. That list
    /// must not contain SimulateOption, or --simulate would conflict with itself.
    /// </summary>
    public void Validate(CommandResult r, Option[] notWithSimulate)
    {
        // Asks whether the option was given, not what its value is, so the check does not depend
        // on the number.
        bool simulating = r.GetResult(simulate) is not null;
        if (!simulating)
        {
            if (r.GetResult(report) is not null) r.AddError("--report needs --simulate.");
            if (r.GetResult(workers) is not null) r.AddError("--workers needs --simulate.");
            if (r.GetResult(matchSeconds) is not null) r.AddError("--match-seconds needs --simulate.");
            return;
        }
        foreach (var other in notWithSimulate)
            if (r.GetResult(other) is not null) r.AddError($"--simulate cannot be used with {other.Name}.");
    }

    /// <summary>
    /// A simulation opens no window, so Headless is switched on here without the user asking for
    /// it. The other three may stay null: SimulateRunner then uses one thread per processor and
    /// writes no report, and passes the null match length on to SimulationRun.
    /// </summary>
    public DesktopOptions Apply(ParseResult r, DesktopOptions options) => r.GetValue(simulate) is int n
        ? options with { Simulate = n, ReportDirectory = r.GetValue(report), Workers = r.GetValue(workers), MatchSeconds = r.GetValue(matchSeconds), Headless = true }
        : options;
}
