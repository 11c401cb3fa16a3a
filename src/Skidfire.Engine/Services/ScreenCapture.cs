/*
 * Checks the path, passes the capture to the host's IScreenCapture service, and installs a
 * headless one if the host has none. An exception from the capture itself becomes a warning and a
 * false result.
 */
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>The running host's screen capture: its <see cref="IScreenCapture"/> service, headless by default.</summary>
public static class ScreenCapture
{
    public static bool CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Warning("Screen capture needs a file path"); return false; }
        // Outside the try below, so an exception raised while finding the host or its service
        // reaches the caller.
        var host = GameHost.RequireCurrent();
        var capture = host.GetService<IScreenCapture>();
        if (capture is null)
        {
            capture = new HeadlessScreenCapture();
            host.SetService(capture);
        }
        try { return capture.Capture(path); }
        catch (Exception ex)
        {
            Log.Warning("Screen capture to {0} failed: {1}", path, ex.Message);
            return false;
        }
    }
}
