using System.Numerics;
using Raylib_cs;
using Skidfire.Engine.UI;
using RlColor = Raylib_cs.Color;
using Text = Skidfire.Engine.UI.Text;

namespace Skidfire.Desktop.UI;

/// <summary>
/// Puts a label's glyphs where its layout says: the outline as eight copies shifted round the text,
/// then the text itself. Unturned labels are drawn at their pixel size on whole pixels, turned ones in
/// their own units through the frame's matrix.
/// </summary>
internal sealed class LabelPainter(UiFonts fonts)
{
    public UiFonts fonts { get; } = fonts;

    /// <summary>The font's pixel size for this label in this frame (0 when too small to draw).</summary>
    public static int PixelSize(TextLayout lay, in DrawFrame f) => Math.Max(0, (int)MathF.Round(lay.fontSize * f.pixelScale));

    /// <summary>Draws the outline (when the label has one) in <paramref name="outline"/>, then the text in <paramref name="fill"/>; styled runs keep their own colour, at the fill's alpha.</summary>
    public void Paint(Text label, TextLayout lay, in DrawFrame f, int pixelSize, RlColor fill, RlColor outline)
    {
        if (label.outlineWidth > 0)
        {
            float o = label.outlineWidth;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) Glyphs(label, lay, f, pixelSize, dx * o, dy * o, outline, true);
        }
        Glyphs(label, lay, f, pixelSize, 0, 0, fill, false);
    }

    /// <summary>
    /// The window pixels an unturned label's glyphs cover, outline included, as raylib places each
    /// glyph's quad. False when the label draws no glyph at all.
    /// </summary>
    public bool Bounds(Text label, TextLayout lay, in DrawFrame f, int pixelSize, out Rectangle bounds)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var glyphs = new Placements(this, label, lay, f, pixelSize, 0f, 0f);
        while (glyphs.MoveNext())
        {
            var font = glyphs.font;
            float k = pixelSize / (float)font.BaseSize, pad = font.GlyphPadding * k;
            var info = Raylib.GetGlyphInfo(font, glyphs.ch);
            var rec = Raylib.GetGlyphAtlasRec(font, glyphs.ch);
            float gx = glyphs.at.X + info.OffsetX * k - pad, gy = glyphs.at.Y + info.OffsetY * k - pad;
            x0 = MathF.Min(x0, gx);
            y0 = MathF.Min(y0, gy);
            x1 = MathF.Max(x1, gx + rec.Width * k + 2 * pad);
            y1 = MathF.Max(y1, gy + rec.Height * k + 2 * pad);
        }
        if (x0 > x1)
        {
            bounds = default;
            return false;
        }
        // Each outline copy is shifted by up to the outline's width, and rounded to a whole pixel.
        float reach = label.outlineWidth > 0 ? MathF.Ceiling(label.outlineWidth * MathF.Max(f.a, f.d)) + 1f : 0f;
        bounds = new Rectangle(x0 - reach, y0 - reach, x1 - x0 + 2 * reach, y1 - y0 + 2 * reach);
        return true;
    }

    private void Glyphs(Text label, TextLayout lay, in DrawFrame f, int pixelSize, float offX, float offY, RlColor plainColour, bool outline)
    {
        var glyphs = new Placements(this, label, lay, f, pixelSize, offX, offY);
        while (glyphs.MoveNext())
        {
            var colour = plainColour;
            if (glyphs.segment.hasColor && !outline) colour = UiLayer.ToRl(glyphs.segment.color, plainColour.A / 255f);
            Raylib.DrawTextCodepoint(glyphs.font, glyphs.ch, glyphs.at, f.direct ? pixelSize : lay.fontSize, colour);
        }
    }

    /// <summary>
    /// Where each drawn glyph of a label goes, shifted by an offset in the label's units: in window
    /// pixels, on whole pixels, for an unturned frame; in the frame's own units for a turned one.
    /// </summary>
    private struct Placements
    {
        private readonly LabelPainter painter;
        private readonly Text label;
        private readonly TextLayout lay;
        private readonly DrawFrame f;
        private readonly int pixelSize;
        private readonly float offX, offY, glyphTopInset;
        private readonly string text;
        private int s, i, end;
        private float x, top;
        private bool bold;

        public Font font;
        public TextSegment segment;
        public char ch;
        public Vector2 at;

        public Placements(LabelPainter painter, Text label, TextLayout lay, in DrawFrame f, int pixelSize, float offX, float offY)
        {
            this.painter = painter;
            this.label = label;
            this.lay = lay;
            this.f = f;
            this.pixelSize = pixelSize;
            this.offX = offX;
            this.offY = offY;
            glyphTopInset = (lay.lineHeight - lay.fontSize) * 0.5f;
            text = label.plainText;
            s = -1;
            i = end = 0;
        }

        public bool MoveNext()
        {
            while (true)
            {
                while (i < end)
                {
                    char c = text[i];
                    float advance = lay.AdvanceAt(i++);
                    float here = x;
                    x += advance;
                    if (c == ' ' || char.IsSurrogate(c)) continue;
                    ch = c;
                    float pad = painter.fonts.DigitPad(c, bold, font, pixelSize) / f.pixelScale;
                    at = f.P(here + pad, top);
                    if (f.direct) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                    return true;
                }
                if (++s >= lay.segments.Count) return false;
                segment = lay.segments[s];
                bold = label.bold || segment.bold;
                font = painter.fonts.Get(bold, pixelSize);
                top = lay.lines[segment.line].top - glyphTopInset + offY;
                x = segment.x + offX;
                i = segment.start;
                end = segment.start + segment.length;
            }
        }
    }
}
