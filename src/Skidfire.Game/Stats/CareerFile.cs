using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using Skidfire.Engine;

namespace Skidfire.Game.Stats;

/// <summary>
/// The career file's format: one JSON object with a version number, the totals, two tables by name
/// and the recent kills. Keys are written in a fixed order, so the same totals give the same bytes.
/// </summary>
public static class CareerFile
{
    public const string FileName = "career.json";
    /// <summary>The format this game writes; a file of a later version is kept aside, never rewritten.</summary>
    public const int Version = 1;

    public enum Outcome { Read, Damaged, Newer }

    /// <summary>
    /// Reads a career. A file that is not valid text (bad UTF-8, a lone surrogate), not a JSON object
    /// or has no version is <see cref="Outcome.Damaged"/>, one of a later version
    /// <see cref="Outcome.Newer"/>; <paramref name="why"/> says what is wrong. Each figure is judged
    /// on its own: one that is not a count is left out (listed in <paramref name="dropped"/>, a
    /// table or list entry alone) and every other figure is kept.
    /// </summary>
    public static Outcome TryParse(ReadOnlySpan<byte> bytes, CareerTotals into, List<string> dropped, out string why)
    {
        why = "";
        dropped.Clear();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes)) return Damaged("not valid UTF-8 text", out why);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray()); }
        catch (JsonException ex)
        {
            why = "not valid JSON: " + ex.Message;
            return Outcome.Damaged;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Damaged("it is not a JSON object", out why);
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1)
                return Damaged("it has no version number", out why);
            if (version > Version)
            {
                why = $"version {version}, newer than this game's {Version}";
                return Outcome.Newer;
            }
            try
            {
                into.matches = Count(root, "matches", dropped);
                into.podiums = Count(root, "podiums", dropped);
                into.wins = Count(root, "wins", dropped);
                into.kills = Count(root, "kills", dropped);
                into.wrecks = Count(root, "wrecks", dropped);
                into.bestStreak = Count(root, "bestStreak", dropped);
                into.coins = Count(root, "coins", dropped);
                Table(root, "killsByWeapon", into.killsByWeapon, dropped);
                Table(root, "matchesByCar", into.matchesByCar, dropped);
                Recent(root, into.recentKills, dropped);
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate is valid JSON but no text: nothing it names can be trusted.
                into.killsByWeapon.Clear();
                into.matchesByCar.Clear();
                dropped.Clear();
                return Damaged("an entry holds a broken character escape (a lone surrogate)", out why);
            }
            // Figures that contradict each other: the one that cannot be right goes.
            if (into.podiums > into.matches)
            {
                dropped.Add($"\"podiums\" = {into.podiums}: more than the {into.matches} matches");
                into.podiums = 0;
            }
            if (into.wins > into.podiums)
            {
                dropped.Add($"\"wins\" = {into.wins}: more than the {into.podiums} podiums");
                into.wins = 0;
            }
        }
        return Outcome.Read;
    }

    public static byte[] Serialize(CareerTotals career)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("matches", career.matches);
            w.WriteNumber("podiums", career.podiums);
            w.WriteNumber("wins", career.wins);
            w.WriteNumber("kills", career.kills);
            w.WriteNumber("wrecks", career.wrecks);
            w.WriteNumber("bestStreak", career.bestStreak);
            w.WriteNumber("coins", career.coins);
            WriteTable(w, "killsByWeapon", career.killsByWeapon);
            WriteTable(w, "matchesByCar", career.matchesByCar);
            w.WriteStartArray("recentKills");
            foreach (int k in career.recentKills) w.WriteNumberValue(k);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static Outcome Damaged(string reason, out string why)
    {
        why = reason;
        return Outcome.Damaged;
    }

    private static int Count(JsonElement root, string name, List<string> dropped)
    {
        if (!root.TryGetProperty(name, out var v)) return 0;
        if (IsCount(v, out int n)) return n;
        dropped.Add(Entry(name, v));
        return 0;
    }

    private static bool IsCount(JsonElement v, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && n >= 0;
    }

    // What the file holds goes to the log and the console: control characters are escaped.
    private static string Entry(string name, JsonElement v) => $"\"{LogText.Printable(name)}\" = {Cut(v)}: not a count";

    private static string Cut(JsonElement v) => LogText.Printable(v.GetRawText(), 40);

    private static void Table(JsonElement root, string name, SortedDictionary<string, int> into, List<string> dropped)
    {
        into.Clear();
        if (!root.TryGetProperty(name, out var table)) return;
        if (table.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"\"{name}\" = {Cut(table)}: not a table");
            return;
        }
        foreach (var p in table.EnumerateObject())
        {
            if (IsCount(p.Value, out int n)) into[p.Name] = n;
            else dropped.Add(Entry($"{name}.{p.Name}", p.Value));
        }
    }

    private static void Recent(JsonElement root, List<int> into, List<string> dropped)
    {
        into.Clear();
        if (!root.TryGetProperty("recentKills", out var recent)) return;
        if (recent.ValueKind != JsonValueKind.Array)
        {
            dropped.Add($"\"recentKills\" = {Cut(recent)}: not a list");
            return;
        }
        foreach (var k in recent.EnumerateArray())
        {
            if (IsCount(k, out int n)) into.Add(n);
            else dropped.Add(Entry("recentKills", k));
        }
        if (into.Count > CareerTotals.RecentMatches) into.RemoveRange(0, into.Count - CareerTotals.RecentMatches);
    }

    private static void WriteTable(Utf8JsonWriter w, string name, SortedDictionary<string, int> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, n) in table) w.WriteNumber(key, n);
        w.WriteEndObject();
    }
}
