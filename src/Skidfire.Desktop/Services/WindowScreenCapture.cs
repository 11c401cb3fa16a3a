using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Desktop.Services;

/// <summary>
/// Screen capture for the window: a request made during the frame is written once the frame has been
/// drawn (this layer runs last), as a PNG at exactly the path asked for.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture, IDesktopLayer
{
    private readonly List<string> pending = new();
    private GameHost? host;

    public int Order => int.MaxValue;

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

    public void Attach(GameHost gameHost) => host = gameHost;

    public void Draw(GameHost gameHost)
    {
        if (pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();   // shapes still batched are not on screen yet
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in pending)
            {
                bool ok = Raylib.ExportImage(image, path);
                if (ok) gameHost.Logger.Write(LogLevel.Info, "Screenshot saved to " + path);
                else gameHost.Logger.Write(LogLevel.Warning, "Could not write the screenshot " + path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    public void Dispose() => pending.Clear();
}
