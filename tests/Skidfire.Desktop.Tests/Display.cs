namespace Skidfire.Desktop.Tests;

/// <summary>Where a window can be opened: the session's display, or a private virtual server (<see cref="XServer"/>).</summary>
internal static class Display
{
    public static bool HasSessionDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || !OperatingSystem.IsLinux();

    /// <summary>
    /// The display a child app opens its window on: null for the session's own, else a private server
    /// for this run alone, to be disposed once the app is done (see <see cref="DesktopApp.Run"/>).
    /// </summary>
    public static XServer? ForApp() => HasSessionDisplay ? null : XServer.Start("1280x720x24");

    public static string? WhyUnavailable =>
        HasSessionDisplay || XServer.ExecutablePath is not null ? null : "No display (DISPLAY is unset) and no Xvfb on PATH; install xvfb to run the window tests.";

    public static string? FindOnPath(string name)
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
