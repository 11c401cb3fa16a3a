/*
 * Renders a SimulationSummary as plain text: a headline, a grid of models, a grid of weapons and
 * three lines of totals. Cells are turned into strings first, because Grid must know the widest
 * cell of each column before it writes anything. Numbers use the invariant culture and lines end
 * in a bare newline, so the text does not vary with the machine's settings.
 */
using System.Globalization;
using System.Text;

namespace Skidfire.Game.Stats;

/// <summary>The simulation's figures as fixed-width text tables: by car model, by weapon, and a closing block of totals.</summary>
public static class SimulationTable
{
    public static string Render(SimulationSummary s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var sb = new StringBuilder();
        // Only the number of failures is printed; their messages stay in the summary's Failures.
        sb.Append(Invariant($"{s.Matches} matches played")).Append(s.Failed > 0 ? Invariant($", {s.Failed} failed") : "").Append('\n');
        sb.Append('\n');

        // Row 0 is the heading, and each later row must list its cells in the same order and
        // number.
        var models = new List<string[]>
        {
            new[] { "model", "cars", "kills", "wrecks", "kills/m", "wrecks/m", "kill share", "ai kill share", "targeted", "still s/m", "pins>3s", "longest still", "spawn wrecks", "player m", "wins", "podiums" },
        };
        foreach (var m in s.Models)
            models.Add(new[]
            {
                m.Model, N(m.Cars), N(m.Kills), N(m.Wrecks), F(m.KillsPerMatch, 2), F(m.WrecksPerMatch, 2), P(s.KillShare(m)),
                P(s.ComputerKillShare(m)), P(s.TargetedShare(m)), F(m.StillPerMatch, 1), N(m.Pins), F(m.LongestStill, 1) + " s",
                N(m.SpawnWrecks), N(m.PlayerMatches), P(m.PlayerWinRate), P(m.PlayerPodiumRate),
            });
        Grid(sb, models);
        sb.Append('\n');

        var weapons = new List<string[]> { new[] { "weapon", "kills", "kill share", "wrecks", "shots", "hits", "hit rate" } };
        foreach (var w in s.Weapons)
            weapons.Add(new[] { w.Weapon.ToString(), N(w.Kills), P(s.KillShare(w)), N(w.Wrecks), N(w.Shots), N(w.Hits), P(w.HitRate) });
        Grid(sb, weapons);
        sb.Append('\n');

        sb.Append(Invariant($"player: wins {P(s.PlayerWinRate)}, podiums {P(s.PlayerPodiumRate)}, share of being targeted {P(s.PlayerTargetedShare)}\n"));
        // The limit here follows PinSeconds, but the "pins>3s" heading is fixed text and has to be
        // changed along with it.
        sb.Append(Invariant($"pins longer than {MatchStats.PinSeconds:0} s: {s.Pins} ({s.ComputerPins} by computer cars), longest still {s.LongestStill:F1} s\n"));
        // The rate is capped while the counts beside it are not, so 5 hits from 4 shots read 100.0
        // % (5/4).
        sb.Append(Invariant($"wrecks {s.Wrecks}, spawn wrecks {s.SpawnWrecks}; homing missile hit rate {P(s.Homing.HitRate)} ({s.Homing.Hits}/{s.Homing.Shots})\n"));
        return sb.ToString();
    }

    /// <summary>
    /// Takes the column count from the heading: a shorter row would throw, and extra cells in a
    /// longer one would be left out.
    /// </summary>
    private static void Grid(StringBuilder sb, List<string[]> rows)
    {
        int columns = rows[0].Length;
        var widths = new int[columns];
        foreach (var row in rows)
            for (int c = 0; c < columns; c++) widths[c] = Math.Max(widths[c], row[c].Length);
        for (int r = 0; r < rows.Count; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                if (c > 0) sb.Append("  ");
                // Names on the left, numbers on the right.
                if (c == 0) sb.Append(rows[r][c].PadRight(widths[c]));
                else sb.Append(rows[r][c].PadLeft(widths[c]));
            }
            sb.Append('\n');
            if (r == 0)
            {
                for (int c = 0; c < columns; c++) sb.Append(c > 0 ? "  " : "").Append(new string('-', widths[c]));
                sb.Append('\n');
            }
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen here; a plain
    /// string parameter would arrive already formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v, int decimals) => v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    /// <summary>
    /// Expects a fraction, not a percentage: 0.256 becomes "25.6 %".
    /// </summary>
    private static string P(float share) => (share * 100f).ToString("F1", CultureInfo.InvariantCulture) + " %";
}
