using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// An X display for windows opened inside the test process: the session's own when DISPLAY is set,
/// else a private Xvfb started for the test and stopped afterwards.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previousDisplay;

    private XvfbDisplay(Process? server, string? previousDisplay)
    {
        this.server = server;
        this.previousDisplay = previousDisplay;
    }

    public static bool HasSessionDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath => FindOnPath("Xvfb");

    public static string? WhyUnavailable =>
        !OperatingSystem.IsLinux() ? "The in-process window tests drive an X display, which only Linux has here."
        : HasSessionDisplay || XvfbPath is not null ? null
        : "No X display (DISPLAY is unset) and no Xvfb on PATH; install xvfb to run the world drawing tests.";

    public static XvfbDisplay Acquire()
    {
        if (HasSessionDisplay) return new XvfbDisplay(null, null);
        var xvfb = XvfbPath ?? throw new InvalidOperationException(WhyUnavailable);
        for (int n = 140; n < 240; n++)
        {
            // A lock left by a server that was killed does not hold the display: Xvfb clears it itself.
            if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists(socket))
            {
                var previous = Environment.GetEnvironmentVariable("DISPLAY");
                SetDisplay($":{n}");
                return new XvfbDisplay(p, previous);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any display from :140 to :239.");
    }

    public void Dispose()
    {
        if (server is null) return;
        SetDisplay(previousDisplay);
        try { if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    // The window library reads the C environment, which .NET's own copy does not reach on Unix.
    [DllImport("libc", EntryPoint = "setenv")] private static extern int NativeSetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", value, 1);
    }

    private static bool HeldByLiveServer(string lockFile)
    {
        string text;
        try { text = File.ReadAllText(lockFile).Trim(); }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
        if (!int.TryParse(text, out int pid) || pid <= 0) return true; // not ours to judge
        return Directory.Exists("/proc/" + pid);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a window in the test process; skipped with the reason when no display can be had.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (XvfbDisplay.WhyUnavailable is { } reason) Skip = reason;
    }
}
