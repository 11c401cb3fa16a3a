using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Desktop.Services;

/// <summary>
/// The game's screen capture in the window: a request made during the frame is written once the
/// world and the UI have been drawn (this layer runs after every other layer), as a PNG at exactly
/// the path asked for. Attaching makes it the host's capture service.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture, IDesktopLayer
{
    private readonly List<string> pending = new();
    private GameHost? host;

    public int Order => int.MaxValue;

    /// <summary>True when the shot is queued for the end of this frame's drawing.</summary>
    public bool Capture(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning("Cannot save a screenshot to {0}: {1}", path, ex.Message);
            return false;
        }
        if (!Directory.Exists(Path.GetDirectoryName(full)))
        {
            Log.Warning("Cannot save a screenshot to {0}: the folder does not exist", full);
            return false;
        }
        pending.Add(full);
        return true;
    }

    public void Attach(GameHost gameHost)
    {
        host = gameHost;
        gameHost.SetService<IScreenCapture>(this);
    }

    public void Draw(GameHost gameHost)
    {
        if (pending.Count == 0) return;
        try
        {
            // The game that asked reports the saved file itself; only a failure is worth a line here.
            foreach (var path in pending) Shell.ScreenCapture.Save(path, announce: false);
        }
        finally { pending.Clear(); }
    }

    public void Dispose()
    {
        pending.Clear();
        if (host?.GetService<IScreenCapture>() == this) host.SetService<IScreenCapture>(new HeadlessScreenCapture());
        host = null;
    }
}
