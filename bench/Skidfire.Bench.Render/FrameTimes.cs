using Raylib_cs;

namespace Skidfire.Bench.Render;

/// <summary>What every render benchmark does with its frames: read a percentile, keep a picture.</summary>
internal static class FrameTimes
{
    /// <summary>The value below which a share <paramref name="q"/> of the frames fall (nearest rank).</summary>
    public static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Writes the frame being drawn to a PNG, saying so plainly when the file cannot be written.</summary>
    public static void SaveScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(img, path)) Console.Error.WriteLine($"Could not write the screenshot \"{path}\".");
        Raylib.UnloadImage(img);
    }
}
