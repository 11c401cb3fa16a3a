using System.Globalization;
using System.Text;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Stats;

/// <summary>
/// Every car of every simulated match as one CSV row, matches in seed order and cars in registration
/// order. Numbers are written with a fixed number of decimals in the invariant culture, so the same
/// matches always give the same bytes.
/// </summary>
public static class SimulationCsv
{
    /// <summary>The weapons that get columns of their own (every kind but None).</summary>
    public static readonly WeaponKind[] Weapons = Enum.GetValues<WeaponKind>().Where(k => k != WeaponKind.None).ToArray();

    /// <summary>The most cars a match can have columns for in the who-targeted-whom block.</summary>
    public const int TargetColumns = 4;

    public static string Header()
    {
        var sb = new StringBuilder("match,seed,car,name,model,player,place,kills,wrecks,damage_dealt,damage_taken,shots,hits,accuracy");
        foreach (var (prefix, _) in WeaponTables)
            foreach (var w in Weapons) sb.Append(',').Append(prefix).Append('_').Append(Column(w));
        sb.Append(",boxes,longest_streak,time_alive,distance,drift_time,wall_hits,still_time,pins_over_3s,longest_still");
        sb.Append(",targeted_seconds,targeted_share,targeting_seconds");
        for (int i = 0; i < TargetColumns; i++) sb.Append(",targeting_car").Append(i + 1);
        sb.Append(",spawn_wrecks");
        return sb.ToString();
    }

    public static void Write(TextWriter output, IReadOnlyList<SimulatedMatch> matches)
    {
        output.Write(Header());
        output.Write('\n');
        var sb = new StringBuilder(1024);
        foreach (var m in matches)
        {
            if (m.Record is not { } record) continue;
            float allTargeted = 0f;
            foreach (var c in record.Cars) allTargeted += c.targetedSeconds;
            foreach (var c in record.Cars)
            {
                sb.Clear();
                sb.Append(m.Number).Append(',').Append(m.Seed).Append(',').Append(c.index + 1).Append(',');
                sb.Append(Text(c.name)).Append(',').Append(Text(c.model)).Append(',').Append(c.isPlayer ? 1 : 0).Append(',');
                sb.Append(c.place).Append(',').Append(c.Kills).Append(',').Append(c.Wrecks).Append(',');
                sb.Append(F(c.DamageDealt)).Append(',').Append(F(c.DamageTaken)).Append(',');
                sb.Append(c.Shots).Append(',').Append(c.Hits).Append(',').Append(F(c.Accuracy, "F4"));
                foreach (var (_, table) in WeaponTables)
                    foreach (var w in Weapons) sb.Append(',').Append(table(c, (int)w));
                sb.Append(',').Append(c.boxes).Append(',').Append(c.longestStreak);
                sb.Append(',').Append(F(c.timeAlive)).Append(',').Append(F(c.distance)).Append(',').Append(F(c.driftTime));
                sb.Append(',').Append(c.wallHits).Append(',').Append(F(c.stillTime)).Append(',').Append(c.pins).Append(',').Append(F(c.longestStill));
                sb.Append(',').Append(F(c.targetedSeconds)).Append(',').Append(F(allTargeted > 0f ? c.targetedSeconds / allTargeted : 0f, "F4"));
                sb.Append(',').Append(F(c.TargetingSeconds));
                for (int i = 0; i < TargetColumns; i++) sb.Append(',').Append(i < c.targeting.Length ? F(c.targeting[i]) : "");
                sb.Append(',').Append(c.spawnWrecks);
                output.Write(sb.ToString());
                output.Write('\n');
            }
        }
    }

    private static readonly (string prefix, Func<CarStats, int, string> value)[] WeaponTables =
    {
        ("kills", (c, w) => c.kills[w].ToString(CultureInfo.InvariantCulture)),
        ("wrecks", (c, w) => c.wrecks[w].ToString(CultureInfo.InvariantCulture)),
        ("damage_dealt", (c, w) => F(c.damageDealt[w])),
        ("damage_taken", (c, w) => F(c.damageTaken[w])),
        ("shots", (c, w) => c.shots[w].ToString(CultureInfo.InvariantCulture)),
        ("hits", (c, w) => c.hits[w].ToString(CultureInfo.InvariantCulture)),
    };

    private static string Column(WeaponKind w) => w.ToString().ToLowerInvariant();

    private static string F(float v, string format = "F2") => v.ToString(format, CultureInfo.InvariantCulture);

    // Names come from the game's own tables, but a comma or quote must never shift the columns.
    private static string Text(string s)
        => s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
