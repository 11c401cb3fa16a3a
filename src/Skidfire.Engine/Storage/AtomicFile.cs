namespace Skidfire.Engine.Storage;

/// <summary>
/// Files the game must never leave half-written: each write goes to a temporary file beside the
/// target, is flushed to disk, then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes the bytes in one step as far as any reader can tell; throws IOException on failure.
    /// The rename itself is flushed too (the folder's entries) where the platform allows it, so that a
    /// power cut right after a save cannot bring the old file back.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathFor(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        Posix.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Renames a damaged file to "{stem}.{reason}-{time}.json" (or -2, -3 … when taken) next to it;
    /// returns the new path, or "" when it cannot be moved. The reason defaults to "damaged"; a file
    /// kept for another reason (written by a newer version of the game) says so in its name.
    /// </summary>
    public static string SetAside(string path, string stem, string reason = "damaged")
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            string name = n == 1 ? $"{stem}.{reason}-{stamp}.json" : $"{stem}.{reason}-{stamp}-{n}.json";
            string target = Path.Combine(folder, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
        }
        return "";
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
