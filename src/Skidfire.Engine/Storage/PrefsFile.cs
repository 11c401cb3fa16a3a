using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Skidfire.Engine.Storage;

/// <summary>The saved-settings file format: one JSON object of whole numbers, keys sorted so that
/// saves of the same values are byte-for-byte the same.</summary>
internal static class PrefsFile
{
    /// <summary>One entry left out of a file that is otherwise good, and why.</summary>
    public readonly record struct Dropped(string Key, string Value, string Reason);

    /// <summary>
    /// Reads the file's bytes. A file that is not a JSON object, or is not valid text (bad UTF-8, a
    /// lone surrogate), is damaged as a whole (<paramref name="damage"/> says why). Each entry is
    /// judged on its own: one that is not a whole number, or falls outside the int range or the
    /// range its key allows, is left out (listed in <paramref name="dropped"/>) and the rest is kept.
    /// </summary>
    public static bool TryParse(byte[] bytes, Func<string, ValueRange?>? ranges, Dictionary<string, int> into, List<Dropped> dropped, out string damage)
    {
        damage = "";
        into.Clear();
        dropped.Clear();
        var text = new ReadOnlyMemory<byte>(bytes);
        // A file saved by hand in some editors starts with a byte-order mark.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (!Utf8.IsValid(text.Span))
        {
            damage = "not valid UTF-8 text";
            return false;
        }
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
                // An escaped lone surrogate is valid JSON but no text: nothing it names can be trusted.
                if (!TryText(p, out string key) || (p.Value.ValueKind == JsonValueKind.String && !TryText(p.Value)))
                {
                    damage = "an entry holds a broken character escape (a lone surrogate)";
                    into.Clear(); dropped.Clear();
                    return false;
                }
                var v = p.Value;
                into.Remove(key); // a repeated key: the last one stands, as it always has
                string? reason = Judge(v, ranges?.Invoke(key), out int value);
                if (reason is null) into[key] = value;
                else dropped.Add(new Dropped(key, v.GetRawText(), reason));
            }
        }
        return true;
    }

    private static string? Judge(JsonElement v, ValueRange? range, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return $"it holds {Describe(v.ValueKind)}, not a whole number";
        if (!v.TryGetInt32(out value))
        {
            // Exponent forms and huge numbers land here: whole ones in range are fine.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) return "it is not a whole number";
            if (d < int.MinValue || d > int.MaxValue) return "it is out of the int range";
            value = (int)d;
        }
        if (range is { } r && !r.Contains(value)) return $"it is outside {r}";
        return null;
    }

    private static bool TryText(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    private static bool TryText(JsonElement e)
    {
        try { e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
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
