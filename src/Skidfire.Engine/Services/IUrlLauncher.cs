namespace Skidfire.Engine.Services;

/// <summary>Hands a checked web address to whatever shows it (the system browser on the desktop).</summary>
public interface IUrlLauncher
{
    /// <summary>Only ever called with an absolute http or https address.</summary>
    void Launch(Uri url);
}

/// <summary>A host with no browser: remembers the addresses and logs them.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> opened = new();

    public IReadOnlyList<Uri> Opened => opened;

    public void Launch(Uri url)
    {
        opened.Add(url);
        Log.Info("Would open {0} (no browser on this host)", url.AbsoluteUri);
    }
}
