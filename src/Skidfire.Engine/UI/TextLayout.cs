using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// Lines and styled segments of a label inside its rectangle: wrapped at spaces (a word longer than
/// the line is split), aligned, and spaced by the measurer's line height. Rebuilt only when the text,
/// the size or the style changes; the buffers are reused.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lineList = new();
    private readonly List<TextSegment> segmentList = new();
    private float[] advances = new float[64];

    /// <summary>Room for this many lines and styled segments, so the first layout makes nothing.</summary>
    public void Reserve(int lines, int segments)
    {
        if (lineList.Capacity < lines) lineList.Capacity = lines;
        if (segmentList.Capacity < segments) segmentList.Capacity = segments;
    }

    public IReadOnlyList<TextLine> lines => lineList;
    public IReadOnlyList<TextSegment> segments => segmentList;
    public float fontSize { get; private set; }
    public float lineHeight { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float height => lineList.Count * lineHeight;

    /// <summary>Width of the widest line.</summary>
    public float width
    {
        get
        {
            float w = 0;
            foreach (var l in lineList) w = MathF.Max(w, l.width);
            return w;
        }
    }

    /// <summary>Advance of the visible character at that index (canvas units).</summary>
    public float AdvanceAt(int index) => (uint)index < (uint)advances.Length ? advances[index] : 0f;

    public void Build(RichText rich, Rect rect, float size, bool bold, TextAnchor alignment, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        lineList.Clear();
        segmentList.Clear();
        fontSize = size;
        lineHeight = size * measurer.LineHeight * lineSpacing;
        string text = rich.plainText;
        int n = text.Length;
        if (advances.Length < n) advances = new float[Math.Max(n, advances.Length * 2)];
        var runs = rich.runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            bool b = bold || run.bold;
            for (int i = run.start; i < run.end; i++) advances[i] = measurer.Advance(text[i], b) * size;
        }

        float maxWidth = wrap ? rect.width : float.PositiveInfinity;
        int p = 0;
        while (true)
        {
            int e = text.IndexOf('\n', p);
            if (e < 0) e = n;
            BreakParagraph(text, p, e, maxWidth);
            if (e >= n) break;
            p = e + 1;
        }

        float total = lineList.Count * lineHeight;
        float top = Vertical(alignment) switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total * 0.5f,
            _ => rect.yMin + total,
        };
        int horizontal = Horizontal(alignment);
        for (int li = 0; li < lineList.Count; li++)
        {
            var l = lineList[li];
            float x = horizontal switch
            {
                0 => rect.xMin,
                1 => rect.center.X - l.width * 0.5f,
                _ => rect.xMax - l.width,
            };
            int first = segmentList.Count;
            AddSegments(rich, l.start, l.start + l.length, x, li);
            lineList[li] = l with { x = x, top = top - li * lineHeight, firstSegment = first, segmentCount = segmentList.Count - first };
        }
    }

    private void BreakParagraph(string text, int p, int e, float maxWidth)
    {
        int lineStart = p;
        float w = 0;
        int lastSpace = -1;
        int j = p;
        while (j < e)
        {
            float a = advances[j];
            char c = text[j];
            if (c != ' ' && j > lineStart && w + a > maxWidth + 1e-3f)
            {
                if (lastSpace >= lineStart)
                {
                    Emit(text, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Emit(text, lineStart, j);
                    lineStart = j;
                }
                j = lineStart;
                w = 0;
                lastSpace = -1;
                continue;
            }
            if (c == ' ') lastSpace = j;
            w += a;
            j++;
        }
        Emit(text, lineStart, e);
    }

    private void Emit(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += advances[i];
        lineList.Add(new TextLine(start, end - start, 0, 0, w, 0, 0));
    }

    private void AddSegments(RichText rich, int ls, int le, float lineX, int line)
    {
        var runs = rich.runs;
        float x = lineX;
        int cursor = ls;
        for (int r = 0; r < runs.Count && cursor < le; r++)
        {
            var run = runs[r];
            if (run.end <= cursor) continue;
            int s = Math.Max(run.start, cursor);
            int end = Math.Min(run.end, le);
            if (end <= s) continue;
            float w = 0;
            for (int i = s; i < end; i++) w += advances[i];
            segmentList.Add(new TextSegment(s, end - s, x, w, line, run.hasColor, run.color, run.bold, run.link));
            x += w;
            cursor = end;
        }
    }

    /// <summary>The link index under a point in the label's local space, or −1.</summary>
    public int LinkAt(Vector2 local)
    {
        for (int li = 0; li < lineList.Count; li++)
        {
            var l = lineList[li];
            if (local.Y > l.top || local.Y < l.top - lineHeight) continue;
            for (int s = l.firstSegment; s < l.firstSegment + l.segmentCount; s++)
            {
                var seg = segmentList[s];
                if (seg.link >= 0 && local.X >= seg.x && local.X <= seg.x + seg.width) return seg.link;
            }
        }
        return -1;
    }

    private static int Vertical(TextAnchor a) => (int)a / 3;
    private static int Horizontal(TextAnchor a) => (int)a % 3;
}
