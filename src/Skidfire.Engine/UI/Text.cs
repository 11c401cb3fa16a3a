using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// A text label over the element's rectangle. With <see cref="richText"/> on, colour, bold and link
/// tags style parts of it (see <see cref="RichText"/>); malformed tags show as typed. Lines wrap at the
/// rectangle's width and overflow it vertically rather than being cut.
/// </summary>
public sealed class Text : Graphic
{
    private string textField = "";
    private readonly RichText rich = new();
    private readonly TextLayout layoutCache = new();
    private bool parsed;
    private bool parsedAsMarkup;
    private string? parsedSource;

    // What the cached layout was built from.
    private bool laidOut;
    private Rect laidRect;
    private float laidSize, laidSpacing;
    private bool laidBold, laidWrap;
    private TextAnchor laidAlignment;
    private ITextMeasurer? laidMeasurer;
    private int laidMeasurerVersion;

    /// <summary>
    /// Makes room now for a text of up to <paramref name="runs"/> styled runs on <paramref name="lines"/>
    /// lines, for a label that gets its first text in the middle of a match.
    /// </summary>
    public void Reserve(int runs, int lines)
    {
        rich.Reserve(runs);
        layoutCache.Reserve(lines, runs * lines);
    }

    public string text
    {
        get => textField;
        set => textField = value ?? "";
    }

    private float fontSizeField = 40f;

    /// <summary>Font size in canvas units (the reference screen's pixels).</summary>
    public float fontSize
    {
        get => fontSizeField;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning("Ignored the font size {0} on {1}; kept {2}", value, name, fontSizeField); return; }
            fontSizeField = value;
        }
    }

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool richText = true;
    public bool wrap = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Width of a drawn outline in canvas units; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    /// <summary>The text as shown, without markup.</summary>
    public string plainText => Parsed().plainText;

    /// <summary>The styled runs of the visible text.</summary>
    public IReadOnlyList<TextRun> runs => Parsed().runs;

    /// <summary>Link ids in the order they appear.</summary>
    public IReadOnlyList<string> links => Parsed().links;

    /// <summary>The lines as they are drawn inside the current rectangle.</summary>
    public TextLayout layout => Layout();

    /// <summary>Width the text needs on one line per paragraph.</summary>
    public float preferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(Parsed(), new Rect(0, 0, 0, 0), fontSizeField, bold, TextAnchor.UpperLeft, false, lineSpacing, Measurer());
            return probe.width;
        }
    }

    /// <summary>Height of the lines at the current width.</summary>
    public float preferredHeight => Layout().height;

    /// <summary>
    /// The id of the link under a screen point (pixels, origin bottom-left), or null when the point
    /// is over no link.
    /// </summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (!rectTransform.ScreenPointToLocal(screenPoint, out var local)) return null;
        var lay = Layout();
        int link = lay.LinkAt(local);
        var ids = Parsed().links;
        return link >= 0 && link < ids.Count ? ids[link] : null;
    }

    private RichText Parsed()
    {
        if (!parsed || !ReferenceEquals(parsedSource, textField) || parsedAsMarkup != richText)
        {
            rich.Set(textField, richText);
            parsed = true;
            parsedSource = textField;
            parsedAsMarkup = richText;
            laidOut = false;
        }
        return rich;
    }

    private ITextMeasurer Measurer() => UiSystem.For(entity.host).textMeasurer;

    private float laidScale = 1f;

    private TextLayout Layout()
    {
        var r = Parsed();
        var ui = UiSystem.For(entity.host);
        var m = ui.textMeasurer;
        var rect = rectTransform.rect;
        float scale = ui.textScale;
        if (laidOut && rect == laidRect && laidSize == fontSizeField && laidScale == scale && laidBold == bold && laidWrap == wrap
            && laidAlignment == alignment && laidSpacing == lineSpacing && ReferenceEquals(laidMeasurer, m)
            && laidMeasurerVersion == ui.measurerVersion)
            return layoutCache;
        // Scaled text that no longer fits its box steps back toward the designed size, never below it:
        // bigger where there is room, and never spilling out of a panel that the designed size fits.
        float size = fontSizeField * scale;
        while (true)
        {
            layoutCache.Build(r, rect, size, bold, alignment, wrap, lineSpacing, m);
            if (size <= fontSizeField || (layoutCache.width <= rect.width + 0.5f && layoutCache.height <= rect.height + 0.5f)) break;
            size = MathF.Max(fontSizeField, size - fontSizeField * 0.05f);
        }
        laidOut = true;
        laidScale = scale;
        laidRect = rect;
        laidSize = fontSizeField;
        laidBold = bold;
        laidWrap = wrap;
        laidAlignment = alignment;
        laidSpacing = lineSpacing;
        laidMeasurer = m;
        laidMeasurerVersion = ui.measurerVersion;
        return layoutCache;
    }
}
