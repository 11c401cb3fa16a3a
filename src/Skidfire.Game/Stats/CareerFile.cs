using System.Buffers;
using System.Text.Json;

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

    /// <summary>Reads a career; on <see cref="Outcome.Damaged"/> or <see cref="Outcome.Newer"/>, <paramref name="why"/> says what is wrong.</summary>
    public static Outcome TryParse(ReadOnlySpan<byte> bytes, CareerTotals into, out string why)
    {
        why = "";
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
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
                into.matches = Count(root, "matches");
                into.podiums = Count(root, "podiums");
                into.wins = Count(root, "wins");
                into.kills = Count(root, "kills");
                into.wrecks = Count(root, "wrecks");
                into.bestStreak = Count(root, "bestStreak");
                into.coins = Count(root, "coins");
                Table(root, "killsByWeapon", into.killsByWeapon);
                Table(root, "matchesByCar", into.matchesByCar);
                into.recentKills.Clear();
                if (root.TryGetProperty("recentKills", out var recent))
                {
                    if (recent.ValueKind != JsonValueKind.Array) throw new FormatException("\"recentKills\" is not a list");
                    foreach (var k in recent.EnumerateArray()) into.recentKills.Add(Whole(k, "recentKills"));
                    if (into.recentKills.Count > CareerTotals.RecentMatches)
                        into.recentKills.RemoveRange(0, into.recentKills.Count - CareerTotals.RecentMatches);
                }
                if (into.podiums > into.matches || into.wins > into.podiums)
                    throw new FormatException("it has more podiums or wins than matches");
            }
            catch (FormatException ex)
            {
                return Damaged(ex.Message, out why);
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

    private static int Count(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) ? Whole(v, name) : 0;

    private static int Whole(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0)
            throw new FormatException($"\"{name}\" holds {v.GetRawText()}, not a count");
        return n;
    }

    private static void Table(JsonElement root, string name, SortedDictionary<string, int> into)
    {
        into.Clear();
        if (!root.TryGetProperty(name, out var table)) return;
        if (table.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not a table");
        foreach (var p in table.EnumerateObject()) into[p.Name] = Whole(p.Value, name);
    }

    private static void WriteTable(Utf8JsonWriter w, string name, SortedDictionary<string, int> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, n) in table) w.WriteNumber(key, n);
        w.WriteEndObject();
    }
}
