using System.Buffers;
using System.Text.Json;

namespace Skidfire.Engine.Storage;

/// <summary>The saved-settings file format: one JSON object of whole numbers, keys sorted so that
/// saves of the same values are byte-for-byte the same.</summary>
internal static class PrefsFile
{
    /// <summary>Reads the file's bytes. A file that is not a JSON object of numbers is damaged
    /// (<paramref name="damage"/> says why); a whole number outside the int range only loses that
    /// entry (listed in <paramref name="dropped"/>) since the rest is still good.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, int> into, List<string> dropped, out string damage)
    {
        damage = "";
        into.Clear();
        dropped.Clear();
        var text = new ReadOnlyMemory<byte>(bytes);
        // A file saved by hand in some editors starts with a byte-order mark.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            damage = "not valid JSON: " + ex.Message;
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                damage = "expected an object of settings, found " + Describe(root.ValueKind);
                return false;
            }
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Number)
                {
                    damage = $"\"{p.Name}\" holds {Describe(v.ValueKind)}, not a whole number";
                    into.Clear(); dropped.Clear();
                    return false;
                }
                if (v.TryGetInt32(out int i)) { into[p.Name] = i; continue; }
                // Exponent forms and huge numbers land here: whole ones in range are fine.
                if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d)
                {
                    damage = $"\"{p.Name}\" holds {v.GetRawText()}, not a whole number";
                    into.Clear(); dropped.Clear();
                    return false;
                }
                if (d >= int.MinValue && d <= int.MaxValue) into[p.Name] = (int)d;
                else { into.Remove(p.Name); dropped.Add(p.Name + " = " + v.GetRawText()); }
            }
        }
        return true;
    }

    public static byte[] Serialize(Dictionary<string, int> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(64 + values.Count * 24);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
