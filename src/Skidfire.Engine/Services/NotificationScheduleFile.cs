/*
 * Turns the notification schedule into indented JSON bytes and back, without touching the disk
 * itself. LocalNotifications writes what Serialize returns and, at start, passes the bytes it read
 * to TryParse, which fills the caller's list and gives the next free identifier. Parsing is all or
 * nothing for the caller: one bad entry fails the whole file, with a reason that goes into the
 * log. The property names must match on both sides.
 */
using System.Globalization;
using System.Text.Json;

namespace Skidfire.Engine.Services;

/// <summary>The notification schedule as it is kept between runs: one JSON file in the data folder.</summary>
internal static class NotificationScheduleFile
{
    public const string FileName = "notifications.json";

    public static byte[] Serialize(int nextId, IReadOnlyList<ScheduledNotification> scheduled)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; ToArray
        // before that could miss the end of the document.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("nextId", nextId);
            w.WriteStartArray("scheduled");
            foreach (var s in scheduled)
            {
                w.WriteStartObject();
                w.WriteNumber("id", s.id);
                w.WriteString("channel", s.channelId);
                w.WriteString("title", s.notification.title);
                w.WriteString("text", s.notification.text);
                // The "o" format keeps full precision and the DateTime kind, which RoundtripKind
                // restores when parsing.
                w.WriteString("fireTime", s.notification.fireTime.ToString("o", CultureInfo.InvariantCulture));
                w.WriteBoolean("autoCancel", s.notification.autoCancel);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads a schedule; false with a reason when the file is not one we wrote.</summary>
    public static bool TryParse(byte[] bytes, List<ScheduledNotification> into, out int nextId, out string damage)
    {
        nextId = 1;
        damage = "";
        // Checked first so that bad bytes inside a string get this reason, not the one for a
        // broken escape.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            damage = "not valid UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { damage = "not a JSON object"; return false; }
            // Runs before the loop, so undecodable text stops the parse while the list is still
            // untouched.
            if (!AllText(root)) { damage = "a text holds a broken character escape (a lone surrogate)"; return false; }
            // The kind is tested first because TryGetInt32 throws on a non-number; for 1.5 or a
            // value beyond int it returns false.
            if (!root.TryGetProperty("nextId", out var next) || next.ValueKind != JsonValueKind.Number || !next.TryGetInt32(out nextId)) { damage = "no whole-number nextId"; return false; }
            if (!root.TryGetProperty("scheduled", out var list) || list.ValueKind != JsonValueKind.Array) { damage = "no scheduled list"; return false; }
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int idValue)
                    || !TryString(item, "channel", out var channel) || !TryString(item, "title", out var title)
                    || !TryString(item, "text", out var text) || !TryString(item, "fireTime", out var fire)
                    || !DateTime.TryParse(fire, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fireTime))
                {
                    // Entries read before this one stay in the list; LocalNotifications.KeepAside
                    // clears it and resets nextId.
                    damage = "a scheduled entry is malformed";
                    return false;
                }
                // Optional, unlike the other fields: missing or anything but true means false.
                bool autoCancel = item.TryGetProperty("autoCancel", out var ac) && ac.ValueKind == JsonValueKind.True;
                into.Add(new ScheduledNotification(idValue, channel, new LocalNotification { title = title, text = text, fireTime = fireTime, autoCancel = autoCancel }));
            }
            // Keeps new identifiers above those loaded: a stored nextId of 3 with entries 2 and 7
            // gives 8. With no entries the result is at least 1.
            nextId = Math.Max(nextId, into.Count == 0 ? 1 : into.Max(s => s.id) + 1);
            return true;
        }
        catch (JsonException ex)
        {
            damage = ex.Message;
            into.Clear();
            return false;
        }
        catch (InvalidOperationException)
        {
            // GetString on an escaped lone surrogate: valid JSON, but not text.
            damage = "a text holds a broken character escape (a lone surrogate)";
            into.Clear();
            return false;
        }
    }

    // Every name and string decodes: an escaped lone surrogate is valid JSON but no text.
    private static bool AllText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // Called only for its exception: text that cannot be decoded throws
                // InvalidOperationException, which TryParse catches and reports.
                e.GetString();
                return true;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) if (!AllText(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Reading the name decodes it, so a broken escape there throws too.
                    _ = p.Name;
                    if (!AllText(p.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    private static bool TryString(JsonElement e, string name, out string value)
    {
        value = "";
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString() ?? "";
        return true;
    }
}
