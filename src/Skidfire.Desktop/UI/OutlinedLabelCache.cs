using System.Numerics;
using Raylib_cs;
using Skidfire.Engine.UI;
using RlColor = Raylib_cs.Color;
using Text = Skidfire.Engine.UI.Text;

namespace Skidfire.Desktop.UI;

/// <summary>
/// Outlined labels drawn once into a picture of their own and shown from it: an outline is eight
/// shifted copies of every glyph under the text, which a software rasterizer pays for in full each
/// frame, while the picture is one quad. A picture is redrawn only when what it shows changes (the
/// text, its size, colours, strength or layout): a fading label is redrawn while it fades, as its
/// outline shows through its half-strength letters just as when drawn glyph by glyph. The label's
/// origin is snapped to a whole pixel, so a moving label (a name tag over a car) keeps one picture.
/// </summary>
internal sealed class OutlinedLabelCache : IDisposable
{
    /// <summary>Pictures not shown for this many frames are given back.</summary>
    private const int KeepFrames = 180;
    private const int SizeStep = 32;

    private sealed class Entry
    {
        public RenderTexture2D target;
        public bool hasTarget;
        public string? text;
        public ulong key;
        public int width, height;
        public Vector2 offset;
        public int lastUsed;
        public bool empty;
    }

    private readonly LabelPainter painter;
    private readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private int frame;
    private bool failed;

    public OutlinedLabelCache(LabelPainter painter) => this.painter = painter;

    /// <summary>Pictures drawn (or redrawn) so far, and labels shown from a picture so far.</summary>
    public long Renders { get; private set; }
    public long Shows { get; private set; }

    /// <summary>Pictures currently held.</summary>
    public int Count => entries.Count;

    /// <summary>Call once a frame, before the UI draws.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (label, e) in entries)
            if (frame - e.lastUsed > KeepFrames) stale.Add(label);
        foreach (var label in stale)
        {
            Release(entries[label]);
            entries.Remove(label);
        }
        stale.Clear();
    }

    /// <summary>
    /// Shows an unturned outlined label from its picture, drawing the picture first when it is out
    /// of date; the colours are the ones the glyphs would be drawn in. False when the label must be
    /// drawn glyph by glyph (no picture could be made).
    /// </summary>
    public bool TryDraw(Text label, TextLayout lay, in DrawFrame f, int pixelSize, RlColor fill, RlColor outline)
    {
        if (failed || !f.direct) return false;
        var text = label.plainText;
        ulong key = Key(label, lay, f, pixelSize, fill, outline);
        if (!entries.TryGetValue(label, out var e))
        {
            e = new Entry();
            entries.Add(label, e);
        }
        e.lastUsed = frame;
        // Drawn with its origin on a whole pixel: the glyphs' places then depend only on the layout and scale.
        var snapped = f;
        snapped.tx = MathF.Round(f.tx);
        snapped.ty = MathF.Round(f.ty);
        if (e.key != key || !string.Equals(e.text, text, StringComparison.Ordinal) || (!e.hasTarget && !e.empty))
        {
            if (!Render(e, label, lay, snapped, pixelSize, fill, outline)) return false;
            e.key = key;
            e.text = text;
        }
        if (e.empty) return true;
        var src = new Rectangle(0, e.target.Texture.Height - e.height, e.width, -e.height);
        var dst = new Rectangle(snapped.tx + e.offset.X, snapped.ty + e.offset.Y, e.width, e.height);
        // The picture's colours are already weighted by its coverage.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(e.target.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
        Shows++;
        return true;
    }

    private bool Render(Entry e, Text label, TextLayout lay, in DrawFrame snapped, int pixelSize, RlColor fill, RlColor outline)
    {
        if (!painter.Bounds(label, lay, snapped, pixelSize, out var b))
        {
            e.empty = true;
            return true;
        }
        e.empty = false;
        float left = MathF.Floor(b.X), top = MathF.Floor(b.Y);
        int w = (int)MathF.Ceiling(b.X + b.Width - left), h = (int)MathF.Ceiling(b.Y + b.Height - top);
        if (!e.hasTarget || e.target.Texture.Width < w || e.target.Texture.Height < h)
        {
            Release(e);
            var target = Raylib.LoadRenderTexture(Round(w), Round(h));
            if (!Raylib.IsRenderTextureValid(target))
            {
                // No pictures on this GL: every outlined label goes back to drawing its glyphs.
                failed = true;
                return false;
            }
            e.target = target;
            e.hasTarget = true;
        }
        e.width = w;
        e.height = h;
        e.offset = new Vector2(left - snapped.tx, top - snapped.ty);
        var inPicture = snapped;
        inPicture.tx -= left;
        inPicture.ty -= top;

        Raylib.BeginTextureMode(e.target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up, so the picture holds colour weighted by
        // coverage and shows over anything as the glyphs drawn one by one would.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        painter.Paint(label, lay, inPicture, pixelSize, fill, outline);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Renders++;
        return true;
    }

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private static int Round(int v) => Math.Max(SizeStep, (v + SizeStep - 1) / SizeStep * SizeStep);

    /// <summary>Everything that decides the picture besides the text itself.</summary>
    private static ulong Key(Text label, TextLayout lay, in DrawFrame f, int pixelSize, RlColor fill, RlColor outline)
    {
        var h = new Fnv();
        h.Add(pixelSize);
        h.Add(f.a);
        h.Add(f.d);
        h.Add(fill.R | (fill.G << 8) | (fill.B << 16) | (fill.A << 24));
        h.Add(outline.R | (outline.G << 8) | (outline.B << 16) | (outline.A << 24));
        h.Add(label.outlineWidth);
        h.Add(label.bold ? 1 : 0);
        h.Add(lay.fontSize);
        h.Add(lay.lineHeight);
        var lines = lay.lines;
        h.Add(lines.Count);
        for (int i = 0; i < lines.Count; i++) h.Add(lines[i].top);
        var segments = lay.segments;
        h.Add(segments.Count);
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            h.Add(s.start);
            h.Add(s.length);
            h.Add(s.x);
            h.Add(s.line);
            h.Add(s.bold ? 1 : 0);
            if (!s.hasColor) continue;
            h.Add(s.color.r);
            h.Add(s.color.g);
            h.Add(s.color.b);
            h.Add(s.color.a);
        }
        return h.value;
    }

    private struct Fnv
    {
        public ulong value;
        public Fnv() => value = 14695981039346656037UL;
        public void Add(int v)
        {
            value = (value ^ (uint)v) * 1099511628211UL;
        }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    }

    private static void Release(Entry e)
    {
        if (e.hasTarget) Raylib.UnloadRenderTexture(e.target);
        e.hasTarget = false;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
