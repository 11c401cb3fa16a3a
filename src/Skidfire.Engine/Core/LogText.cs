using System.Globalization;
using System.Text;

namespace Skidfire.Engine;

/// <summary>How a log entry reads as a line of text, written without building a string.</summary>
public static class LogText
{
    /// <summary>The longest line prefix: "[" + time + "] " + level tag.</summary>
    private const int PrefixLength = 32;

    /// <summary>Writes "[   12.345] WARN  message" and a line break.</summary>
    public static void WriteLine(TextWriter writer, in LogEntry e)
    {
        Span<char> prefix = stackalloc char[PrefixLength];
        int n = Prefix(prefix, e);
        writer.Write(prefix[..n]);
        writer.Write(e.Message.AsSpan());
        writer.Write(writer.NewLine.AsSpan());
    }

    /// <summary>The bytes <see cref="WriteLine"/> writes in UTF-8.</summary>
    public static int Utf8Length(TextWriter writer, in LogEntry e)
    {
        Span<char> prefix = stackalloc char[PrefixLength];
        int n = Prefix(prefix, e);
        return n + Encoding.UTF8.GetByteCount(e.Message) + writer.NewLine.Length;
    }

    public static string Line(in LogEntry e)
    {
        Span<char> prefix = stackalloc char[PrefixLength];
        int n = Prefix(prefix, e);
        return string.Concat(prefix[..n], e.Message.AsSpan());
    }

    private static int Prefix(Span<char> into, in LogEntry e)
    {
        into[0] = '[';
        // Width 9 with three decimals, as "[{0,9:F3}]" would write it.
        Span<char> time = stackalloc char[24];
        if (!e.Time.TryFormat(time, out int t, "F3", CultureInfo.InvariantCulture)) t = 0;
        int pad = Math.Max(0, 9 - t);
        int n = 1;
        into.Slice(n, pad).Fill(' ');
        n += pad;
        int take = Math.Min(t, into.Length - n - 8);
        time[..take].CopyTo(into[n..]);
        n += take;
        string tag = e.Level switch
        {
            LogLevel.Error => "] ERROR ",
            LogLevel.Warning => "] WARN  ",
            LogLevel.Debug => "] DEBUG ",
            _ => "] INFO  ",
        };
        tag.AsSpan().CopyTo(into[n..]);
        return n + tag.Length;
    }

    /// <summary>
    /// Text read from outside (a key in a saved file) made safe to show: control and format
    /// characters become \uXXXX, so no escape sequence reaches a terminal, and long text is cut.
    /// </summary>
    public static string Printable(string text, int maxLength = 80)
    {
        bool clean = text.Length <= maxLength;
        foreach (char c in text) if (!IsShown(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= maxLength) { sb.Append('…'); break; }
            if (IsShown(c)) sb.Append(c);
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }
        return sb.ToString();
    }

    private static bool IsShown(char c)
    {
        if (c < 0x20 || c == 0x7F) return false;
        if (c < 0x7F) return true;
        var cat = char.GetUnicodeCategory(c);
        return cat is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }
}
