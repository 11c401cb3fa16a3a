using Raylib_cs;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>A copy of the screen's pixels, top row first.</summary>
internal sealed class Frame
{
    private readonly Color[] pixels;

    private Frame(Color[] pixels, int width, int height)
    {
        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static Frame From(Image img)
    {
        var px = new Color[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                px[y * img.Width + x] = Raylib.GetImageColor(img, x, y);
        return new Frame(px, img.Width, img.Height);
    }

    public Color At(int x, int y) => pixels[y * Width + x];

    public (float x, float y, int count) Centroid(Func<Color, bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(pixels[y * Width + x])) { sx += x; sy += y; n++; }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>Where this frame differs from another of the same size: the centroid and count of the changed pixels.</summary>
    public (float x, float y, int count) CentroidOfChange(Frame other, int threshold = 24)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var a = pixels[y * Width + x];
                var b = other.pixels[y * Width + x];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > threshold) { sx += x; sy += y; n++; }
            }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
