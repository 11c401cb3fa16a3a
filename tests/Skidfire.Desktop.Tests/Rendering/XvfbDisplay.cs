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
            if (File.Exists($"/tmp/.X{n}-lock") && !ClearStaleLock(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 2560x1440x24 -nolisten tcp")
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
        try
        {
            // A polite stop lets the server remove its lock file and socket; a hard kill leaves them behind.
            if (!server.HasExited) NativeKill(server.Id, SigTerm);
            if (!server.WaitForExit(5000)) { server.Kill(); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>Removes the lock and socket of display n when the server that held them is gone.</summary>
    private static bool ClearStaleLock(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return false;
            if (pid > 0 && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private const int SigTerm = 15;
    [DllImport("libc", EntryPoint = "kill")] private static extern int NativeKill(int pid, int signal);

    // The window library reads the C environment, which .NET's own copy does not reach on Unix.
    [DllImport("libc", EntryPoint = "setenv")] private static extern int NativeSetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", value, 1);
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

/// <summary>A table of window tests in the test process; skipped with the reason when no display can be had.</summary>
public sealed class InProcessWindowTheoryAttribute : TheoryAttribute
{
    public InProcessWindowTheoryAttribute()
    {
        if (XvfbDisplay.WhyUnavailable is { } reason) Skip = reason;
    }
}
