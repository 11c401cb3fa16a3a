/*
 * Turns the --press text into a list of frame and key pairs and stores it in
 * DesktopOptions.Presses. Add registers the option with Parse as its parser, Validate refuses it
 * together with --headless, and Apply leaves the options untouched when it was not given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Skidfire.Engine.Input;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// --press FRAME:KEY,...: presses keys (or gamepad buttons) at given frames of a window run, so a
/// screenshot can show a menu or a panel that only a key opens (the pause menu, the options screen).
/// </summary>
public sealed class PressCommandLine
{
    private readonly Option<IReadOnlyList<(int frame, KeyCode key)>?> press;

    private PressCommandLine(Option<IReadOnlyList<(int frame, KeyCode key)>?> press) { this.press = press; }

    public static PressCommandLine Add(RootCommand root)
    {
        var press = new Option<IReadOnlyList<(int frame, KeyCode key)>?>("--press")
        {
            Description = "Press keys at frames of the window run, e.g. 60:Escape,70:DownArrow,80:Return (key names as in the game's KeyCode)",
            HelpName = "FRAME:KEY,...",
            CustomParser = Parse,
        };
        root.Options.Add(press);
        return new PressCommandLine(press);
    }

    public DesktopOptions Apply(ParseResult r, DesktopOptions options)
        => r.GetValue(press) is { } presses ? options with { Presses = presses } : options;

    public void Validate(CommandResult r, Option<bool> headless)
    {
        if (r.GetResult(press) is not null && r.GetValue(headless)) r.AddError("--press needs a window and cannot be used with --headless.");
    }

    /// <summary>
    /// One bad pair refuses the whole list. Pairs stay in the order typed, neither sorted nor
    /// checked for duplicates, and empty entries are dropped, so "60:Escape,,70:Return" gives two
    /// pairs and "," an empty list.
    /// </summary>
    private static IReadOnlyList<(int, KeyCode)>? Parse(ArgumentResult r)
    {
        if (r.Tokens.Count != 1) { r.AddError("--press needs a value."); return null; }
        var list = new List<(int, KeyCode)>();
        foreach (var part in r.Tokens[0].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(':');
            // NumberStyles.None takes digits only, so "-5:Escape" and "+5:Escape" fail, as does a
            // frame too large for an int. Enum.TryParse also accepts numbers that name no member,
            // which is why IsDefined is asked as well.
            if (bits.Length != 2 || !int.TryParse(bits[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
                || !Enum.TryParse<KeyCode>(bits[1], ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
            {
                r.AddError($"--press expects FRAME:KEY pairs such as 60:Escape, not '{part}'.");
                return null;
            }
            list.Add((frame, key));
        }
        return list;
    }
}
