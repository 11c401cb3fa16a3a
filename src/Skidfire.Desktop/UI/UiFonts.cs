using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Desktop.UI;

/// <summary>
/// The UI's typeface, regular and bold, rasterised at the pixel sizes the UI draws (so text is crisp
/// at any window size), and its metrics handed to the engine so labels lay out exactly as they are
/// drawn. Digits are measured and drawn in boxes of one width, so changing numbers do not jitter.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const int MeasureSize = 64;
    private const int MaxCached = 24;
    private const int AdvanceTableSize = 0x2600;

    private readonly string? regularPath, boldPath;
    private readonly int[] codepoints;
    private readonly Dictionary<int, (Font font, long lastUse)> cache = new();
    private readonly float[][] advances = new float[2][];
    private readonly float[] digitBox = new float[2];
    private long uses;

    public UiFonts(string fontDirectory)
    {
        regularPath = Existing(Path.Combine(fontDirectory, RegularFile));
        boldPath = Existing(Path.Combine(fontDirectory, BoldFile)) ?? regularPath;
        if (regularPath is null) Log.Warning("The UI font {0} is missing from {1}; text uses the built-in font", RegularFile, fontDirectory);
        codepoints = Codepoints();
        for (int b = 0; b < 2; b++)
        {
            advances[b] = new float[AdvanceTableSize];
            var f = Get(b == 1, MeasureSize);
            for (int cp = 0; cp < AdvanceTableSize; cp++) advances[b][cp] = -1f;
            float box = 0;
            for (int d = '0'; d <= '9'; d++) box = MathF.Max(box, GlyphAdvance(f, d) / MeasureSize);
            digitBox[b] = box;
        }
        LineHeight = 1.2f;
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>Printable ASCII, Latin-1, and the punctuation and signs the game shows.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "ŒœŠšŸŽž–—‘’“”•…€™←↑→↓★✓✗♪") list.Add(c);
        return list.ToArray();
    }

    public float LineHeight { get; }

    public float Advance(char c, bool bold)
    {
        int b = bold ? 1 : 0;
        if (c >= '0' && c <= '9') return digitBox[b];
        if (c is '\n' or '\r') return 0f;
        var table = advances[b];
        if (c < AdvanceTableSize)
        {
            float a = table[c];
            if (a >= 0) return a;
            a = GlyphAdvance(Get(bold, MeasureSize), c) / MeasureSize;
            table[c] = a;
            return a;
        }
        return GlyphAdvance(Get(bold, MeasureSize), c) / MeasureSize;
    }

    /// <summary>Width the digit box leaves around this character's own advance (0 for non-digits).</summary>
    public float DigitPad(char c, bool bold, Font font, float pixelSize)
    {
        if (c < '0' || c > '9') return 0f;
        float own = GlyphAdvance(font, c) * pixelSize / font.BaseSize;
        return (digitBox[bold ? 1 : 0] * pixelSize - own) * 0.5f;
    }

    private static float GlyphAdvance(Font f, int cp)
    {
        var g = Raylib.GetGlyphInfo(f, cp);
        if (g.AdvanceX != 0) return g.AdvanceX;
        return Raylib.GetGlyphAtlasRec(f, cp).Width + g.OffsetX;
    }

    /// <summary>The face rasterised at that pixel size (loaded on first use; the least used go when many sizes pile up).</summary>
    public Font Get(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 512);
        int key = (pixelSize << 1) | (bold ? 1 : 0);
        uses++;
        if (cache.TryGetValue(key, out var entry))
        {
            cache[key] = (entry.font, uses);
            return entry.font;
        }
        if (cache.Count >= MaxCached) EvictOldest();
        var path = bold ? boldPath : regularPath;
        Font font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        cache[key] = (font, uses);
        return font;
    }

    private void EvictOldest()
    {
        int oldest = -1;
        long best = long.MaxValue;
        foreach (var (k, v) in cache)
        {
            if (v.lastUse < best && (k >> 1) != MeasureSize) { best = v.lastUse; oldest = k; }
        }
        if (oldest < 0) return;
        Unload(cache[oldest].font);
        cache.Remove(oldest);
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        foreach (var v in cache.Values) Unload(v.font);
        cache.Clear();
    }
}
