namespace Skidfire.Desktop.Tests;

/// <summary>Where a window can be opened: the session's display, or a virtual one through xvfb-run.</summary>
internal static class Display
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || !OperatingSystem.IsLinux();

    public static string? XvfbRun => FindOnPath("xvfb-run");

    private static int serversStarted;

    /// <summary>
    /// The command to put in front of the app, or null when none is needed. Each run searches for a
    /// free server number from a new starting point: right after a run, the display it used may
    /// still be shutting down, and a new server on that number fails to start.
    /// </summary>
    public static string[]? Wrapper => HasDisplay ? null : PrivateServer();

    /// <summary>xvfb-run with a server of its own, started with <paramref name="serverArgs"/> (a display
    /// without OpenGL, say); null when xvfb-run is not installed.</summary>
    public static string[]? PrivateServer(string serverArgs = "-screen 0 1280x720x24")
    {
        if (XvfbRun is not { } x) return null;
        int run = Interlocked.Increment(ref serversStarted);
        int start = 300 + Environment.ProcessId % 100 * 10 + run % 10;
        // Our own authority file: left to itself xvfb-run makes a temporary folder and fails the run
        // (exit 5, whatever the app returned) when that folder is gone by the time it cleans up.
        string auth = Path.Combine(Path.GetTempPath(), $"skidfire-xauth-{Environment.ProcessId}-{run}");
        return [x, "-a", "-n", start.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", auth, "-s", serverArgs];
    }

    public static string? WhyUnavailable =>
        HasDisplay || XvfbRun is not null ? null : "No display (DISPLAY is unset) and no xvfb-run on PATH; install xvfb and xauth to run window tests.";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.WhyUnavailable is { } reason) Skip = reason;
    }
}

/// <summary>A test of behaviour only Linux desktops have (X displays).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux reaches its window through an X display.";
    }
}
