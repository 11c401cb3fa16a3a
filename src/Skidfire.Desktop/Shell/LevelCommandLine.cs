/*
 * Adds two level options to the root command and carries their values into DesktopOptions. Add
 * creates both options, and the instance it returns keeps them because Validate and Apply look
 * results up by option object. Parse turns the text into a Difficulty while the command line is
 * read. Validate then refuses either option outside a simulated or autoplayed run, and Apply
 * copies the values over.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Skidfire.Game.AI;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// The levels of an autoplayed run: --difficulty LEVEL for the computer drivers and --autopilot-level
/// LEVEL for the hands in the player's car (easy, normal, hard or expert; normal when not given).
/// </summary>
public sealed class LevelCommandLine
{
    private readonly Option<Difficulty?> rivals;
    private readonly Option<Difficulty?> autopilot;

    private LevelCommandLine(Option<Difficulty?> rivals, Option<Difficulty?> autopilot)
    {
        this.rivals = rivals;
        this.autopilot = autopilot;
    }

    public static LevelCommandLine Add(RootCommand root)
    {
        var rivals = new Option<Difficulty?>("--difficulty")
        {
            Description = "With --simulate or --headless --autoplay: the computer drivers play at LEVEL (easy, normal, hard, expert); the soak saves it in its data folder",
            HelpName = "LEVEL",
            CustomParser = r => Parse(r, "--difficulty"),
        };
        var autopilot = new Option<Difficulty?>("--autopilot-level")
        {
            Description = "With --simulate or --autoplay: the autopilot's hands play at LEVEL (easy, normal, hard, expert)",
            HelpName = "LEVEL",
            CustomParser = r => Parse(r, "--autopilot-level"),
        };
        root.Options.Add(rivals);
        root.Options.Add(autopilot);
        return new LevelCommandLine(rivals, autopilot);
    }

    /// <summary>
    /// Returning null alone would look like an option that was not given, so each failing path also
    /// records an error on the result.
    /// </summary>
    private static Difficulty? Parse(ArgumentResult r, string name)
    {
        if (r.Tokens.Count != 1)
        {
            r.AddError($"{name} needs a value.");
            return null;
        }
        string text = r.Tokens[0].Value;
        // Comparing names, not using Enum.TryParse, keeps numbers out: "HARD" gives Hard, while
        // "2" falls through to the error.
        foreach (var level in Enum.GetValues<Difficulty>())
            if (string.Equals(text, level.ToString(), StringComparison.OrdinalIgnoreCase)) return level;
        r.AddError($"{name} expects easy, normal, hard or expert, not '{text}'.");
        return null;
    }

    public void Validate(CommandResult r, bool simulating, bool autoplay)
    {
        if (simulating || autoplay) return;
        if (r.GetResult(rivals) is not null) r.AddError("--difficulty needs --simulate or --autoplay.");
        if (r.GetResult(autopilot) is not null) r.AddError("--autopilot-level needs --simulate or --autoplay.");
    }

    /// <summary>
    /// An absent --difficulty stays null, so later code can tell it from an explicit normal;
    /// SimulateRunner falls back to Normal itself. The autopilot's level is settled here.
    /// </summary>
    public DesktopOptions Apply(ParseResult r, DesktopOptions options) => options with
    {
        Difficulty = r.GetValue(rivals),
        AutopilotLevel = r.GetValue(autopilot) ?? Game.AI.Difficulty.Normal,
    };
}
