namespace Skidfire.Testing;

/// <summary>
/// A fresh data folder of one's own below the system temp folder, so that tests and benchmarks that run
/// side by side (several suites share this machine) never read or lock each other's files. Disposing
/// it removes the folder; declare it before the host that uses it, so that the host lets go first.
/// </summary>
public sealed class TestFolder : IDisposable
{
    public string Path { get; }

    /// <param name="tag">names the folder, to tell a leftover's owner</param>
    public TestFolder(string tag = "test") { Path = NewPath(tag); }

    /// <summary>A path no one else uses; the folder itself is made by whoever writes to it first.</summary>
    /// <param name="tag">names the folder, to tell a leftover's owner</param>
    public static string NewPath(string tag = "test") =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skidfire-" + tag + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes the folder and all in it; a folder still held open elsewhere is left behind.</summary>
    public static void Delete(string path)
    {
        try { Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Delete(Path);
}
