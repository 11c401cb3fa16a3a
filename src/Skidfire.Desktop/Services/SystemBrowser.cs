using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Desktop.Services;

/// <summary>
/// Opens checked http(s) links in the system's browser. The address goes to the opener as one
/// argument of its own, never through a shell, so nothing in it can be read as a command.
/// </summary>
public sealed class SystemBrowser : IUrlLauncher
{
    public void Launch(Uri url)
    {
        string address = url.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
        }
        using var process = Process.Start(start);
        Log.Info("Opened {0} in the browser", address);
    }
}
