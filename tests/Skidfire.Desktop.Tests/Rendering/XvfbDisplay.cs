using System.Runtime.InteropServices;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// An X display for windows opened inside the test process: the session's own when DISPLAY is set,
/// else a private server (<see cref="XServer"/>) started for the test and stopped afterwards.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly XServer? server;
    private readonly string? previousDisplay;

    private XvfbDisplay(XServer? server, string? previousDisplay)
    {
        this.server = server;
        this.previousDisplay = previousDisplay;
    }

    public static bool HasSessionDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? WhyUnavailable =>
        !OperatingSystem.IsLinux() ? "The in-process window tests drive an X display, which only Linux has here."
        : HasSessionDisplay || XServer.ExecutablePath is not null ? null
        : "No X display (DISPLAY is unset) and no Xvfb on PATH; install xvfb to run the world drawing tests.";

    public static XvfbDisplay Acquire()
    {
        if (HasSessionDisplay) return new XvfbDisplay(null, null);
        var server = XServer.Start();
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(server.Name);
        return new XvfbDisplay(server, previous);
    }

    public void Dispose()
    {
        if (server is null) return;
        SetDisplay(previousDisplay);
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
}

/// <summary>A test that opens a window in the test process; skipped with the reason when no display can be had.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (XvfbDisplay.WhyUnavailable is { } reason) Skip = reason;
    }
}

/// <summary>A table of window tests in the test process; skipped with the reason when no display can be had.</summary>
public sealed class InProcessWindowTheoryAttribute : TheoryAttribute
{
    public InProcessWindowTheoryAttribute()
    {
        if (XvfbDisplay.WhyUnavailable is { } reason) Skip = reason;
    }
}
