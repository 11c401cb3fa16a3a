using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tests.Storage;

/// <summary>A temporary data folder that several hosts (or processes) can open in turn.</summary>
internal sealed class StoreFolder : IDisposable
{
    public readonly string Path = TestFolder.NewPath("store");

    public string Prefs => System.IO.Path.Combine(Path, "prefs.json");

    public GameHost NewHost(bool logToFile = false)
        => new(new GameHostOptions { Seed = 1, DataDirectory = Path, CaptureLog = true, LogToFile = logToFile });

    public string[] DamagedCopies()
        => Directory.Exists(Path) ? Directory.GetFiles(Path, "prefs.damaged-*.json") : [];

    public void Dispose()
    {
        TestFolder.Delete(Path);
    }
}
