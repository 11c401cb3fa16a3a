using System.Text;

namespace Skidfire.Engine.UI;

/// <summary>
/// Splits label text with markup into visible text and styled runs. Understood tags:
/// <c>&lt;color=#RRGGBB&gt;</c> (also #RRGGBBAA, quoted, or a colour name) … <c>&lt;/color&gt;</c>,
/// <c>&lt;link="id"&gt;</c> … <c>&lt;/link&gt;</c> and <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>; tags nest.
/// Anything else that looks like a tag (an unknown name, a bad colour, a closing tag with nothing
/// open, a '&lt;' with no '&gt;') stays in the text as typed. A tag left open runs to the end.
/// </summary>
public sealed class RichText
{
    private readonly StringBuilder plain = new();
    private readonly List<TextRun> runList = new();
    private readonly List<string> linkList = new();
    private readonly List<Color> colorStack = new();
    private readonly List<int> linkStack = new();
    private int boldDepth;

    /// <summary>The text as shown, without the tags.</summary>
    public string plainText { get; private set; } = "";

    /// <summary>Runs covering <see cref="plainText"/> end to end, in order.</summary>
    public IReadOnlyList<TextRun> runs => runList;

    /// <summary>Link ids in the order they open; <see cref="TextRun.link"/> indexes this list.</summary>
    public IReadOnlyList<string> links => linkList;

    /// <summary>Room for this many styled runs, so a label's first text makes nothing (a HUD label filled mid-match).</summary>
    public void Reserve(int runs)
    {
        if (runList.Capacity < runs) runList.Capacity = runs;
    }

    public static RichText Parse(string? source, bool markup = true)
    {
        var r = new RichText();
        r.Set(source, markup);
        return r;
    }

    /// <summary>Re-parses in place, reusing this object's buffers.</summary>
    public void Set(string? source, bool markup = true)
    {
        source ??= "";
        plain.Clear();
        runList.Clear();
        linkList.Clear();
        colorStack.Clear();
        linkStack.Clear();
        boldDepth = 0;
        pendingHasColor = false;
        pendingColor = default;
        pendingBold = false;
        pendingLink = -1;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (markup && c == '<' && TryTag(source, i, out int tagEnd, out var tag, out var value) && Apply(tag, value))
            {
                // The tag changed the style: close the run written before it.
                CloseRun(ref runStart);
                i = tagEnd + 1;
                continue;
            }
            plain.Append(c);
            i++;
        }
        CloseRun(ref runStart);
        // Nothing stripped means the source is its own plain text: changing numbers cost no string.
        plainText = plain.Length == source.Length ? source : plain.ToString();
    }

    // The style of the text written since the last tag. A tag is applied to the stacks first, then
    // the run before it is closed with this style and the style is read again from the stacks.
    private bool pendingHasColor;
    private Color pendingColor;
    private bool pendingBold;
    private int pendingLink = -1;

    private void CloseRun(ref int runStart)
    {
        int len = plain.Length - runStart;
        if (len > 0) runList.Add(new TextRun(runStart, len, pendingHasColor, pendingColor, pendingBold, pendingLink));
        runStart = plain.Length;
        pendingHasColor = colorStack.Count > 0;
        pendingColor = pendingHasColor ? colorStack[^1] : default;
        pendingBold = boldDepth > 0;
        pendingLink = linkStack.Count > 0 ? linkStack[^1] : -1;
    }

    private enum Tag { Color, ColorEnd, Link, LinkEnd, Bold, BoldEnd }

    /// <summary>Applies a well-formed tag; false leaves it to be shown as text.</summary>
    private bool Apply(Tag tag, string? value)
    {
        switch (tag)
        {
            case Tag.Color:
                if (!TryColor(value, out var col)) return false;
                colorStack.Add(col);
                return true;
            case Tag.ColorEnd:
                if (colorStack.Count == 0) return false;
                colorStack.RemoveAt(colorStack.Count - 1);
                return true;
            case Tag.Link:
                if (value is null) return false;
                linkList.Add(value);
                linkStack.Add(linkList.Count - 1);
                return true;
            case Tag.LinkEnd:
                if (linkStack.Count == 0) return false;
                linkStack.RemoveAt(linkStack.Count - 1);
                return true;
            case Tag.Bold:
                boldDepth++;
                return true;
            case Tag.BoldEnd:
                if (boldDepth == 0) return false;
                boldDepth--;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Recognises &lt;name&gt;, &lt;name=value&gt;, &lt;name="value"&gt; and &lt;/name&gt; starting at <paramref name="start"/>.</summary>
    private static bool TryTag(string s, int start, out int end, out Tag tag, out string? value)
    {
        end = -1;
        tag = default;
        value = null;
        int i = start + 1;
        bool closing = i < s.Length && s[i] == '/';
        if (closing) i++;
        int nameStart = i;
        while (i < s.Length && char.IsAsciiLetter(s[i])) i++;
        var tagName = s.AsSpan(nameStart, i - nameStart);
        if (tagName.Length == 0 || i >= s.Length) return false;
        if (closing)
        {
            if (s[i] != '>') return false;
            end = i;
            if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColorEnd; return true; }
            if (tagName.Equals("link", StringComparison.OrdinalIgnoreCase)) { tag = Tag.LinkEnd; return true; }
            if (tagName.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldEnd; return true; }
            return false;
        }
        if (s[i] == '>')
        {
            end = i;
            if (tagName.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Bold; return true; }
            return false;
        }
        if (s[i] != '=') return false;
        i++;
        if (i >= s.Length) return false;
        if (s[i] == '"' || s[i] == '\'')
        {
            char quote = s[i];
            int close = s.IndexOf(quote, i + 1);
            if (close < 0 || close + 1 >= s.Length || s[close + 1] != '>') return false;
            value = s.Substring(i + 1, close - i - 1);
            end = close + 1;
        }
        else
        {
            int close = s.IndexOf('>', i);
            if (close < 0) return false;
            var raw = s.AsSpan(i, close - i);
            if (raw.Length == 0 || raw.IndexOfAny(" <\"'") >= 0) return false;
            value = raw.ToString();
            end = close;
        }
        if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Color; return true; }
        if (tagName.Equals("link", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Link; return true; }
        return false;
    }

    private static bool TryColor(string? value, out Color color)
    {
        color = Color.white;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] == '#') return Color.TryParseHex(value, out color);
        switch (value.ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "grey":
            case "gray": color = Color.gray; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            default: return false;
        }
    }
}
